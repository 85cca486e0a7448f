using System.Diagnostics.Tracing;
using System.Globalization;
using CarMissions.Engine;
using CarMissions.Game;
using Microsoft.Diagnostics.NETCore.Client;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

namespace CarMissions.Bench;

// Where a mission's steady state allocates: the exact bytes of each frame (when they come), then the
// runtime's allocation samples (one per ~100 KB) by type and call site, from an event-pipe session on
// this process. A short window allocates too little to be sampled: --runs plays it again that often.
// dotnet run -c Release --project tools/CarMissions.Bench -- --alloc challenge 2 | race N | diamonds | menu SCENE [--from 10] [--seconds 60] [--runs 1] [--log] [--cpu] [--draw]
internal static class AllocTrace
{
    public static int Run(string[] args)
    {
        var type = args.Length > 0 && args[0] == "race" ? levelsType.Race : args.Length > 0 && args[0] == "diamonds" ? levelsType.Diamonds : levelsType.Challenges;
        var n = args.Length > 1 && int.TryParse(args[1], out var m) ? m : 2;
        // "menu SCENE" idles on a menu scene instead (a build index: 0 main menu, 1 mission select, 2 garage; or a name: Settings, PurchaseCoins, Records).
        var menu = args.Length > 1 && args[0] == "menu" ? args[1] : null;
        var from = Option(args, "--from", 10f);
        var seconds = Option(args, "--seconds", 60f);
        var runs = (int)Option(args, "--runs", 1f);
        var frames = (int)MathF.Round(seconds * 60);
        if (Array.IndexOf(args, "--cpu") >= 0) return Cpu(type, n, from, menu, frames);

        // The exact figure first, without the session's own cost on the thread.
        // --draw adds what the window builds each frame before it draws: the scene's and the UI's draw lists.
        var draw = Array.IndexOf(args, "--draw") >= 0;
        var queue = new RenderQueue();
        var batches = new List<StaticBatch>();
        var perFrame = new long[frames];
        var logged = new List<(int Frame, string Text)>(4096);
        using (var engine = Start(type, n, from, menu))
        {
            var frame = 0;
            engine.Log.Written += e => logged.Add((frame, e.Text));
            for (; frame < frames; frame++)
            {
                var b = GC.GetAllocatedBytesForCurrentThread();
                Frame(engine, draw, queue, batches);
                perFrame[frame] = GC.GetAllocatedBytesForCurrentThread() - b;
            }
        }
        var total = perFrame.Sum();
        Console.WriteLine($"{menu ?? type.ToString()} {n}, {from} s to {from + seconds} s: {total / (double)frames:F1} B a frame, {perFrame.Count(b => b != 0)} of {frames} frames allocate");
        Console.WriteLine("  frames by bytes: " + string.Join(", ", perFrame.GroupBy(b => b).OrderBy(g => g.Key).Select(g => $"{g.Key} B x{g.Count()}")));
        // Runs of allocating frames, from the mission's start, with the bytes of their first frames.
        for (var i = 0; i < frames; i++)
        {
            if (perFrame[i] == 0) continue;
            var j = i;
            while (j + 1 < frames && perFrame[j + 1] != 0) j++;
            Console.WriteLine($"  {from + i / 60f,7:F2} s to {from + j / 60f,7:F2} s: {string.Join(" ", perFrame[i..Math.Min(j + 1, i + 8)])}{(j - i >= 8 ? " ..." : "")}");
            if (Array.IndexOf(args, "--log") >= 0)
            {
                // The log lines of frames that allocate more than most, to tell an event from the steady state.
                var usual = perFrame.GroupBy(b => b).MaxBy(g => g.Count())!.Key;
                for (var k = i; k <= j; k++)
                {
                    if (perFrame[k] == usual) continue;
                    var lines = logged.Where(l => l.Frame == k).Select(l => l.Text).ToList();
                    Console.WriteLine($"    {from + k / 60f,7:F2} s {perFrame[k]} B: {string.Join(" | ", lines)}");
                }
            }
            i = j;
        }
        if (total == 0 || runs <= 0) return 0;

        var sites = new Dictionary<(string Type, string Site), long>();
        for (var r = 0; r < runs; r++)
        {
            using var engine = Start(type, n, from, menu);
            Sample(engine, frames, sites, draw, queue, batches);
        }
        var all = frames * runs;
        var sampled = sites.Values.Sum();
        Console.WriteLine($"sampled {sampled / 1024} KiB over {runs} run(s); by type and call site, bytes a frame:");
        // Samples with none of our code on the stack come from other threads (this session's own reader among them).
        Console.WriteLine($"{sites.Where(kv => kv.Key.Site == "?").Sum(kv => kv.Value) / all,8}  on other threads");
        foreach (var ((name, site), bytes) in sites.Where(kv => kv.Key.Site != "?").OrderByDescending(kv => kv.Value).Take(40))
        {
            Console.WriteLine($"{bytes / all,8}  {name}");
            Console.WriteLine($"          {site}");
        }
        return 0;
    }

    // Where the frame's time goes: the sample profiler's stacks (one a millisecond), by the component
    // hook the engine called (inclusive) and by our innermost method (the time in it and what it calls
    // outside our code).
    private static int Cpu(levelsType type, int n, float from, string? menu, int frames)
    {
        using var engine = Start(type, n, from, menu);
        var path = Path.Combine(Path.GetTempPath(), $"carmissions-cpu-{Environment.ProcessId}.nettrace");
        var client = new DiagnosticsClient(Environment.ProcessId);
        var providers = new[]
        {
            new EventPipeProvider("Microsoft-DotNETCore-SampleProfiler", EventLevel.Informational),
            new EventPipeProvider("Microsoft-Windows-DotNETRuntime", EventLevel.Informational,
                (long)(ClrTraceEventParser.Keywords.Jit | ClrTraceEventParser.Keywords.Loader)),
        };
        using (var session = client.StartEventPipeSession(providers, requestRundown: true))
        {
            using var file = File.Create(path);
            var copy = Task.Run(() => session.EventStream.CopyTo(file));
            engine.RunFrames(frames);
            session.Stop();
            copy.Wait();
        }
        var hooks = new Dictionary<string, int>();
        var inner = new Dictionary<string, int>();
        var total = 0;
        var etlx = TraceLog.CreateFromEventPipeDataFile(path);
        using (var log = new TraceLog(etlx))
        {
            foreach (var e in log.Events)
            {
                if (e.ProviderName != "Microsoft-DotNETCore-SampleProfiler" || e.CallStack() is not { } stack) continue;
                string? innermost = null, hook = null, below = null;
                var onTick = false;
                for (var f = stack; f is not null; f = f.Caller)
                {
                    var name = Short(f.CodeAddress.FullMethodName);
                    if (name.StartsWith("CarMissions.", StringComparison.Ordinal))
                    {
                        innermost ??= name;
                        if (name is "CarMissions.Engine.GameEngine.RunLive" or "CarMissions.Engine.GameEngine.Guard" && hook is null) hook = below;
                        if (name == "CarMissions.Engine.GameEngine.Tick") onTick = true;
                        below = name;
                    }
                }
                if (!onTick) continue;
                total++;
                hooks[hook ?? "(engine, physics, UI)"] = hooks.GetValueOrDefault(hook ?? "(engine, physics, UI)") + 1;
                inner[innermost!] = inner.GetValueOrDefault(innermost!) + 1;
            }
        }
        File.Delete(path);
        File.Delete(etlx);
        Console.WriteLine($"{total} samples in {frames} frames ({total / (double)frames:F2} ms a frame at one sample a millisecond)");
        Console.WriteLine("by component hook (inclusive):");
        foreach (var (name, count) in hooks.OrderByDescending(kv => kv.Value).Take(25)) Console.WriteLine($"{100.0 * count / total,6:F1} %  {name}");
        Console.WriteLine("by innermost method of ours:");
        foreach (var (name, count) in inner.OrderByDescending(kv => kv.Value).Take(30)) Console.WriteLine($"{100.0 * count / total,6:F1} %  {name}");
        return 0;
    }

    private static float Option(string[] args, string name, float fallback) =>
        Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? float.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;

    private static GameEngine Start(levelsType type, int n, float from, string? menu)
    {
        var engine = MissionBench.NewEngine(Repo.Root());
        GameSetup.SetAutopilot(engine, true);
        if (menu is { } scene && int.TryParse(scene, out var index)) engine.LoadSceneNow(index);
        else if (menu is not null) engine.LoadSceneNow(menu);
        else GameSetup.StartMission(engine, type, n);
        engine.RunSeconds(from);
        return engine;
    }

    private static void Frame(GameEngine engine, bool draw, RenderQueue queue, List<StaticBatch> batches)
    {
        engine.Tick(1f / 60f);
        if (!draw) return;
        MissionBench.BuildDrawList(engine, queue, batches);
        engine.Ui.BuildDrawList();
    }

    private static void Sample(GameEngine engine, int frames, Dictionary<(string Type, string Site), long> sites, bool draw, RenderQueue queue, List<StaticBatch> batches)
    {
        // The first draw list builds the town's batches once: that is loading, not a frame's cost.
        if (draw) Frame(engine, draw, queue, batches);
        var path = Path.Combine(Path.GetTempPath(), $"carmissions-alloc-{Environment.ProcessId}.nettrace");
        var client = new DiagnosticsClient(Environment.ProcessId);
        var providers = new[]
        {
            new EventPipeProvider("Microsoft-Windows-DotNETRuntime", EventLevel.Verbose,
                (long)(ClrTraceEventParser.Keywords.GC | ClrTraceEventParser.Keywords.Jit | ClrTraceEventParser.Keywords.Loader)),
        };
        using (var session = client.StartEventPipeSession(providers, requestRundown: true))
        {
            using var file = File.Create(path);
            var copy = Task.Run(() => session.EventStream.CopyTo(file));
            for (var i = 0; i < frames; i++) Frame(engine, draw, queue, batches);
            session.Stop();
            copy.Wait();
        }
        var etlx = TraceLog.CreateFromEventPipeDataFile(path);
        using (var log = new TraceLog(etlx))
        {
            foreach (var e in log.Events)
            {
                if (e is not GCAllocationTickTraceData a) continue;
                var key = (a.TypeName, Site(e.CallStack()));
                sites[key] = sites.GetValueOrDefault(key) + a.AllocationAmount64;
            }
        }
        File.Delete(path);
        File.Delete(etlx);
    }

    // The innermost frames of our own code, innermost first.
    private static string Site(TraceCallStack? stack)
    {
        var ours = new List<string>();
        for (var f = stack; f is not null && ours.Count < 4; f = f.Caller)
        {
            var name = f.CodeAddress.FullMethodName;
            if (name.StartsWith("CarMissions.", StringComparison.Ordinal)) ours.Add(Short(name));
            else if (ours.Count > 0) break;
        }
        return ours.Count > 0 ? string.Join(" < ", ours) : "?";
    }

    private static string Short(string method)
    {
        var paren = method.IndexOf('(');
        return paren > 0 ? method[..paren] : method;
    }
}
