/*
 * Times the preference store and one headless frame of each registered scene, printing a line per
 * case. The top-level code sets up each subject in a temporary directory or engine and passes the
 * call to Measure, which warms it up, times five rounds and reports the median.
 */
using System.Diagnostics;
using CarMissions.Engine;

// Measures what the foundation costs: a store set and get, and a headless frame of each screen.
// Run with: dotnet run -c Release --project tools/CarMissions.Benchmarks
var dir = Directory.CreateTempSubdirectory("bench-").FullName;
var log = new DebugLog { KeepInMemory = false };

Measure("store open (fresh file)", 20, i =>
{
    // The index is different on each call, warm-up included, so each open meets a file that does
    // not exist yet.
    using var s = SqlitePreferencesStore.Open(Path.Combine(dir, $"open{i}.db"), log);
});

using (var store = SqlitePreferencesStore.Open(Path.Combine(dir, "prefs.db"), log))
{
    Measure("store set-int (written through)", 2000, i => store.SetInt("PlayerCoins", i));
    Measure("store get-int (cache)", 200000, _ => store.GetInt("PlayerCoins"));
}

using (var engine = new GameEngine())
{
    CarMissions.Game.GameSetup.Install(engine, new CarMissions.Game.GameSetupOptions(null, Path.Combine(AppContext.BaseDirectory, "content")));
    foreach (var def in engine.SceneRegistry.All.OrderBy(d => d.BuildIndex))
    {
        engine.LoadSceneNow(def.Name);
        // Lets the scene run 30 frames after loading so that its start-up work stays out of the
        // timing.
        engine.RunFrames(30);
        Measure($"headless frame: {def.Name}", 600, _ => engine.Tick(1f / 60f));
    }
}

Directory.Delete(dir, true);

static void Measure(string what, int n, Action<int> body)
{
    // Warm-up calls count down from -1 and the timed ones up from 0, so no index repeats: round 2
    // of 20 uses 40 to 59.
    for (var i = 0; i < Math.Min(n, 50); i++) body(-1 - i);
    var samples = new double[5];
    for (var round = 0; round < samples.Length; round++)
    {
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < n; i++) body(round * n + i);
        samples[round] = sw.Elapsed.TotalMilliseconds * 1000.0 / n;
    }
    // Sorting puts the median of the five at index 2.
    Array.Sort(samples);
    Console.WriteLine($"{what,-40} {samples[2],10:F2} us (median of 5 rounds of {n})");
}
