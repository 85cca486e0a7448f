/*
 * Checks how routines, which a component starts and the engine resumes as frames run, follow game
 * time and the life of their owner. Each test opens an empty scene, puts a Probe on a new object
 * and starts its Ticker, which adds to a list of stamps as its waits end. The engine is then run
 * for a set time, and the number of stamps shows how often the routine resumed. Scene first, then
 * object, then routine is the order the tests keep.
 */
using CarMissions.Engine;

namespace CarMissions.Engine.Tests;

public sealed class RoutineTests : IDisposable
{
    private readonly GameEngine _engine = new();

    private List<string> Journal => Probe.JournalOf(_engine);

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Time_scale_zero_freezes_game_time_and_routines_but_not_real_time()
    {
        _engine.NewEmptyScene();
        var probe = new SceneObject("t", _engine.ActiveScene).AddComponent(new Probe { Id = "t" });
        var stamps = new List<float>();
        probe.StartRoutine(probe.Ticker(stamps, 1f));

        _engine.RunSeconds(2.05f);
        Assert.Equal(2, stamps.Count);

        _engine.Clock.TimeScale = 0;
        var frozen = _engine.Clock.Time;
        _engine.RunSeconds(3f);
        Assert.Equal(frozen, _engine.Clock.Time);
        Assert.Equal(2, stamps.Count);
        // Real time has run for 2.05 + 3 = 5.05 s, while game time still stands where it was
        // frozen.
        Assert.True(_engine.Clock.RealTime > 5f);

        _engine.Clock.TimeScale = 1;
        _engine.RunSeconds(1f);
        Assert.Equal(3, stamps.Count);
    }

    [Fact]
    public void A_routine_ends_with_its_component()
    {
        _engine.NewEmptyScene();
        var probe = new SceneObject("t", _engine.ActiveScene).AddComponent(new Probe { Id = "t" });
        var stamps = new List<float>();
        probe.StartRoutine(probe.Ticker(stamps, 0.5f));
        _engine.RunSeconds(1.05f);
        Assert.Equal(2, stamps.Count);

        _engine.Destroy(probe);
        _engine.RunSeconds(2f);
        Assert.Equal(2, stamps.Count);
        Assert.Equal(0, _engine.Routines.Count);
    }

    [Fact]
    public void A_routine_stops_when_its_object_is_deactivated_and_stays_stopped()
    {
        _engine.NewEmptyScene();
        var probe = new SceneObject("t", _engine.ActiveScene).AddComponent(new Probe { Id = "t" });
        var stamps = new List<float>();
        probe.StartRoutine(probe.Ticker(stamps, 0.5f));
        _engine.RunSeconds(1.05f);
        Assert.Equal(2, stamps.Count);

        probe.SceneObject.SetActive(false);
        _engine.RunSeconds(1f);
        probe.SceneObject.SetActive(true);
        // A second of active time would give two more stamps if the routine resumed, so an
        // unchanged count shows that reactivation does not restart it.
        _engine.RunSeconds(1f);

        Assert.Equal(2, stamps.Count);
        Assert.Equal(0, _engine.Routines.Count);
    }

    [Fact]
    public void A_wait_ends_on_the_first_frame_that_reaches_its_time()
    {
        _engine.NewEmptyScene();
        var probe = new SceneObject("t", _engine.ActiveScene).AddComponent(new Probe { Id = "t" });
        var stamps = new List<float>();
        probe.StartRoutine(probe.Ticker(stamps, 0.5f));

        // At 60 frames a second a 0.5 s wait takes 30 frames: nothing after 29, one stamp on the
        // 30th, and the next on the 60th.
        _engine.RunFrames(29);
        Assert.Empty(stamps);
        _engine.RunFrames(1);
        Assert.Single(stamps);
        _engine.RunFrames(29);
        Assert.Single(stamps);
        _engine.RunFrames(1);
        Assert.Equal(2, stamps.Count);
    }
}
