using System.Diagnostics;

namespace CarMissions.Engine.Hosting;

public sealed partial class RaylibWindow
{
    private readonly Stopwatch _frameClock = Stopwatch.StartNew();
    private double _statsSince;
    private double _statsWorst;
    private int _statsFrames;
    private TimeSpan _statsCpu;

    /// <summary>Mean and worst frame time over the last few seconds, for tuning the renderer.</summary>
    public (double MeanMs, double WorstMs) LastFrameTimes { get; private set; }

    // Measures every frame; with --verbose, logs a line every five seconds so slow drivers show up.
    private void TrackFrameTime(GameEngine engine, float dt)
    {
        if (dt <= 0) return;
        _statsFrames++;
        _statsWorst = Math.Max(_statsWorst, dt);
        var now = _frameClock.Elapsed.TotalSeconds;
        if (now - _statsSince < 5) return;
        var mean = (now - _statsSince) / _statsFrames * 1000;
        LastFrameTimes = (mean, _statsWorst * 1000);
        var (drawn, culled) = _scene.Stats;
        // Processor time across all threads: a software driver's work even when the machine is busy.
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var cpuMs = (cpu - _statsCpu).TotalMilliseconds / _statsFrames;
        _statsCpu = cpu;
        // Tuning detail: only a verbose run writes it, so the player's log stays quiet.
        if (_log.Verbose) _log.Info($"Frame time {mean:F1} ms (worst {_statsWorst * 1000:F1} ms) over {_statsFrames} frames ({cpuMs:F1} ms processor) on {engine.ActiveScene.Name}; {drawn} parts drawn, {culled} culled");
        _statsSince = now;
        _statsWorst = 0;
        _statsFrames = 0;
    }
}
