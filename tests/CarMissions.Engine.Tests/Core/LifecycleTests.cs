/*
 * Pins when the engine calls each component hook, from creation to destruction, and when scene
 * loads, pauses and lookups take effect. The tests attach Probe components, which write to one
 * journal per engine and count repeated calls in fields. A test builds a scene, advances it with
 * Tick or RunFrames, then compares the journal, counters or life stage. Creation can happen as
 * soon as a component is attached, starts and updates wait for a Tick, and destroyed components
 * get their last hooks at the end of one.
 */
using CarMissions.Engine;

namespace CarMissions.Engine.Tests;

public sealed class LifecycleTests : IDisposable
{
    private readonly GameEngine _engine = new();

    /// <summary>
    /// Returns the same list that the engine's probes write to, so clearing it in a test drops the
    /// entries of every probe so far.
    /// </summary>
    private List<string> Journal => Probe.JournalOf(_engine);

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The callback builds the objects when the scene is loaded, not when it is registered. The
    /// order of ids becomes the attach order, and so the order expected in the journal.
    /// </summary>
    private void RegisterScene(int index, string name, params string[] ids) =>
        _engine.SceneRegistry.Register(index, name, _ =>
        {
            foreach (var id in ids) new SceneObject(id, _engine.ActiveScene).AddComponent(new Probe { Id = id });
        });

    [Fact]
    public void Every_component_of_a_loaded_scene_is_created_before_any_starts()
    {
        RegisterScene(0, "Menu", "a", "b", "c");
        _engine.LoadSceneNow(0);
        _engine.Tick(1 / 60f);

        // LoadSceneNow accounts for the create and enable pairs; the Tick then starts all three
        // before it updates the first, so a start hook can rely on every other component having
        // been created.
        Assert.Equal(
            ["create a", "enable a", "create b", "enable b", "create c", "enable c", "start a", "start b", "start c", "update a", "update b", "update c"],
            Journal);
    }

    [Fact]
    public void A_component_spawned_during_play_is_created_at_once_and_starts_before_its_first_frame()
    {
        _engine.NewEmptyScene();
        var host = new SceneObject("host", _engine.ActiveScene).AddComponent(new Probe { Id = "host" });
        _engine.Tick(1 / 60f);
        // The probe of host has now used up its one journalled update, so its second update shows
        // only in the Updates counter checked at the end.
        Journal.Clear();

        var late = new SceneObject("late", _engine.ActiveScene).AddComponent(new Probe { Id = "late" });
        Assert.Equal(["create late", "enable late"], Journal);
        Assert.Equal(LifeStage.CreatedEnabled, late.Stage);

        _engine.Tick(1 / 60f);
        Assert.Equal(["create late", "enable late", "start late", "update late"], Journal);
        Assert.Equal(2, host.Updates);
    }

    [Fact]
    public void A_template_is_whole_before_its_creation_hooks_run()
    {
        _engine.NewEmptyScene();
        SceneObject? seenChild = null;
        _engine.Templates.Register("Prefubs/Test", root =>
        {
            // The probe is attached to the root before the child exists. Had its creation hook run
            // right then, FindChild would have found nothing, so a non-null seenChild proves that
            // the hooks wait for the whole template.
            root.AddComponent(new Probe { Id = "root", OnCreateDo = p => seenChild = p.SceneObject.FindChild("child") });
            root.CreateChild("child").AddComponent(new Probe { Id = "child" });
        });

        var spawned = _engine.Templates.Load("Prefubs/Test")!.Spawn(_engine);

        Assert.NotNull(seenChild);
        // The spawned object is named after the last part of the template path, "Test" from
        // "Prefubs/Test".
        Assert.Equal("Test", spawned.Name);
        // An unknown template gives null and a log entry instead of an exception, so callers have
        // to check the result.
        Assert.Null(_engine.Templates.Load("Prefubs/Missing"));
        Assert.Contains("Template not found: Prefubs/Missing", _engine.Log.Lines);
    }

    [Fact]
    public void A_destroyed_object_counts_as_absent_at_once_and_goes_at_the_end_of_the_frame()
    {
        _engine.NewEmptyScene();
        var probe = new SceneObject("x", _engine.ActiveScene).AddComponent(new Probe { Id = "x" });
        _engine.Tick(1 / 60f);

        _engine.Destroy(probe.SceneObject);

        Assert.False(probe.IsAlive());
        Assert.False(probe.SceneObject.IsAlive());
        Assert.Null(_engine.FindObjectOfType<Probe>());
        // Being absent from lookups and having run the destroy hook are separate steps; only the
        // first has happened by now.
        Assert.DoesNotContain("destroyed x", Journal);
        // Until the frame ends, a contact partner can still read the component.
        Assert.Same(probe, probe.SceneObject.GetComponent<Probe>());

        _engine.Tick(1 / 60f);
        Assert.Contains("destroyed x", Journal);
        // The count stays at 1 because the second Tick skips the doomed probe's update and only
        // finishes its destruction.
        Assert.Equal(1, probe.Updates);
        Assert.False(((SceneObject?)null).IsAlive());
    }

    [Fact]
    public void A_component_destroyed_before_its_start_never_starts()
    {
        _engine.NewEmptyScene();
        var probe = new SceneObject("x", _engine.ActiveScene).AddComponent(new Probe { Id = "x" });
        // Only the component is destroyed here. Its object lives on, which is why GetComponent can
        // be asked about it afterwards.
        _engine.Destroy(probe);
        _engine.Tick(1 / 60f);

        Assert.DoesNotContain("start x", Journal);
        Assert.Equal(LifeStage.Destroyed, probe.Stage);
        Assert.Null(probe.SceneObject.GetComponent<Probe>());
    }

    [Fact]
    public void A_component_destroyed_earlier_in_the_frame_gets_no_further_hooks()
    {
        _engine.NewEmptyScene();
        var before = new SceneObject("before", _engine.ActiveScene).AddComponent(new Probe { Id = "before" });
        var killer = new SceneObject("killer", _engine.ActiveScene).AddComponent(new Probe { Id = "killer" });
        var after = new SceneObject("after", _engine.ActiveScene).AddComponent(new Probe { Id = "after" });
        var doomed = new SceneObject("doomed", _engine.ActiveScene).AddComponent(new Probe { Id = "doomed" });
        // Serves as the other party in the contacts delivered below.
        var other = new SceneObject("other", _engine.ActiveScene).AddComponent(new ContactOnlyCollider());
        _engine.Tick(1 / 60f);
        Journal.Clear();

        // Killer is attached second, so within one update pass "before" has already run, while
        // "after" and "doomed" are still waiting. The first two are destroyed as components and
        // the third through its object, to cover both ways.
        killer.OnUpdateDo = _ =>
        {
            _engine.Destroy(before);
            _engine.Destroy(after);
            _engine.Destroy(doomed.SceneObject);
            foreach (var p in new[] { before, after, doomed })
            {
                _engine.DeliverTrigger(p.SceneObject, other);
                _engine.DeliverCollision(p.SceneObject, new Collision(other, default, System.Numerics.Vector3.UnitY, default));
            }
            // The pause is sent from inside the same update, so the destroyed probes must miss it
            // while killer, still alive, counts one.
            _engine.SetAppPaused(true);
        };
        _engine.Tick(1 / 60f);

        // "before" had its update this frame before the destroy; nothing after it.
        Assert.Equal((2, 1, 0, 0), (before.Updates, before.LateUpdates, before.Contacts, before.Pauses));
        // The single update and late update come from the first Tick; the frame in which it was
        // destroyed adds nothing.
        Assert.Equal((1, 1, 0, 0), (after.Updates, after.LateUpdates, after.Contacts, after.Pauses));
        Assert.Equal((1, 1, 0, 0), (doomed.Updates, doomed.LateUpdates, doomed.Contacts, doomed.Pauses));
        Assert.Equal((2, 2, 1), (killer.Updates, killer.LateUpdates, killer.Pauses));
        // Last hooks run in the order of the Destroy calls, each disable directly before its
        // destroyed. Updates are missing because a probe journals only its first, which was
        // cleared.
        Assert.Equal(
            ["disable before", "destroyed before", "disable after", "destroyed after", "disable doomed", "destroyed doomed"],
            Journal);
    }

    [Fact]
    public void A_load_requested_during_a_frame_happens_at_its_end_and_survivors_stay()
    {
        RegisterScene(0, "Menu", "menu");
        RegisterScene(1, "Grid", "grid");
        _engine.LoadSceneNow(0);
        var keeper = new SceneObject("keeper", _engine.ActiveScene).AddComponent(new Probe { Id = "keeper" });
        // Marks the object to be kept when the next load clears the old scene; the menu object has
        // no such mark and is destroyed.
        _engine.SurviveLoads(keeper.SceneObject);
        _engine.Tick(1 / 60f);

        var menu = _engine.FindObject("menu")!;
        menu.GetComponent<Probe>()!.OnStartDo = null;
        // LoadScene only records the request, so code later in the same frame still sees the old
        // scene and its objects. The switch comes with the next Tick.
        _engine.LoadScene(1);
        Assert.Equal("Menu", _engine.ActiveScene.Name);
        Assert.True(menu.IsAlive());

        _engine.Tick(1 / 60f);
        Assert.Equal("Grid", _engine.ActiveScene.Name);
        Assert.False(menu.IsAlive());
        Assert.True(keeper.IsAlive());
        Assert.Contains("destroyed menu", Journal);
        Assert.DoesNotContain("destroyed keeper", Journal);

        // An unregistered name is logged and does not throw.
        _engine.LoadScene("Nowhere");
        Assert.Contains("Scene Nowhere is not registered", _engine.Log.Lines);
    }

    [Fact]
    public void Inactive_objects_are_created_when_first_activated()
    {
        _engine.NewEmptyScene();
        var obj = new SceneObject("panel", _engine.ActiveScene);
        obj.SetActive(false);
        var probe = obj.AddComponent(new Probe { Id = "panel" });
        _engine.Tick(1 / 60f);
        // A component attached to an inactive object stays Constructed however many frames pass:
        // no creation hook has run yet.
        Assert.Equal(LifeStage.Constructed, probe.Stage);

        obj.SetActive(true);
        _engine.Tick(1 / 60f);
        // The first activation brings the full sequence, beginning with create, so setup in
        // OnCreate is delayed until then.
        Assert.Equal(["create panel", "enable panel", "start panel", "update panel"], Journal);

        obj.SetActive(false);
        Assert.Equal("disable panel", Journal[^1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_component_switched_off_before_its_first_frame_starts_when_switched_on(bool byObject)
    {
        _engine.NewEmptyScene();
        var probe = new SceneObject("x", _engine.ActiveScene).AddComponent(new Probe { Id = "x" });
        // Both routes, through the object or the component's own flag, must yield the same
        // journal.
        void Switch(bool on)
        {
            if (byObject) probe.SceneObject.SetActive(on);
            else probe.Enabled = on;
        }

        Switch(false);
        _engine.RunFrames(3);
        // Three frames pass without a start entry. The stage is Created and not Started, which is
        // how the engine can tell that a start is still owed.
        Assert.Equal(["create x", "enable x", "disable x"], Journal);
        Assert.Equal(LifeStage.Created, probe.Stage);

        Switch(true);
        _engine.RunFrames(1);
        // Switching on again repeats enable but not create, and the delayed start comes before the
        // first update.
        Assert.Equal(["create x", "enable x", "disable x", "enable x", "start x", "update x"], Journal);
    }

    [Fact]
    public void App_pause_reaches_started_components_only()
    {
        _engine.NewEmptyScene();
        var started = new SceneObject("a", _engine.ActiveScene).AddComponent(new Probe { Id = "a" });
        _engine.Tick(1 / 60f);
        var created = new SceneObject("b", _engine.ActiveScene).AddComponent(new Probe { Id = "b" });
        var inactive = new SceneObject("c", _engine.ActiveScene);
        inactive.SetActive(false);
        var unborn = inactive.AddComponent(new Probe { Id = "c" });

        _engine.SetAppPaused(true);
        _engine.SetAppPaused(false);

        // The started probe counts 2 because pausing and resuming each call the hook. B was
        // attached after the Tick and has not started, and c sits on an inactive object and was
        // never created.
        Assert.Equal((2, 0, 0), (started.Pauses, created.Pauses, unborn.Pauses));
    }

    [Fact]
    public void Destroying_a_parent_takes_its_children_at_once()
    {
        _engine.NewEmptyScene();
        var parent = new SceneObject("parent", _engine.ActiveScene);
        var child = parent.CreateChild("child");
        // The probe sits two levels down, so destroying the parent has to reach further than its
        // direct children.
        var probe = child.CreateChild("grandchild").AddComponent(new Probe { Id = "g" });
        _engine.Tick(1 / 60f);

        _engine.Destroy(parent);
        Assert.False(child.IsAlive());
        Assert.False(probe.IsAlive());
        Assert.Null(_engine.FindObjectOfType<Probe>());

        _engine.Tick(1 / 60f);
        Assert.Equal(1, probe.Updates);
        Assert.Equal(["disable g", "destroyed g"], Journal[^2..]);
        Assert.Null(_engine.FindObject("grandchild"));
    }

    [Fact]
    public void Lookups_skip_inactive_objects_unless_asked()
    {
        _engine.NewEmptyScene();
        var panel = new SceneObject("panel", _engine.ActiveScene);
        var probe = panel.CreateChild("button").AddComponent(new Probe { Id = "p" });
        // The button itself stays switched on and is hidden only by its parent, so the lookup must
        // consider the whole hierarchy.
        panel.SetActive(false);

        Assert.Null(_engine.FindObjectOfType<Probe>());
        Assert.Empty(_engine.FindObjectsOfType<Probe>());
        Assert.Same(probe, _engine.FindObjectOfType<Probe>(includeInactive: true));
        Assert.Equal([probe], _engine.FindObjectsOfType<Probe>(includeInactive: true));
        // Looking up an object by name differs from looking up by type: it finds inactive objects
        // without being asked.
        Assert.Same(probe.SceneObject, _engine.FindObject("button"));
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_the_frame_goes_on()
    {
        _engine.NewEmptyScene();
        // The failing probe is attached first, so the good one gets its update only if the
        // exception is caught around the single hook and not around the whole pass.
        new SceneObject("bad", _engine.ActiveScene).AddComponent(new Probe { Id = "bad", OnStartDo = _ => throw new InvalidOperationException("boom") });
        var good = new SceneObject("good", _engine.ActiveScene).AddComponent(new Probe { Id = "good" });

        _engine.Tick(1 / 60f);

        Assert.Equal(1, good.Updates);
        Assert.Contains(_engine.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("boom"));
    }
}
