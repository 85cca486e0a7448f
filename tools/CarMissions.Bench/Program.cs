/*
 * Picks a mode from the command line: the helper modes (--help, --bare, --bare-window, --alloc,
 * --micro) return at once, and anything else runs the benchmark sections in a fixed order. Section
 * runs each chosen bench and stores its result under its name in the shared report dictionary. At
 * the end the report becomes JSON, is merged into an existing file after a partial run, and is
 * printed as a table. Repo.Game has to be set before the sections start, since the start-up bench
 * asks Repo for the game's path.
 */
using System.Diagnostics;
using System.Text.Json;
using CarMissions.Bench;

// The whole-game benchmark: every mission headless with the autopilot, the physics scenes beside raw
// Jitter2, the store beside raw SQLite, and start-up beside bare programs, interleaved so the machine's
// noise hits both sides alike. Run with: dotnet run -c Release --project tools/CarMissions.Bench -- [--quick]
if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine("""
        CarMissions.Bench [--quick] [--only store,physics,scaling,missions,startup,window] [--out FILE] [--game PUBLISHED_EXE]
                          [--bricks 50,100,...] [--window-missions diamonds,race:1,...|all]
        CarMissions.Bench --micro [BenchmarkDotNet flags]      CarMissions.Bench --alloc challenge 2
        The window section needs a display, or xvfb-run on the PATH (the benchmark then starts it itself).
        """);
    return 0;
}
// StartupBench starts this same executable with --bare and times it, so this exit has to stay
// ahead of any real work or the baseline grows.
if (args.Contains("--bare")) return 0;
if (args.Contains("--bare-window")) return BareWindow.Run();
if (args.Length > 0 && args[0] == "--alloc") return AllocTrace.Run(args[1..]);
if (args.Contains("--micro")) return Micro.Run(args.Where(a => a != "--micro").ToArray());

var quick = args.Contains("--quick");
var outIndex = Array.IndexOf(args, "--out");
var root = Repo.Root();
// A trailing --out with no value falls back to the dated default, where quick and full runs get
// different names and so don't overwrite each other.
var outPath = outIndex >= 0 && outIndex + 1 < args.Length ? args[outIndex + 1]
    : Path.Combine(root, "bench", "results", $"{DateTime.UtcNow:yyyy-MM-dd}{(quick ? "-quick" : "")}.json");
var report = new Dictionary<string, object>
{
    ["date"] = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ"),
    ["quick"] = quick,
    ["machine"] = new { cores = Environment.ProcessorCount, load = Repo.LoadAverage(), os = System.Runtime.InteropServices.RuntimeInformation.OSDescription },
};
var gameIndex = Array.IndexOf(args, "--game");
if (gameIndex >= 0 && gameIndex + 1 < args.Length) Repo.Game = Path.GetFullPath(args[gameIndex + 1]);
report["game"] = Repo.GameExe(root);
var onlyIndex = Array.IndexOf(args, "--only");
// Null means no filter. Names match exactly and are not trimmed, so the list is written
// store,physics without a space.
var only = onlyIndex >= 0 && onlyIndex + 1 < args.Length ? args[onlyIndex + 1].Split(',') : null;
var clock = Stopwatch.StartNew();
void Section(string name, Func<object> run)
{
    if (only is not null && !only.Contains(name)) return;
    Console.Error.WriteLine($"[{clock.Elapsed.TotalSeconds,6:F0} s] {name}");
    report[name] = run();
}

Section("store", () => StoreBench.Run(quick));
Section("physics", () => PhysicsBench.Run(quick));
var bricksIndex = Array.IndexOf(args, "--bricks");
var bricks = bricksIndex >= 0 && bricksIndex + 1 < args.Length ? args[bricksIndex + 1].Split(',').Select(int.Parse).ToArray() : null;
Section("scaling", () => PhysicsBench.Scaling(quick, bricks));
Section("missions", () => MissionBench.Run(root, quick));
Section("startup", () => StartupBench.Run(root, quick));
var windowIndex = Array.IndexOf(args, "--window-missions");
Section("window", () => WindowBench.Run(root, quick, windowIndex >= 0 && windowIndex + 1 < args.Length ? args[windowIndex + 1] : null));
Section("viewDistance", () => ViewDistanceBench.Run(root, quick));

Directory.CreateDirectory(Path.GetDirectoryName(outPath)!);
var written = JsonSerializer.SerializeToNode(report)!.AsObject();
if (only is not null && File.Exists(outPath) && System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(outPath)) is System.Text.Json.Nodes.JsonObject earlier)
{
    // A partial run replaces its own sections in the day's file and keeps the others, each with its time.
    foreach (var name in only) earlier[name] = written[name]?.DeepClone();
    // DeepClone is needed because a JSON node can have only one parent. With --only store,physics
    // the key is date.store+physics, while the file's main date stays that of the earlier run.
    earlier[$"date.{string.Join('+', only)}"] = written["date"]?.DeepClone();
    written = earlier;
}
File.WriteAllText(outPath, written.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
// Shows this run's sections only, even when the file was merged.
Console.WriteLine(Table.Render(report));
Console.WriteLine($"written {outPath} ({clock.Elapsed.TotalSeconds:F0} s)");
return 0;
