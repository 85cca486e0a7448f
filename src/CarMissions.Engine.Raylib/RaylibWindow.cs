using static Raylib_cs.Raylib;

namespace CarMissions.Engine.Hosting;

/// <summary>
/// The native window: reads raylib's input into the engine before each frame, then draws the 3D
/// view and the UI. Esc belongs to the game (pause menus), so only the close button ends it.
/// </summary>
public sealed partial class RaylibWindow : IFrameBackend
{
    private readonly DebugLog _log;
    private readonly RaylibSceneRenderer _scene;
    private readonly RaylibUiRenderer _ui;
    private readonly UiFonts _fonts;
    private RaylibAudio? _audio;
    private GameEngine? _lastEngine;
    private bool _focused = true;
    private bool _focusChanged;
    private bool _disposed;

    public bool IsHeadless => false;

    public bool ShouldClose => WindowShouldClose();

    /// <summary>Frames per second the window waits for; 0 runs as fast as it can (benchmarks).</summary>
    public int TargetFps
    {
        set => SetTargetFPS(value);
    }

    /// <summary>How far the 3D view reaches, as a multiple of each scene's own far plane and fog.</summary>
    public float ViewDistance
    {
        set => _scene.ViewDistance = value;
    }

    /// <summary>Mesh renderers drawn and culled in the last frame.</summary>
    public (int Drawn, int Culled) SceneStats => _scene.Stats;

    public float BeginFrame(GameEngine engine)
    {
        var dt = GetFrameTime();
        dt = TrackFrameTime(engine, dt);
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

        ReadDisplayKeys();
        engine.Input.WindowFocused = focused;
        ReadInput(engine.Input, h);
        _audio?.Pump();
        return dt;
    }

    public void Render(GameEngine engine)
    {
        _lastEngine = engine;
        if (IsWindowMinimized())
        {
            // Nothing to see: skip drawing, keep the events coming, and sleep instead of spinning.
            PollInputEvents();
            WaitTime(0.1);
            return;
        }
        _fonts.Upload(_log);
        BeginDrawing();
        _scene.Prepare(engine, out var lightViewProj);
        ClearBackground(RaylibUiRenderer.ToRaylib(engine.Lighting.Sky));
        _scene.DrawView(engine, lightViewProj);
        ViewDrawn();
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

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        FinishFrameLog();
        _scene.Dispose();
        _ui.Dispose();
        CloseWindow();
        RaylibLogBridge.Uninstall();
    }
}
