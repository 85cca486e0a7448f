using System.Numerics;
using CarMissions.Engine;
using CarMissions.Engine.Hosting;

namespace CarMissions.App.Scripting;

/// <summary>
/// Plays a script as a player would, one command at a time, between frames. A command that
/// cannot be carried out stops the run with a message naming the line and exit code 2.
/// </summary>
public sealed class ScriptRunner : IFrameDriver
{
    public const int FailureExitCode = 2;

    private readonly List<ScriptCommand> _commands;
    private readonly string _fileName;
    private readonly TextWriter _out;
    private readonly TextWriter _err;
    private readonly Action<bool>? _setAutopilot;
    private int _next;
    private float _waitLeft;
    private HoldCommand? _hold;
    private float _holdLeft;
    private DragCommand? _drag;
    private float _dragDone;
    private Vector2 _dragLast;
    private readonly HashSet<Key> _pressed = [];
    private ClickWhenCommand? _clickWhen;
    private float _clickWhenLeft;
    private string? _pendingScreenshot;
    private Scene? _sceneAtClick;
    private FrameCommand? _replay;
    private int _replayLeft;

    public ScriptRunner(List<ScriptCommand> commands, string fileName, TextWriter output, TextWriter error, Action<bool>? setAutopilot)
    {
        _commands = commands;
        _fileName = fileName;
        _out = output;
        _err = error;
        _setAutopilot = setAutopilot;
    }

    public int? ExitCode { get; private set; }

    /// <summary>The seconds a recorded frame lasted, while one plays.</summary>
    public float? FrameTime { get; private set; }

    /// <summary>A button the script pressed this frame (a recorder keeps it).</summary>
    public event Action<string>? Clicked;

    public bool Finished => _next >= _commands.Count && _waitLeft <= 0 && _hold is null && _drag is null && _clickWhen is null && _replayLeft == 0;

    public void BeforeTick(GameEngine engine, IFrameBackend backend)
    {
        FrameTime = null;
        if (_replayLeft > 0)
        {
            PlayFrame(engine);
            return;
        }
        var dt = backend.FixedFrameTime ?? Math.Max(engine.Clock.UnscaledDeltaTime, 1f / 240f);
        FeedHeld(engine, dt);
        if (_waitLeft > 0)
        {
            _waitLeft -= dt;
            return;
        }
        if (_hold is not null || _drag is not null) return;
        if (_clickWhen is { } cw)
        {
            var shown = engine.Ui.FindButton(cw.Button);
            // Pressed through the pointer as soon as it shows and nothing covers it.
            if (shown is { Interactable: true, IsActiveAndEnabled: true } && engine.ActiveSceneStarted && engine.Ui.Tap(shown) is null)
            {
                _clickWhen = null;
                engine.Log.Info($"script: click {cw.Button}");
                return;
            }
            _clickWhenLeft -= dt;
            if (_clickWhenLeft > 0) return;
            _clickWhen = null;
        }
        if (_sceneAtClick is not null)
        {
            // A click that loaded a scene: let its first frame run, so what it builds on start is there.
            var changed = _sceneAtClick != engine.ActiveScene;
            _sceneAtClick = null;
            if (changed) return;
        }

        while (_next < _commands.Count && ExitCode is null)
        {
            var cmd = _commands[_next++];
            if (!Execute(engine, backend, cmd)) return;
        }
        if (_next >= _commands.Count && ExitCode is null && Finished) ExitCode = 0;
    }

    public void AfterRender(GameEngine engine, IFrameBackend backend)
    {
        if (_pendingScreenshot is null) return;
        var path = _pendingScreenshot;
        _pendingScreenshot = null;
        if (backend.SaveScreenshot(path)) _out.WriteLine($"screenshot {path}");
        else _out.WriteLine($"screenshot {path} skipped: nothing is drawn headless");
    }

    /// <summary>Runs one command; false when the script must let frames pass before the next.</summary>
    private bool Execute(GameEngine engine, IFrameBackend backend, ScriptCommand cmd)
    {
        switch (cmd)
        {
            case ClickCommand c:
            {
                if (!engine.ActiveSceneStarted)
                {
                    // The scene's start hooks have not run yet: what a button acts on may not be there.
                    _next--;
                    return false;
                }
                var button = engine.Ui.FindButton(c.Button);
                if (button is null) return Fail(c, $"no button named '{c.Button}' on this screen");
                // Through the pointer and the hit test, as a player: a covered button is not pressed.
                if (engine.Ui.Tap(button) is { } missed) return Fail(c, $"button '{c.Button}' {missed}");
                _sceneAtClick = engine.ActiveScene;
                engine.Log.Info($"script: click {c.Button}");
                Clicked?.Invoke(c.Button);
                // A click acts within its frame; the next command sees the result.
                return false;
            }
            case ClickWhenCommand cw:
                _clickWhen = cw;
                _clickWhenLeft = cw.Seconds;
                return false;
            case WaitCommand w:
                _waitLeft = w.Seconds;
                return false;
            case HoldCommand h:
                _hold = h;
                _holdLeft = h.Seconds;
                FeedHeld(engine, 0);
                return false;
            case PressCommand p:
                foreach (var key in p.Keys)
                {
                    if (p.Down) _pressed.Add(key);
                    else if (_pressed.Remove(key)) engine.Input.SetKey(key, false);
                }
                FeedHeld(engine, 0);
                return true;
            case DragCommand d:
                _drag = d;
                _dragDone = 0;
                FeedHeld(engine, 0);
                return false;
            case AutopilotCommand a:
                if (_setAutopilot is null) return Fail(a, "this game has no autopilot");
                _setAutopilot(a.On);
                return true;
            case ScreenshotCommand s:
                _pendingScreenshot = s.Path;
                return false;
            case ExpectSceneCommand e:
            {
                var scene = engine.ActiveScene;
                var ok = int.TryParse(e.Scene, out var index) ? scene.BuildIndex == index : string.Equals(scene.Name, e.Scene, StringComparison.OrdinalIgnoreCase);
                return ok || Fail(e, $"expected scene {e.Scene} but {scene.Name} ({scene.BuildIndex}) is loaded");
            }
            case ButtonsCommand:
                _out.WriteLine($"buttons on {engine.ActiveScene.Name}: {string.Join(' ', engine.Ui.ClickableButtons().Distinct().Order(StringComparer.Ordinal))}");
                return true;
            case QuitCommand:
                ExitCode = 0;
                return false;
            case FrameCommand f:
                _replay = f;
                _replayLeft = f.Count;
                return PlayFrame(engine);
        }
        return true;
    }

    /// <summary>One recorded frame: its input over the backend's, its length, and its click (no extra frame after it, unlike a click line).</summary>
    private bool PlayFrame(GameEngine engine)
    {
        var f = _replay!;
        var first = _replayLeft == f.Count;
        _replayLeft--;
        f.Frame.Apply(engine.Input);
        FrameTime = f.Frame.Seconds;
        if (first && f.Frame.Click is { } name)
        {
            var button = engine.Ui.FindButton(name);
            if (button is null) return Fail(f, $"no button named '{name}' on this screen");
            // The same press as a click line: a covered button is not pressed on replay either.
            if (engine.Ui.Tap(button) is { } missed) return Fail(f, $"button '{name}' {missed}");
            engine.Log.Info($"script: click {name}");
        }
        return false;
    }

    private void FeedHeld(GameEngine engine, float dt)
    {
        // Fed every frame: the window writes the real keyboard over the input first.
        foreach (var key in _pressed) engine.Input.SetKey(key, true);
        if (_hold is { } h)
        {
            if (_holdLeft > 0)
            {
                foreach (var key in h.Keys) engine.Input.SetKey(key, true);
                _holdLeft -= dt;
            }
            else
            {
                foreach (var key in h.Keys)
                {
                    if (!_pressed.Contains(key)) engine.Input.SetKey(key, false);
                }
                _hold = null;
            }
        }
        if (_drag is { } d)
        {
            var t = d.Seconds <= 0 ? 1f : Math.Clamp(_dragDone / d.Seconds, 0, 1);
            var from = ToScreen(engine, d.X1, d.Y1);
            var to = ToScreen(engine, d.X2, d.Y2);
            var p = Vector2.Lerp(from, to, t);
            engine.Input.SetMouse(p, _dragDone == 0 ? Vector2.Zero : p - _dragLast, 0);
            _dragLast = p;
            if (_dragDone > d.Seconds)
            {
                engine.Input.SetMouseButton(0, false);
                _drag = null;
            }
            else
            {
                engine.Input.SetMouseButton(0, true);
                _dragDone += Math.Max(dt, 1e-4f);
            }
        }
    }

    /// <summary>Screen fractions (0..1 from the top-left) to engine pixels (y up).</summary>
    private static Vector2 ToScreen(GameEngine engine, float x, float y) =>
        new(x * engine.ScreenWidth, (1 - y) * engine.ScreenHeight);

    private bool Fail(ScriptCommand cmd, string why)
    {
        _err.WriteLine($"{_fileName}:{cmd.Line}: {why}: {cmd.Text}");
        ExitCode = FailureExitCode;
        return false;
    }
}
