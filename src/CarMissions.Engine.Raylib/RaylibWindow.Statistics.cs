using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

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

    private FrameLog? _frameLog;

    /// <summary>
    /// Logs every frame's cost to <paramref name="frameLogPath"/> (CSV, written when the window closes) and
    /// records the 3D view's draw lists to <paramref name="drawListPath"/>; either may be null. The window
    /// then runs uncapped at a fixed 1/60 s step, so that a run is the same frames every time (benchmarks).
    /// </summary>
    public void StartFrameLog(string? frameLogPath, string? drawListPath)
    {
        DrawListRecorder? recorder = null;
        try
        {
            if (drawListPath is not null) recorder = new DrawListRecorder(File.Create(drawListPath), GetScreenWidth(), GetScreenHeight(), Multisampled);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Draw lists cannot be recorded to {drawListPath}: {ex.Message}");
        }
        _frameLog = new FrameLog(frameLogPath, recorder);
        _scene.AfterBuild = (queue, lightViewProj, shadowSize) => _frameLog.Built(_lastEngine!, queue, lightViewProj, shadowSize);
        ClearWindowState(ConfigFlags.VSyncHint);
        SetTargetFPS(0);
    }

    private void FinishFrameLog()
    {
        if (_frameLog is null) return;
        try
        {
            _frameLog.Finish(Renderer, Process.GetCurrentProcess().PeakWorkingSet64);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The frame log cannot be written: {ex.Message}");
        }
        _frameLog = null;
        _scene.AfterBuild = null;
    }

    /// <summary>Between the 3D view and the UI: with the frame log on, waits for the GL and marks the time.</summary>
    private void ViewDrawn()
    {
        if (_frameLog is null) return;
        GlFinish.Wait();
        _frameLog.ViewDrawn(_scene.StaticShadowRedraws);
    }

    /// <summary>Times the frame that starts now; returns the step the engine is to advance by.</summary>
    private float TrackFrameTime(GameEngine engine, float dt)
    {
        if (_frameLog is null)
        {
            TrackMeanFrameTime(engine, dt);
            return dt;
        }
        _frameLog.FrameStart(engine);
        TrackMeanFrameTime(engine, dt);
        return FrameLog.Step;
    }

    // Measures every frame; with --verbose, logs a line every five seconds so slow drivers show up.
    private void TrackMeanFrameTime(GameEngine engine, float dt)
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
