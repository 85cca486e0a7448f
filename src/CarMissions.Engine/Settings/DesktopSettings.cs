namespace CarMissions.Engine;

/// <summary>The colours of the gates and the HUD: the usual ones, or a set that tells good from bad without red and green.</summary>
public enum ColourPalette
{
    Standard,
    ColourBlind,
}

public enum DisplayMode
{
    Windowed,
    Borderless,
    Fullscreen,
}

/// <summary>
/// The desktop's own settings (sound mix, display), kept in settings.json beside the other config rather
/// than in the progress store. Change a value, then call <see cref="Commit"/> to store it.
/// </summary>
public sealed class DesktopSettings
{
    public static readonly int[] FrameCaps = [30, 60, 120, 0];
    // Above 1 the screens, laid out for 1280 x 720, would no longer fit a 16:9 window.
    public static readonly float[] UiScales = [0.8f, 0.9f, 1f];

    public const float MinUiScale = 0.8f;
    public const float MaxUiScale = 1f;

    public float MusicVolume { get; set; } = 0.6f;
    public float EffectsVolume { get; set; } = 1f;
    public bool Muted { get; set; }

    public DisplayMode DisplayMode { get; set; } = DisplayMode.Windowed;

    /// <summary>The window's size when windowed.</summary>
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool VSync { get; set; } = true;

    /// <summary>Frames a second at most; 0 is unlimited.</summary>
    public int FrameCap { get; set; } = 60;
    public float UiScale { get; set; } = 1f;

    /// <summary>The driving controls: keys, gamepad inputs, dead zone and steering sensitivity.</summary>
    public ActionMap Controls { get; private set; } = ActionMap.Defaults();

    public ColourPalette Palette { get; set; } = ColourPalette.Standard;

    /// <summary>Open the pause menu when the window loses focus during a mission.</summary>
    public bool PauseOnFocusLoss { get; set; } = true;

    /// <summary>Races draw the best run as a see-through ghost car (the file's "ghost" section).</summary>
    public bool GhostShown { get; set; } = true;

    /// <summary>Raised by <see cref="Commit"/>: the file is written and the window applies what changed.</summary>
    public event Action<DesktopSettings>? Changed;

    public void Commit() => Changed?.Invoke(this);

    public DesktopSettings Clone()
    {
        var c = (DesktopSettings)MemberwiseClone();
        c.Changed = null;
        c.Controls = Controls.Clone();
        return c;
    }

    /// <summary>The next value in a fixed list, wrapping round; the first when the current one is not in it.</summary>
    public static T Next<T>(IReadOnlyList<T> values, T current)
    {
        var i = -1;
        for (var k = 0; k < values.Count; k++)
        {
            if (EqualityComparer<T>.Default.Equals(values[k], current)) i = k;
        }
        return values[(i + 1) % values.Count];
    }
}
