using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CarMissions.Engine.Hosting;

public sealed partial class RaylibWindow
{
    private DesktopSettings? _settings;
    private DisplayMode _mode = DisplayMode.Windowed;
    private DisplayMode _storedMode;
    private (int W, int H) _storedSize;

    /// <summary>The display mode the window is in now.</summary>
    public DisplayMode Mode => _mode;

    /// <summary>
    /// Follows the display settings: vsync and the frame cap at once, the mode and window size whenever the
    /// stored values change. <paramref name="startMode"/> may differ from the file's for this run (a flag).
    /// </summary>
    public void UseSettings(DesktopSettings settings, DisplayMode startMode)
    {
        _settings = settings;
        _storedMode = settings.DisplayMode;
        _storedSize = (settings.Width, settings.Height);
        _mode = IsWindowFullscreen() ? DisplayMode.Fullscreen : DisplayMode.Windowed;
        ApplyTiming(settings);
        if (startMode != _mode) SetMode(startMode, settings);
        settings.Changed += OnSettingsChanged;
    }

    private void OnSettingsChanged(DesktopSettings s)
    {
        if (_disposed) return;
        ApplyTiming(s);
        // Only a change the player made moves the window: a flag's choice for this run stays otherwise.
        if (s.DisplayMode != _storedMode)
        {
            _storedMode = s.DisplayMode;
            SetMode(s.DisplayMode, s);
        }
        if ((s.Width, s.Height) != _storedSize)
        {
            _storedSize = (s.Width, s.Height);
            if (_mode == DisplayMode.Windowed) SetWindowSize(s.Width, s.Height);
        }
    }

    private static void ApplyTiming(DesktopSettings s)
    {
        if (s.VSync) SetWindowState(ConfigFlags.VSyncHint);
        else ClearWindowState(ConfigFlags.VSyncHint);
        SetTargetFPS(s.FrameCap);
    }

    private void SetMode(DisplayMode mode, DesktopSettings s)
    {
        var borderless = IsWindowState(ConfigFlags.BorderlessWindowMode);
        switch (mode)
        {
            case DisplayMode.Fullscreen:
                if (borderless) ToggleBorderlessWindowed();
                if (!IsWindowFullscreen())
                {
                    var m = GetCurrentMonitor();
                    SetWindowSize(GetMonitorWidth(m), GetMonitorHeight(m));
                    ToggleFullscreen();
                }
                break;
            case DisplayMode.Borderless:
                if (IsWindowFullscreen()) ToggleFullscreen();
                if (!borderless) ToggleBorderlessWindowed();
                break;
            default:
                if (IsWindowFullscreen()) ToggleFullscreen();
                if (borderless) ToggleBorderlessWindowed();
                SetWindowSize(s.Width, s.Height);
                break;
        }
        _mode = mode;
        _log.Info($"Display: {mode.ToString().ToLowerInvariant()} {GetScreenWidth()}x{GetScreenHeight()}");
    }

    // F11 and Alt+Enter toggle full screen, as desktop games do; the choice is stored.
    private void ReadDisplayKeys()
    {
        var alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        if (_settings is null || !(IsKeyPressed(KeyboardKey.F11) || (alt && IsKeyPressed(KeyboardKey.Enter)))) return;
        _settings.DisplayMode = _mode == DisplayMode.Windowed ? DisplayMode.Fullscreen : DisplayMode.Windowed;
        if (_settings.DisplayMode == _storedMode) SetMode(_settings.DisplayMode, _settings);
        _settings.Commit();
    }

    /// <summary>Adds mappings (already checked) to the window library's own gamepad table.</summary>
    public void AddGamepadMappings(string mappings)
    {
        var count = mappings.Split('\n').Length;
        var added = SetGamepadMappings(mappings);
        _log.Info($"Gamepad mappings: {count} added ({added})");
    }
}
