/*
 * Drives a three-checkpoint race in a headless engine and checks what each run leaves behind: the
 * best run saved in a temporary folder, the split label and the ghost car. Drive builds a fresh
 * engine through NewEngine, loads the mission and calls Pass at each given time. Runs of one test
 * meet through the folder _dir, so a second Drive races what the first one saved. Split and the
 * assertions read _engine, which is the engine of the latest run.
 */
using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game.Tests;

/// <summary>A race with a data folder: the ghost is kept, drawn, beaten or not, and split against.</summary>
public sealed class RaceGhostTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("race-ghost-").FullName;
    private GameEngine _engine = null!;

    public void Dispose()
    {
        // The engine goes before the folder it uses as its data directory. The null check covers a
        // test that ended before making an engine.
        _engine?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private GameEngine NewEngine()
    {
        _engine?.Dispose();
        _engine = new GameEngine(new EngineOptions { DataDirectory = _dir });
        SceneGraph.Register(_engine);
        _engine.ServiceHub.Ads = new RecordingAds();
        _engine.ServiceHub.Analytics = new RecordingAnalytics();
        // The template's checkpoints stand at z = 30, 60 and 90, each with a trigger collider that
        // Pass later hands to the engine.
        _engine.Templates.Register("Prefubs/Levels/Time_3", root =>
        {
            var race = root.AddComponent<Race>();
            race.checkPoints = Enumerable.Range(0, 3).Select(i =>
            {
                var o = root.CreateChild("Checkpoint" + i, new System.Numerics.Vector3(0, 0, 30 + i * 30));
                o.AddComponent<TestCollider>().IsTrigger = true;
                return o.AddComponent<Checkpoint>();
            }).ToArray();
        });
        var stats = new UserStatistics(_engine);
        stats.SetChoosedLevetType(levelsType.Race);
        // This number has to agree with the Time_3 template above and with the 3 the tests give to
        // GhostFile.Load.
        stats.SetChoosedRace(3);
        return _engine;
    }

    /// <summary>
    /// Feeds the contact in by hand, to the checkpoint and then to the car, because a TestCollider
    /// stays out of the physics world. A car without a collider gets one at its first checkpoint
    /// and keeps it for the next.
    /// </summary>
    private void Pass(int i)
    {
        var cp = _engine.FindObjectOfType<Race>()!.checkPoints[i].SceneObject;
        var car = _engine.FindObjectOfType<UserCar>()!.SceneObject;
        var carCol = car.GetComponent<Collider>() ?? car.AddComponent<TestCollider>();
        _engine.DeliverTrigger(cp, carCol);
        _engine.DeliverTrigger(car, cp.GetComponent<Collider>()!);
    }

    /// <summary>Drives a race whose checkpoints are passed after these seconds of mission clock (roughly, in frames).</summary>
    private RaceGhost Drive(params float[] at)
    {
        var engine = NewEngine();
        engine.LoadSceneNow(GameScenes.Mission);
        engine.RunFrames(1);
        // These three seconds are not on the mission clock: a run driven with a last time of 12 is
        // kept with a finish of 12, not 15.
        engine.RunSeconds(3f);
        var last = 0f;
        for (var i = 0; i < at.Length; i++)
        {
            // Times count from the start of the clock, so they must ascend; 4, 8, 12 runs four
            // seconds three times.
            engine.RunSeconds(at[i] - last);
            last = at[i];
            Pass(i);
            engine.RunFrames(1);
        }
        return engine.FindObjectOfType<RaceGhost>()!;
    }

    private string Split => _engine.FindObject("SplitLabel")!.GetComponent<Label>()!.Text;

    [Fact]
    public void A_finished_run_is_kept_and_a_later_run_races_it()
    {
        Drive(4f, 8f, 12f);
        var kept = GhostFile.Load(_dir, 3, _engine.Log);
        Assert.NotNull(kept);
        Assert.Equal(12f, kept.FinishTime, 0.1f);
        Assert.Equal(3, kept.CheckpointTimes.Length);
        Assert.Equal(4f, kept.CheckpointTimes[0], 0.1f);
        // Twelve seconds give about 240 poses, or 20 a second, with a little room at the ends.
        Assert.InRange(kept.Poses.Length, 239, 242);

        // Faster to the first checkpoint: the split is ahead, in green; the ghost car drives beside.
        var ghost = Drive(3f);
        // One time passes only the first checkpoint, so this run stays unfinished. Its split is 3
        // - 4 = -1.0, and the hundredths are left open because time advances in whole frames.
        Assert.NotNull(ghost.Best);
        Assert.StartsWith("-1.0", Split);
        Assert.Equal(UiKit.Good, _engine.FindObject("SplitLabel")!.GetComponent<Label>()!.Color);
        var car = _engine.FindObject("GhostCar");
        Assert.NotNull(car);
        // Without colliders or a Rigidbody the ghost cannot push the player's car, and an alpha
        // below 255 lets the road show through.
        Assert.Empty(car.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.Null(car.GetComponent<Rigidbody>());
        Assert.All(car.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => Assert.True(r.Color.A < 255));
    }

    [Fact]
    public void A_slower_finish_keeps_the_best_and_shows_how_far_behind()
    {
        Drive(4f, 8f, 12f);
        Drive(5f, 9f, 13f);
        Assert.Equal(12f, GhostFile.Load(_dir, 3, _engine.Log)!.FinishTime, 0.1f);
        Assert.StartsWith("+1.0", Split);
        Assert.Equal(UiKit.Bad, _engine.FindObject("SplitLabel")!.GetComponent<Label>()!.Color);
        Assert.Equal("BEST RUN", _engine.FindObject("SplitCaption")!.GetComponent<Label>()!.Text);

        // Ten seconds beats the kept twelve, so this finish replaces the file.
        Drive(3f, 6f, 10f);
        Assert.Equal(10f, GhostFile.Load(_dir, 3, _engine.Log)!.FinishTime, 0.1f);
    }

    [Fact]
    public void The_setting_hides_the_ghost_car_but_not_the_splits()
    {
        Drive(4f, 8f, 12f);
        // Each engine here has a store of its own, so the setting goes into the next one.
        var engine = NewEngine();
        GhostSettings.SetShown(engine, false);
        engine.LoadSceneNow(GameScenes.Mission);
        engine.RunFrames(1);
        // Three seconds of lead-in plus five on the clock, against the kept four, give the +1.0
        // below.
        engine.RunSeconds(3f + 5f);
        Pass(0);
        engine.RunFrames(1);
        Assert.Null(engine.FindObject("GhostCar"));
        Assert.StartsWith("+1.0", Split);
    }
}
