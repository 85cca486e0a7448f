/*
 * Drives a real engine through short scenes and compares hook order, activity flags and type
 * lookups with exact expected lists. Small private components supply the cases: one with an update
 * hook, one that inherits it, one with only a late hook, one with none, and one that runs
 * callbacks while being disabled or destroyed. Those given the shared log write to it in call
 * order, so a test clears it before the stretch it wants to check. Hooks run inside Tick or
 * SetActive, and destroyed objects leave at the end of a Tick.
 */
using CarMissions.Engine;

namespace CarMissions.Engine.Tests;

// The frame passes keep their own lists (components with hooks, components by type) and a cached
// hierarchy flag; these pin that what they answer is what walking everything would answer.
public sealed class FramePassTests : IDisposable
{
    private readonly GameEngine _engine = new();
    private readonly List<string> _log = [];

    public FramePassTests() => _engine.NewEmptyScene();

    public void Dispose() => _engine.Dispose();

    private interface IMarked;

    /// <summary>
    /// Left unsealed so that InheritsUpdate can take over its hook. Log stays null in the lookup
    /// tests, where the order of updates does not matter.
    /// </summary>
    private class Updater : Component
    {
        public string Id = "?";
        public List<string>? Log;
        public Action? OnUpdateDo;

        protected internal override void OnUpdate()
        {
            // The entry is written before the callback, so whatever the callback triggers is
            // logged after it.
            Log?.Add($"update {Id}");
            OnUpdateDo?.Invoke();
        }
    }

    // Inherits its update body; it must be visited as its base is.
    private sealed class InheritsUpdate : Updater, IMarked;

    private sealed class LateOnly : Component
    {
        public List<string>? Log;

        protected internal override void OnLateUpdate() => Log?.Add("late");
    }

    private sealed class NoHooks : Component;

    /// <summary>
    /// Lets a test look at the engine from inside the disable and destroy hooks, where a stale
    /// cache would show.
    /// </summary>
    private sealed class Watcher : Component
    {
        public Func<string>? OnDisableRead;
        public Action? OnDestroyedDo;
        public List<string>? Log;

        protected internal override void OnDisable()
        {
            if (OnDisableRead is not null) Log?.Add(OnDisableRead());
        }

        protected internal override void OnDestroyed() => OnDestroyedDo?.Invoke();
    }

    /// <summary>
    /// Without a parent the object becomes a root of the active scene; with one it is made through
    /// CreateChild.
    /// </summary>
    private SceneObject Obj(string name, SceneObject? parent = null) =>
        parent is null ? new SceneObject(name, _engine.ActiveScene) : parent.CreateChild(name);

    [Fact]
    public void Active_in_hierarchy_follows_activation_and_reparenting_before_any_hook_reads_it()
    {
        var a = Obj("a");
        var b = Obj("b", a);
        var c = Obj("c", b);
        var other = Obj("other");
        var probe = c.AddComponent(new Updater { Id = "c", Log = _log });
        // B's disable hook runs while A is being switched off: C must already read as inactive.
        b.AddComponent(new Watcher { Log = _log, OnDisableRead = () => $"c active {c.ActiveInHierarchy}" });
        _engine.Tick(1 / 60f);

        a.SetActive(false);
        Assert.Equal(["update c", "c active False"], _log);
        Assert.False(c.ActiveInHierarchy);

        // Moving C out from under the switched-off A makes it active without any SetActive call,
        // so reparenting has to refresh the cached flag too.
        c.Transform.SetParent(other.Transform);
        Assert.True(c.ActiveInHierarchy);
        c.Transform.SetParent(b.Transform);
        Assert.False(c.ActiveInHierarchy);

        a.SetActive(true);
        Assert.True(c.ActiveInHierarchy);
        // Off and on again within one frame: still updated in it.
        _log.Clear();
        a.SetActive(false);
        a.SetActive(true);
        _engine.Tick(1 / 60f);
        // The disable hook of B ran at once inside SetActive(false), while the single update of C
        // came from the Tick that followed.
        Assert.Equal(["c active False", "update c"], _log);
        Assert.True(probe.IsActiveAndEnabled);

        // Under a parent that is itself inactive: the whole subtree reads inactive, and active again with it.
        var hidden = Obj("hidden");
        hidden.SetActive(false);
        // B and C were active until this move, so the flag must change for the child as well as
        // for the object moved.
        b.Transform.SetParent(hidden.Transform);
        Assert.False(c.ActiveInHierarchy);
        hidden.SetActive(true);
        Assert.True(c.ActiveInHierarchy);
    }

    [Fact]
    public void Only_components_with_hook_bodies_are_visited_in_attach_order_and_one_added_mid_pass_waits()
    {
        var first = Obj("1").AddComponent(new InheritsUpdate { Id = "inherits", Log = _log });
        // This component and the late-only one sit between the two updaters, so a wrong visit or a
        // lost attach order would show in the log.
        Obj("2").AddComponent(new NoHooks());
        Obj("3").AddComponent(new LateOnly { Log = _log });
        var second = Obj("4").AddComponent(new Updater { Id = "base", Log = _log });
        _engine.Tick(1 / 60f);
        Assert.Equal(["update inherits", "update base", "late"], _log);

        _log.Clear();
        first.OnUpdateDo = () =>
        {
            // FrameCount is 2 during the second Tick, so the new updater is attached in the middle
            // of that update pass. It is missing from that frame's entries and appears in the
            // third frame, before the late pass.
            if (_engine.Clock.FrameCount == 2) Obj("5").AddComponent(new Updater { Id = "new", Log = _log });
        };
        _engine.Tick(1 / 60f);
        _engine.Tick(1 / 60f);
        Assert.Equal(["update inherits", "update base", "late", "update inherits", "update base", "update new", "late"], _log);

        _log.Clear();
        // One updater is switched off by its own flag and the other through its object; both must
        // drop out, leaving the one added during the pass.
        second.Enabled = false;
        first.SceneObject.SetActive(false);
        _engine.Tick(1 / 60f);
        Assert.Equal(["update new", "late"], _log);
    }

    [Fact]
    public void Lookups_by_type_see_what_was_added_and_destroyed_after_the_first_lookup()
    {
        var b1 = Obj("b1").AddComponent(new Updater());
        Assert.Equal([b1], _engine.FindObjectsOfType<Updater>());
        var d1 = Obj("d1").AddComponent(new InheritsUpdate());
        // A new type asked for after d1's type was filed: later components of that type belong to both.
        Assert.Equal([d1], _engine.FindObjectsOfType<InheritsUpdate>());
        // This one arrives after both types have been looked up, so it must be added to the
        // results for the base and for the derived type.
        var d2 = Obj("d2").AddComponent(new InheritsUpdate());

        Assert.Equal([b1, d1, d2], _engine.FindObjectsOfType<Updater>());
        Assert.Equal([d1, d2], _engine.FindObjectsOfType<InheritsUpdate>());
        // The interface is first asked for here, after all its implementers exist, so they have to
        // be found retroactively.
        Assert.Equal([d1, d2], _engine.FindObjectsOfType<IMarked>().Cast<Component>());
        Assert.Same(d1, _engine.FindObjectOfType<InheritsUpdate>());

        // Destroyed together: the one finished later no longer finds the one finished first.
        var seen = new List<Component>();
        // AddRange walks the lookup at once, so the list records what could be found during the
        // destroy hook and not afterwards.
        Obj("w").AddComponent(new Watcher { OnDestroyedDo = () => seen.AddRange(_engine.FindObjectsOfType<Updater>()) });
        _engine.Destroy(d1);
        // D1 is only marked for destruction here, yet the lookup already passes over it to d2.
        Assert.Same(d2, _engine.FindObjectOfType<InheritsUpdate>());
        _engine.Destroy(_engine.FindObject("w"));
        _engine.Tick(1 / 60f);

        Assert.Equal([b1, d2], seen);
        Assert.Equal([b1, d2], _engine.FindObjectsOfType<Updater>());
        var d3 = Obj("d3").AddComponent(new InheritsUpdate());
        Assert.Equal([d2, d3], _engine.FindObjectsOfType<InheritsUpdate>());
        Assert.Equal([b1, d2, d3], _engine.FindObjectsOfType<Updater>());
    }

    [Fact]
    public void Finished_objects_leave_their_scene_in_order_at_the_end_of_the_flush()
    {
        var scene = _engine.ActiveScene;
        var names = Enumerable.Range(0, 6).Select(i => $"o{i}").ToArray();
        var objects = names.Select(n => Obj(n)).ToArray();
        // The child shows that destroying o4 hides its descendants from lookups before any Tick
        // has run.
        Obj("child", objects[4]);
        objects[1].Destroy();
        objects[4].Destroy();
        Assert.Null(_engine.FindObject("child"));
        _engine.Tick(1 / 60f);

        // Removing o1 and o4 closes the gaps without reordering the rest. The second round removes
        // the first entry while a new object is appended.
        Assert.Equal(["o0", "o2", "o3", "o5"], scene.Objects.Select(o => o.Name));
        objects[0].Destroy();
        Obj("later");
        _engine.Tick(1 / 60f);
        Assert.Equal(["o2", "o3", "o5", "later"], scene.Objects.Select(o => o.Name));
    }
}
