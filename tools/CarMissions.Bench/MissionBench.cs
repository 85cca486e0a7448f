/*
 * Plays missions without a window and reports how long their frames take, how much they allocate
 * and how much faster than real time they run. Run picks the missions and passes each to RunOne,
 * which creates a fresh engine, times the start, then ticks frame by frame and builds a draw list
 * after each tick. The samples become percentiles in a MissionRow, and Run adds the totals over
 * the rows. NewEngine and BuildDrawList are also used by the other benchmarks here, so a change to
 * them shifts those figures too.
 */
using System.Diagnostics;
using CarMissions.Engine;
using CarMissions.Game;

namespace CarMissions.Bench;

// Every mission, headless, 30 s of game time with the autopilot: the frame split in physics and the rest of
// the game logic, plus the draw list the window would build from the same frame.
internal static class MissionBench
{
    public static object Run(string root, bool quick)
    {
        var seconds = quick ? 10 : 30;
        var missions = new List<(levelsType Type, int N)>();
        for (var n = 1; n <= MissionCounts.Levels; n++) missions.Add((levelsType.Challenges, n));
        for (var n = 1; n <= MissionCounts.Races; n++) missions.Add((levelsType.Race, n));
        missions.Add((levelsType.Diamonds, 0));
        // The quick set keeps at most six missions: challenges 1, 2 and 20, races 1 and 18, and
        // the diamonds.
        if (quick) missions = missions.Where(m => m is (levelsType.Challenges, 1 or 2 or 20) or (levelsType.Race, 1 or 18) or (levelsType.Diamonds, _)).ToList();
        var rows = new List<MissionRow>();
        foreach (var (type, n) in missions)
        {
            rows.Add(RunOne(root, type, n, seconds));
            var r = rows[^1];
            // Progress goes to standard error, which keeps it apart from the result returned to
            // the caller.
            Console.Error.WriteLine($"  {r.mission,-14} {r.gameToWall,6:F0}x  frame p50 {r.frameUs.p50,7:F0} us  {r.bytesPerFrame,8:F0} B/frame");
        }
        return new
        {
            secondsOfGameTime = seconds,
            peakWorkingSetMiB = Math.Round(Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0, 1),
            medianGameToWall = Math.Round(Repo.Median(rows.Select(r => r.gameToWall)), 1),
            lowestGameToWall = rows.MinBy(r => r.gameToWall)!.mission,
            rows,
        };
    }

    internal sealed record Split(double p50, double p95, double p99, double max);

    internal sealed record MissionRow(string mission, double sceneLoadMs, Split frameUs, Split logicUs, Split physicsUs, Split drawListUs,
        double gameToWall, double bytesPerFrame, double gcHeapMiB, int bodies);

    /// <summary>
    /// Sorts a copy, as the percentiles need ascending order and the last element is then the
    /// maximum. The list must not be empty, or that last index throws.
    /// </summary>
    private static Split S(List<double> v)
    {
        var a = v.OrderBy(x => x).ToArray();
        return new Split(Repo.R(Repo.Percentile(a, 50)), Repo.R(Repo.Percentile(a, 95)), Repo.R(Repo.Percentile(a, 99)), Repo.R(a[^1]));
    }

    public static MissionRow RunOne(string root, levelsType type, int n, int seconds)
    {
        var name = type switch { levelsType.Challenges => $"challenge:{n}", levelsType.Race => $"race:{n}", _ => "diamonds" };
        using var engine = NewEngine(root);
        GameSetup.SetAutopilot(engine, true);
        // The load time covers StartMission and the first tick together, and that tick is left out
        // of the frame samples.
        var sw = Stopwatch.StartNew();
        GameSetup.StartMission(engine, type, n);
        engine.Tick(1f / 60f);
        var loadMs = sw.Elapsed.TotalMilliseconds;
        engine.CostClock = TimeProvider.System;
        var queue = new RenderQueue();
        var batches = new List<StaticBatch>();
        var frames = seconds * 60;
        var frame = new List<double>(frames);
        var logic = new List<double>(frames);
        var physics = new List<double>(frames);
        var draw = new List<double>(frames);
        long allocated = 0;
        var steadyFrames = 0;
        double wall = 0;
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            engine.Tick(1f / 60f);
            var tick = Stopwatch.GetElapsedTime(t0);
            var after = GC.GetAllocatedBytesForCurrentThread();
            // The steady state: the last two thirds, past the countdown and the first contacts.
            if (i >= frames / 3)
            {
                // Taken before the draw list is built, so the bytes are the tick's alone. A 30 s
                // run has 1800 frames and counts from frame 600, which gives 1200 steady frames.
                allocated += after - before;
                steadyFrames++;
            }
            var t1 = Stopwatch.GetTimestamp();
            BuildDrawList(engine, queue, batches);
            var build = Stopwatch.GetElapsedTime(t1);
            // Only the tick counts as wall time, while the frame sample below adds the draw list
            // to it. 30 s of game in 0.5 s of ticks gives a gameToWall of 60, however long the
            // draw lists took.
            wall += tick.TotalSeconds;
            frame.Add(tick.TotalMicroseconds + build.TotalMicroseconds);
            physics.Add(engine.LastFrameCost.Physics.TotalMicroseconds);
            logic.Add(engine.LastFrameCost.Logic.TotalMicroseconds);
            draw.Add(build.TotalMicroseconds);
        }
        return new MissionRow(name, Repo.R(loadMs), S(frame), S(logic), S(physics), S(draw), Math.Round(seconds / wall, 1),
            Math.Round((double)allocated / Math.Max(1, steadyFrames)), Math.Round(GC.GetTotalMemory(false) / 1048576.0, 1), engine.Physics.BodyCount);
    }

    /// <summary>
    /// Preferences live in memory, so each engine starts without saved progress and leaves none
    /// behind for the next run.
    /// </summary>
    public static GameEngine NewEngine(string root)
    {
        var engine = new GameEngine(new EngineOptions { Log = new DebugLog { KeepInMemory = false }, Prefs = new MemoryPreferencesStore(), Headless = true });
        GameSetup.Install(engine, new GameSetupOptions(null, Repo.Content(root)) { AppDirectory = Path.Combine(root, "src", "CarMissions") });
        return engine;
    }

    // What the window's renderer builds before it draws: the same call with the same inputs.
    public static void BuildDrawList(GameEngine engine, RenderQueue queue, List<StaticBatch> batches)
    {
        var lighting = engine.Lighting;
        var view = ViewSettings.FromEngine(engine);
        // The shadow centre lies 19.2 units ahead of the camera and is then dropped to ground
        // height.
        var centre = view.Position + view.Forward * (32f * 0.6f);
        centre.Y = 0;
        // The caller reuses one list across frames, so it is emptied first or the batches would
        // pile up.
        batches.Clear();
        batches.AddRange(engine.FindObjectsOfType<StaticBatch>());
        // Fog limits the draw distance only when its range is valid, with the end beyond the
        // start; otherwise nothing is cut by distance.
        var far = lighting.FogEnd > lighting.FogStart ? lighting.FogEnd : float.MaxValue;
        queue.Build(engine.FindObjectsOfType<MeshRenderer>(), view, centre, lighting.Shadows ? 48f : 0, batches, far);
    }
}
