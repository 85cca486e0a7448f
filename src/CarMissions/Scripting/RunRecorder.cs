using CarMissions.Engine;
using CarMissions.Engine.Hosting;
using CarMissions.Game;

namespace CarMissions.App.Scripting;

/// <summary>
/// Writes what the player did, frame by frame, as a script the script runner plays back: one
/// "frame" line per frame (equal frames in a row share a line) and the autopilot's switches.
/// </summary>
public sealed class RunRecorder : IDisposable
{
    private readonly TextWriter _writer;
    private InputFrame? _captured;
    private string? _click;
    private string? _pending;
    private int _pendingCount;
    private bool? _autopilot;

    public RunRecorder(TextWriter writer, string replayFlags, int width, int height)
    {
        _writer = writer;
        _writer.WriteLine("# Car Missions run recording: one line per frame, played back by --script");
        _writer.WriteLine($"# recorded at {width}x{height}; replay with: {replayFlags}".TrimEnd());
    }

    /// <summary>A button the script pressed in this frame.</summary>
    public void NoteClick(string button) => _click = button;

    /// <summary>Before the tick: the input the game is about to see.</summary>
    public void Capture(GameEngine engine)
    {
        var on = engine.Switches.Autopilot;
        if (_autopilot != on)
        {
            Flush();
            _writer.WriteLine(on ? "autopilot on" : "autopilot off");
            _autopilot = on;
        }
        _captured = InputFrame.Capture(engine.Input, 0, _click);
        _click = null;
    }

    /// <summary>After the frame: how long it lasted, so the line is complete.</summary>
    public void Complete(GameEngine engine)
    {
        if (_captured is null) return;
        var line = (_captured with { Seconds = engine.Clock.UnscaledDeltaTime }).ToLine();
        _captured = null;
        if (line == _pending && !line.Contains(" click=", StringComparison.Ordinal))
        {
            _pendingCount++;
            return;
        }
        Flush();
        _pending = line;
        _pendingCount = 1;
    }

    private void Flush()
    {
        if (_pending is null) return;
        // The repeat goes right after the seconds: "frame 0.016666668 x12 keys=W".
        var line = _pending;
        if (_pendingCount > 1)
        {
            var cut = line.IndexOf(' ', "frame ".Length);
            line = cut < 0 ? line + " x" + _pendingCount : line[..cut] + " x" + _pendingCount + line[cut..];
        }
        _writer.WriteLine(line);
        _pending = null;
        _pendingCount = 0;
    }

    public void Dispose()
    {
        Flush();
        _writer.Dispose();
    }
}

/// <summary>The app's frame drivers in their order: the script, then the recorder, then the run hash.</summary>
public sealed class AppDriver : IFrameDriver
{
    private readonly ScriptRunner? _script;
    private readonly RunRecorder? _recorder;
    private readonly RunHash? _hash;

    public AppDriver(ScriptRunner? script, RunRecorder? recorder, RunHash? hash)
    {
        _script = script;
        _recorder = recorder;
        _hash = hash;
        if (script is not null && recorder is not null) script.Clicked += recorder.NoteClick;
    }

    public int? ExitCode => _script?.ExitCode;

    public float? FrameTime => _script?.FrameTime;

    public void BeforeTick(GameEngine engine, IFrameBackend backend)
    {
        _script?.BeforeTick(engine, backend);
        if (_script?.ExitCode is null) _recorder?.Capture(engine);
    }

    public void AfterRender(GameEngine engine, IFrameBackend backend)
    {
        _recorder?.Complete(engine);
        _hash?.AddFrame(engine);
        _script?.AfterRender(engine, backend);
    }
}
