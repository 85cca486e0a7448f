/*
 * Measures short operations with BenchmarkDotNet: a preference written and read, a time formatted,
 * a mission frame, a UI hit test and a scene load. Run hands both benchmark classes to the
 * switcher, which calls each class's Setup before the timed methods and Cleanup after them. The
 * game benchmarks share two engines, one inside a mission and one on the menu, and their state
 * carries over from one invocation to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using BenchmarkDotNet.Running;
using CarMissions.Engine;
using CarMissions.Game;

namespace CarMissions.Bench;

// The small figures under BenchmarkDotNet: dotnet run -c Release --project tools/CarMissions.Bench -- --micro [--filter *]
internal static class Micro
{
    public static int Run(string[] args)
    {
        // In this process: no generated project is built, so the figures come from this very build.
        var config = DefaultConfig.Instance.AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
        // With no arguments the switcher would ask on the console which benchmarks to run, so a
        // filter matching everything is passed instead.
        BenchmarkSwitcher.FromTypes([typeof(StoreBenchmarks), typeof(GameBenchmarks)]).Run(args.Length > 0 ? args : ["--filter", "*"], config);
        return 0;
    }
}

[MemoryDiagnoser]
public class StoreBenchmarks
{
    private string _dir = "";
    private SqlitePreferencesStore _store = null!;
    /// <summary>
    /// Goes up with each write, so StoreSet hands the store a different value from the one before.
    /// </summary>
    private int _i;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("carmissions-bdn-").FullName;
        _store = SqlitePreferencesStore.Open(Path.Combine(_dir, "prefs.db"), new DebugLog { KeepInMemory = false });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The store goes first, because its open database file can keep the directory from being
        // deleted.
        _store.Dispose();
        Directory.Delete(_dir, true);
    }

    [Benchmark]
    public void StoreSet() => _store.SetInt("PlayerCoins", _i++);

    [Benchmark]
    public int StoreGet() => _store.GetInt("PlayerCoins");
}

[MemoryDiagnoser]
public class GameBenchmarks
{
    private GameEngine _mission = null!;
    private GameEngine _menu = null!;
    private readonly List<UiHit> _hits = [];

    [GlobalSetup]
    public void Setup()
    {
        var root = Repo.Root();
        // Challenge 2 is the slowest headless mission (bricks and parked cars).
        _mission = MissionBench.NewEngine(root);
        GameSetup.SetAutopilot(_mission, true);
        GameSetup.StartMission(_mission, levelsType.Challenges, 2);
        _mission.RunSeconds(5);
        _menu = MissionBench.NewEngine(root);
        GameSetup.Start(_menu);
        _menu.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _mission.Dispose();
        _menu.Dispose();
    }

    [Benchmark]
    public string ShowTime() => TimeCounter.ShowTime(83.456f);

    [Benchmark]
    public void MissionFrame() => _mission.Tick(1f / 60f);

    [Benchmark]
    public int UiHitTest()
    {
        _menu.Ui.Raycast(new Vector2(640, 360), _hits);
        return _hits.Count;
    }

    [Benchmark]
    public void SceneLoadMission()
    {
        // Ends on the main menu, so the next invocation starts from the same scene; the figure
        // therefore covers that load as well as the mission's start.
        GameSetup.StartMission(_menu, levelsType.Race, 1);
        _menu.LoadSceneNow(GameScenes.MainMenu);
    }
}
