/*
 * Checks that type lookups stay right while components come and go, both between lookups and
 * during a walk over one. The results are lazy: a sequence settles what it contains when its walk
 * begins, and skips what dies before its turn.
 */
namespace CarMissions.Engine.Tests.Core;

public sealed class LookupTests : IDisposable
{
    private readonly GameEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private Probe Add(string id) => new SceneObject(id, _engine.ActiveScene).AddComponent(new Probe { Id = id });

    [Fact]
    public void Lookups_follow_components_added_and_destroyed_after_an_earlier_lookup()
    {
        _engine.NewEmptyScene();
        var a = Add("a");
        Assert.Equal([a], _engine.FindObjectsOfType<Probe>());
        // Asking for a type with no instances yet must not fix an empty answer; the label added
        // below has to be found.
        Assert.Null(_engine.FindObjectOfType<Label>());

        // A sequence taken now is walked later: it shows what is there then.
        var later = _engine.FindObjectsOfType<Probe>();
        var b = Add("b");
        var label = new SceneObject("l", _engine.ActiveScene).AddComponent(new Label());
        Assert.Equal([a, b], later);
        Assert.Same(label, _engine.FindObjectOfType<Label>());

        _engine.Destroy(a.SceneObject);
        _engine.RunFrames(1);
        Assert.Equal([b], _engine.FindObjectsOfType<Probe>());
        var found = new List<Probe>();
        // This overload fills the caller's list and must agree with the sequence form.
        _engine.FindObjectsOfType(found);
        Assert.Equal([b], found);
        Assert.Same(b, _engine.FindObjectOfType<Probe>());
    }

    [Fact]
    public void A_walk_may_add_and_destroy_and_meets_only_those_it_started_with_still_alive()
    {
        _engine.NewEmptyScene();
        var a = Add("a");
        var b = Add("b");
        var seen = new List<string>();
        // The walk begins with a and b. During a's turn b is destroyed and c added, so neither is
        // visited and seen ends with a alone.
        foreach (var p in _engine.FindObjectsOfType<Probe>())
        {
            seen.Add(p.Id);
            if (p == a)
            {
                Add("c");
                b.SceneObject.Destroy();
            }
            // A walk begun inside sees the new one and not the destroyed one.
            if (p == a) Assert.Equal(["a", "c"], _engine.FindObjectsOfType<Probe>().Select(x => x.Id));
        }
        Assert.Equal(["a"], seen);
    }
}
