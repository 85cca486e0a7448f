using System.Globalization;
using System.Text;
using CarMissions.Engine;
using CarMissions.Game;
using CarMissions.Sdk;

namespace CarMissions.MissionProof;

/// <summary>How a challenge run ended: what set the mission over.</summary>
public enum ProofEnding
{
    LastCheckpoint,
    FirstCarOrBrick,
    Inactivity,
    TimeCap,
}

/// <summary>One challenge driven by the autopilot, as the scorer saw it.</summary>
public sealed record ChallengeProof(
    int Number, ProofEnding Ending, int Checkpoints, int TotalCheckpoints, int Cars, int TotalCars,
    int Bricks, int TotalBricks, int Payout, bool Won, int Stars, float Seconds)
{
    public bool ReachedLastCheckpoint => Ending == ProofEnding.LastCheckpoint;
}

/// <summary>One race driven by the autopilot: its time beside the three par times.</summary>
public sealed record RaceProof(
    int Number, float Time, float First, float Second, float Third, int Place, bool ReachedLastCheckpoint,
    int Checkpoints, int TotalCheckpoints)
{
    public bool WithinPar => ReachedLastCheckpoint && Place is >= 1 and <= 3;
}

/// <summary>
/// Drives missions with the autopilot in a headless game started through the game's own path
/// (content, stand-in services, a fresh in-memory store) and reads off how each one was scored.
/// </summary>
public static class AutopilotProof
{
    private const float Step = 1f / 60f;

    /// <summary>Mission-clock seconds after which a run that never ended is called off.</summary>
    public static float TimeCapSeconds { get; set; } = 240f;

    /// <summary>Called after every frame of a run (the tool's trace).</summary>
    public static Action<GameEngine>? AfterFrame { get; set; }

    public static ChallengeProof RunChallenge(string contentDirectory, int number)
    {
        using var run = Start(contentDirectory, levelsType.Challenges, number);
        var engine = run.Engine;
        var manager = engine.FindObjectOfType<LevelManager>() ?? throw new InvalidOperationException("challenge " + number + " did not start");
        var (over, seconds) = RunUntilOver(engine);
        var ending = !over ? ProofEnding.TimeCap
            : manager._startCalculateInactive ? ProofEnding.Inactivity
            : manager._collectedCheckpoints >= manager._totalCheckPoints ? ProofEnding.LastCheckpoint
            : ProofEnding.FirstCarOrBrick;
        var won = RunUntilScored(engine, manager);
        return new ChallengeProof(number, ending, manager._collectedCheckpoints, manager._totalCheckPoints,
            manager._collectedCars, manager._totalCars, manager._collectedBricks, manager._totalBricks,
            manager.totalCoins, won, new UserStatistics(engine).GetLevelStars(number), seconds);
    }

    public static RaceProof RunRace(string contentDirectory, int number)
    {
        using var run = Start(contentDirectory, levelsType.Race, number);
        var engine = run.Engine;
        var manager = engine.FindObjectOfType<LevelManager>() ?? throw new InvalidOperationException("race " + number + " did not start");
        RunUntilOver(engine);
        var time = manager._timerCounter.IsAlive() ? manager._timerCounter!.currentLevelTime : 0f;
        RunUntilScored(engine, manager);
        var row = manager._racingTimings.Find(r => r._levelId == number) ?? throw new InvalidOperationException("race " + number + " has no par times");
        var place = !manager._raceLastCheckpoint ? 0
            : time <= row._firstPlaceTime ? 1
            : time <= row._secondPlaceTime ? 2
            : time <= row._thirdPlaceTime ? 3
            : 4;
        return new RaceProof(number, time, row._firstPlaceTime, row._secondPlaceTime, row._thirdPlaceTime, place,
            manager._raceLastCheckpoint, manager._collectedCheckpoints, manager._totalCheckPoints);
    }

    private static Run Start(string contentDirectory, levelsType type, int number)
    {
        var run = new Run(new GameEngine(new EngineOptions { ContentDirectory = contentDirectory }));
        try
        {
            GameSetup.Install(run.Engine, new GameSetupOptions(null, contentDirectory));
            GameSetup.SetAutopilot(run.Engine, true);
            GameSetup.Start(run.Engine, type, number);
            return run;
        }
        catch
        {
            run.Dispose();
            throw;
        }
    }

    // A run closes its engine and the analytics file its services hold.
    private sealed class Run(GameEngine engine) : IDisposable
    {
        public GameEngine Engine { get; } = engine;

        public void Dispose()
        {
            Engine.Dispose();
            Engine.ServiceHub.Reset();
        }
    }

    // Until the mission is over (the moment that decides how it ended), or the time cap.
    private static (bool Over, float Seconds) RunUntilOver(GameEngine engine)
    {
        var start = engine.Clock.TimeAsDouble;
        // The first frame starts the mission controller, which clears the last run's over flag.
        engine.Tick(Step);
        while (!LevelManager.MissionOver(engine))
        {
            if (engine.Clock.TimeAsDouble - start > TimeCapSeconds + 3f) return (false, (float)(engine.Clock.TimeAsDouble - start - 3f));
            engine.Tick(Step);
            AfterFrame?.Invoke(engine);
        }
        return (true, (float)(engine.Clock.TimeAsDouble - start - 3f));
    }

    // Until the finish menu or the lose panel shows; true for the finish menu.
    private static bool RunUntilScored(GameEngine engine, LevelManager manager)
    {
        if (!LevelManager.MissionOver(engine)) return false;
        var until = engine.Clock.TimeAsDouble + 8f;
        while (engine.Clock.TimeAsDouble < until)
        {
            engine.Tick(Step);
            if (manager._finishMenu.IsAlive() && manager._finishMenu!.SceneObject.ActiveSelf) return true;
            if (manager._loseMenu.IsAlive() && manager._loseMenu!.ActiveSelf) return false;
        }
        return false;
    }

    /// <summary>The challenges' and races' results as a plain-text table.</summary>
    public static string Table(IEnumerable<ChallengeProof> challenges, IEnumerable<RaceProof> races)
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("Challenge | ended by         | checkpoints | cars  | bricks | payout | result | stars | seconds");
        foreach (var r in challenges)
        {
            sb.AppendLine(string.Format(c, "{0,9} | {1,-16} | {2,5}/{3,-5} | {4,2}/{5,-2} | {6,3}/{7,-2} | {8,6} | {9,-6} | {10,5} | {11,7:F1}",
                r.Number, Describe(r.Ending), r.Checkpoints, r.TotalCheckpoints, r.Cars, r.TotalCars, r.Bricks, r.TotalBricks,
                r.Payout, r.Won ? "won" : "lost", r.Stars, r.Seconds));
        }
        sb.AppendLine();
        sb.AppendLine("Race | time    | 1st     | 2nd     | 3rd     | place | last checkpoint | checkpoints");
        foreach (var r in races)
        {
            sb.AppendLine(string.Format(c, "{0,4} | {1,7:F2} | {2,7:F2} | {3,7:F2} | {4,7:F2} | {5,-5} | {6,-15} | {7}/{8}",
                r.Number, r.Time, r.First, r.Second, r.Third, r.Place switch { 0 => "-", 4 => "none", var p => p.ToString(c) },
                r.ReachedLastCheckpoint ? "yes" : "no", r.Checkpoints, r.TotalCheckpoints));
        }
        return sb.ToString();
    }

    private static string Describe(ProofEnding e) => e switch
    {
        ProofEnding.LastCheckpoint => "last checkpoint",
        ProofEnding.FirstCarOrBrick => "first car/brick",
        ProofEnding.Inactivity => "inactivity",
        _ => "time cap",
    };
}
