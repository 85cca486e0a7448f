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

    /// <param name="contentDirectory">Where picture sprites are read from; the engine's content folder when null.</param>
    /// <param name="msaa">Ask for 4x multisampling (smooth edges); off for benchmarks on software drivers.</param>
    public RaylibWindow(int width, int height, bool fullscreen, DebugLog log, string title = "Car Missions",
        string? contentDirectory = null, bool msaa = true)
    {
        _log = log;
        RaylibLogBridge.Install(log);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (fullscreen) flags |= ConfigFlags.FullscreenMode;
        SetConfigFlags(flags);
        InitWindow(Math.Max(320, width), Math.Max(180, height), title);
        if (!IsWindowReady())
        {
            RaylibLogBridge.Uninstall();
            throw new InvalidOperationException("The window could not be opened (is there a display?)");
        }
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(320, 180);
        SetTargetFPS(60);
        _scene = new RaylibSceneRenderer(log);
        _ui = new RaylibUiRenderer(log, contentDirectory ?? Path.Combine(AppContext.BaseDirectory, "content"));
        _log.Info($"Window open: {GetScreenWidth()}x{GetScreenHeight()}{(fullscreen ? " fullscreen" : "")}");
    }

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
