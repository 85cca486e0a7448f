using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CarMissions.Engine.Hosting;

/// <summary>
/// The native window: reads raylib's input into the engine before each frame, then draws the 3D
/// view and the UI. Esc belongs to the game (pause menus), so only the close button ends it.
/// </summary>
public sealed class RaylibWindow : IFrameBackend
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    private readonly DebugLog _log;
    private readonly RaylibSceneRenderer _scene;
    private readonly RaylibUiRenderer _ui;
    private readonly TouchTracker _touches = new();
    private readonly List<(int, Vector2)> _fingers = [];
    private RaylibAudio? _audio;
    private GameEngine? _lastEngine;
    private string? _captureTo;
    private bool _captureOk;
    private bool _focused = true;
    private bool _focusChanged;
    private bool _disposed;
    private readonly Stopwatch _frameClock = Stopwatch.StartNew();
    private double _statsSince;
    private double _statsWorst;
    private int _statsFrames;
    private TimeSpan _statsCpu;

    /// <param name="contentDirectory">Where picture sprites are read from; the engine's content folder when null.</param>
    /// <param name="msaa">Allow 4x multisampling (smooth edges); it is left off on software GL drivers.</param>
    public RaylibWindow(int width, int height, bool fullscreen, DebugLog log, string title = "Car Missions",
        string? contentDirectory = null, bool msaa = true)
    {
        _log = log;
        RaylibLogBridge.Install(log);
        // CARMISSIONS_MSAA=on|off overrides the choice made from the driver.
        var forced = Environment.GetEnvironmentVariable("CARMISSIONS_MSAA")?.Trim().ToLowerInvariant();
        var wantMsaa = msaa && forced != "off";
        // The window opens plain first: raylib keeps config flags across a reopen, so only
        // adding multisampling afterwards works. Software GL (llvmpipe, softpipe) pays for every
        // sample on the CPU, about three times the work of a plain frame, so it stays plain there.
        Open(width, height, fullscreen, title, false);
        Renderer = RaylibLogBridge.Renderer ?? "unknown";
        if (wantMsaa && (forced == "on" || !IsSoftwareRenderer(Renderer)))
        {
            CloseWindow();
            if (!TryOpen(width, height, fullscreen, title, true))
            {
                wantMsaa = false;
                Open(width, height, fullscreen, title, false);
            }
        }
        else wantMsaa = false;
        Multisampled = wantMsaa;
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(320, 180);
        SetTargetFPS(60);
        _scene = new RaylibSceneRenderer(log);
        _ui = new RaylibUiRenderer(log, contentDirectory ?? Path.Combine(AppContext.BaseDirectory, "content"));
        _log.Info($"Window open: {GetScreenWidth()}x{GetScreenHeight()}{(fullscreen ? " fullscreen" : "")} on {Renderer}, MSAA {(Multisampled ? "4x" : "off")}");
    }

    private static void Open(int width, int height, bool fullscreen, string title, bool msaa)
    {
        if (TryOpen(width, height, fullscreen, title, msaa)) return;
        RaylibLogBridge.Uninstall();
        throw new InvalidOperationException("The window could not be opened (is there a display?)");
    }

    private static bool TryOpen(int width, int height, bool fullscreen, string title, bool msaa)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (fullscreen) flags |= ConfigFlags.FullscreenMode;
        SetConfigFlags(flags);
        RaylibLogBridge.ListenForRenderer(true);
        InitWindow(Math.Max(320, width), Math.Max(180, height), title);
        RaylibLogBridge.ListenForRenderer(false);
        return IsWindowReady();
    }

    /// <summary>The GL renderer string the driver reported, e.g. "llvmpipe (LLVM 15.0.7, 256 bits)".</summary>
    public string Renderer { get; }

    /// <summary>Whether the window draws with 4x multisampling.</summary>
    public bool Multisampled { get; }

    /// <summary>Mesa's CPU rasterisers; multisampling is not worth its cost on them.</summary>
    public static bool IsSoftwareRenderer(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase);

    public bool IsHeadless => false;

    public bool ShouldClose => WindowShouldClose();

    /// <summary>Frames per second the window waits for; 0 runs as fast as it can (benchmarks).</summary>
    public int TargetFps
    {
        set => SetTargetFPS(value);
    }

    /// <summary>Mesh renderers drawn and culled in the last frame.</summary>
    public (int Drawn, int Culled) SceneStats => _scene.Stats;

    public float BeginFrame(GameEngine engine)
    {
        var dt = GetFrameTime();
        TrackFrameTime(engine, dt);
        dt = dt <= 0 ? 1f / 60f : Math.Min(dt, 0.25f);

        var w = GetScreenWidth();
        var h = GetScreenHeight();
        if (w > 0 && h > 0)
        {
            engine.ScreenWidth = w;
            engine.ScreenHeight = h;
        }

        var focused = (bool)IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            _focusChanged = true;
        }

        ReadInput(engine.Input, h);
        _audio?.Pump();
        return dt;
    }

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

    private void ReadInput(InputState input, int screenHeight)
    {
        foreach (var (key, rk) in KeyMap)
        {
            var down = IsKeyDown(rk);
            // A tap that began and ended between two frames still counts as a press.
            if (!down && IsKeyPressed(rk)) input.SetKey(key, true);
            input.SetKey(key, down);
        }

        var mouse = GetMousePosition();
        var delta = GetMouseDelta();
        input.MousePresent = true;
        input.SetMouse(new Vector2(mouse.X, screenHeight - mouse.Y), new Vector2(delta.X, -delta.Y), GetMouseWheelMove());
        for (var b = 0; b < 3; b++)
        {
            var rb = (MouseButton)b;
            var down = IsMouseButtonDown(rb);
            if (!down && IsMouseButtonPressed(rb)) input.SetMouseButton(b, true);
            input.SetMouseButton(b, down);
        }

        // The desktop reports the mouse as touch point 0 while a button is held; only real fingers count.
        _fingers.Clear();
        var count = GetTouchPointCount();
        for (var i = 0; i < count; i++)
        {
            var p = GetTouchPosition(i);
            if (count == 1 && Vector2.Distance(p, mouse) < 0.5f) continue;
            _fingers.Add((GetTouchPointId(i), new Vector2(p.X, screenHeight - p.Y)));
        }
        input.SetTouches(_touches.Update(_fingers));

        var pad = input.Gamepad;
        pad.Connected = IsGamepadAvailable(0);
        if (pad.Connected)
        {
            pad.LeftStick = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), -GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            pad.RightStick = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.RightX), -GetGamepadAxisMovement(0, GamepadAxis.RightY));
            // Triggers rest at -1 and run to 1.
            pad.LeftTrigger = Math.Clamp((GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1) / 2, 0, 1);
            pad.RightTrigger = Math.Clamp((GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1) / 2, 0, 1);
            pad.A = IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
            pad.B = IsGamepadButtonDown(0, GamepadButton.RightFaceRight);
            pad.X = IsGamepadButtonDown(0, GamepadButton.RightFaceLeft);
            pad.Start = IsGamepadButtonDown(0, GamepadButton.MiddleRight);
            pad.PressedA |= IsGamepadButtonPressed(0, GamepadButton.RightFaceDown);
            pad.PressedB |= IsGamepadButtonPressed(0, GamepadButton.RightFaceRight);
            pad.PressedStart |= IsGamepadButtonPressed(0, GamepadButton.MiddleRight);
        }
        else
        {
            pad.LeftStick = pad.RightStick = Vector2.Zero;
            pad.LeftTrigger = pad.RightTrigger = 0;
            pad.A = pad.B = pad.X = pad.Start = false;
        }

        var typed = "";
        for (var c = GetCharPressed(); c > 0; c = GetCharPressed()) typed += char.ConvertFromUtf32(c);
        input.TypedText = typed;
    }

    public void Render(GameEngine engine)
    {
        _lastEngine = engine;
        BeginDrawing();
        _scene.Prepare(engine, out var lightViewProj);
        ClearBackground(RaylibUiRenderer.ToRaylib(engine.Lighting.Sky));
        _scene.DrawView(engine, lightViewProj);
        _ui.Draw(engine.Ui.BuildDrawList());
        if (_captureTo is { } path)
        {
            _captureTo = null;
            var image = LoadImageFromScreen();
            _captureOk = ExportImage(image, path);
            UnloadImage(image);
        }
        EndDrawing();
    }

    /// <summary>
    /// Writes the last frame as PNG. The frame is drawn once more and read back before it is
    /// shown, since a swapped-out back buffer holds nothing reliable.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        if (_lastEngine is null || _disposed) return false;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Screenshot folder for {path} cannot be made: {ex.Message}");
            return false;
        }
        _captureTo = path;
        _captureOk = false;
        Render(_lastEngine);
        return _captureOk;
    }

    public bool PollFocusChange(out bool focused)
    {
        focused = _focused;
        if (!_focusChanged) return false;
        _focusChanged = false;
        return true;
    }

    /// <summary>The real audio device, or silence with one warning when there is none.</summary>
    public IAudio CreateAudio(DebugLog log)
    {
        var audio = RaylibAudio.Create(log);
        _audio = audio as RaylibAudio;
        return audio;
    }

    /// <summary>Opens an http(s) link in the desktop's browser without going through a shell.</summary>
    public static void OpenUrl(string url)
    {
        try
        {
            var start = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(url) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { ArgumentList = { url }, UseShellExecute = false };
            using var _ = Process.Start(start);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            GameEngine.Current.Log.Warning($"Could not open the browser: {ex.Message}");
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _scene.Dispose();
        _ui.Dispose();
        CloseWindow();
        RaylibLogBridge.Uninstall();
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        string[] digits = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            var name = key.ToString();
            if (name.Length == 2 && name[0] == 'D' && char.IsDigit(name[1])) name = digits[name[1] - '0'];
            if (Enum.TryParse<KeyboardKey>(name, out var rk)) map.Add((key, rk));
        }
        return [.. map];
    }
}
