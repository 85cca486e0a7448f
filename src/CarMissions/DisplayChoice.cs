using CarMissions.Engine;

namespace CarMissions.App;

/// <summary>How the window opens: the settings file, with this run's flags laid over it (never stored).</summary>
public readonly record struct DisplayChoice(DisplayMode Mode, int Width, int Height)
{
    public static DisplayChoice Resolve(DesktopSettings settings, AppOptions o)
    {
        var mode = o.Fullscreen ? DisplayMode.Fullscreen : o.Windowed ? DisplayMode.Windowed : settings.DisplayMode;
        return new DisplayChoice(mode, o.Width ?? settings.Width, o.Height ?? settings.Height);
    }
}
