namespace CarMissions.Engine.Hosting;

/// <summary>Something that acts once per frame around the engine tick (a script, a recorder).</summary>
public interface IFrameDriver
{
    /// <summary>After input is read and before the tick; may feed input or ask to stop.</summary>
    void BeforeTick(GameEngine engine, IFrameBackend backend);

    /// <summary>After the frame is drawn.</summary>
    void AfterRender(GameEngine engine, IFrameBackend backend);

    /// <summary>Set when the driver is finished: the host stops with this exit code.</summary>
    int? ExitCode { get; }

    /// <summary>The seconds this frame must last instead of the backend's (a replay); null to keep them.</summary>
    float? FrameTime => null;
}

/// <summary>The engine loop, the same in the window and headless.</summary>
public sealed class GameHost
{
    private readonly GameEngine _engine;
    private readonly IFrameBackend _backend;

    private readonly TimeProvider _time;

    public GameHost(GameEngine engine, IFrameBackend backend, TimeProvider? time = null)
    {
        _engine = engine;
        _backend = backend;
        _time = time ?? WallClock.System;
        engine.SceneLoadRequested += name =>
        {
            _loadAskedAt ??= _time.GetTimestamp();
            _loadAsked = name;
        };
    }

    private long? _loadAskedAt;
    private string? _loadAsked;

    /// <summary>Stop after this many frames (0: run until closed or quit).</summary>
    public long MaxFrames { get; init; }

    /// <summary>Write the last frame here when the loop ends (window only).</summary>
    public string? FinalScreenshot { get; init; }

    public IFrameDriver? Driver { get; init; }

    public long FramesRun { get; private set; }

    /// <summary>Seconds of real time from the start of the loop to the first drawn frame.</summary>
    public double FirstFrameSeconds { get; private set; }

    /// <summary>
    /// Milliseconds from the last asked-for scene load (a click) to the first frame drawn after the new
    /// scene's first update, when its objects have started; null before any such load.
    /// </summary>
    public double? LastLoadToFirstFrameMs { get; private set; }

    /// <summary>Raised once, right after the first frame is drawn.</summary>
    public event Action? FirstFrameDrawn;

    public int Run()
    {
        var started = _time.GetTimestamp();
        var exit = 0;
        while (!_engine.QuitRequested && !_backend.ShouldClose)
        {
            var dt = _backend.BeginFrame(_engine);
            if (_backend.PollFocusChange(out var focused)) _engine.SetAppPaused(!focused);
            Driver?.BeforeTick(_engine, _backend);
            if (Driver?.ExitCode is { } early)
            {
                exit = early;
                break;
            }
            _engine.Tick(Driver?.FrameTime ?? dt);
            _backend.Render(_engine);
            if (FramesRun == 0)
            {
                FirstFrameSeconds = _time.GetElapsedTime(started).TotalSeconds;
                FirstFrameDrawn?.Invoke();
            }
            FramesRun++;
            if (_loadAskedAt is { } asked && _engine.ActiveSceneStarted && _engine.ActiveScene.Name == _loadAsked)
            {
                LastLoadToFirstFrameMs = _time.GetElapsedTime(asked).TotalMilliseconds;
                _loadAskedAt = null;
                _engine.Log.Info($"Scene {_loadAsked} drawn {LastLoadToFirstFrameMs:F0} ms after it was asked for");
            }
            Driver?.AfterRender(_engine, _backend);
            if (Driver?.ExitCode is { } code)
            {
                exit = code;
                break;
            }
            if (MaxFrames > 0 && FramesRun >= MaxFrames) break;
        }
        if (FinalScreenshot is { } path)
        {
            if (_backend.SaveScreenshot(path)) _engine.Log.Info($"Screenshot written: {path}");
            else _engine.Log.Warning($"No screenshot written to {path}: nothing is drawn headless");
        }
        return exit;
    }
}
