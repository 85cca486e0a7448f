namespace CarMissions.Engine;

/// <summary>What a host hands the engine when it makes one.</summary>
public sealed class EngineOptions
{
    public DebugLog? Log { get; init; }
    public IPreferencesStore? Prefs { get; init; }
    public IPlatformServices? Platform { get; init; }
    public IAudio? Audio { get; init; }
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;

    /// <summary>The data folder (store, log, captures); null when nothing may be written.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The folder holding content files (levels, tracks, cars).</summary>
    public string ContentDirectory { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    public bool Headless { get; init; } = true;

    /// <summary>The desktop settings (sound mix, display) from settings.json; defaults in tests.</summary>
    public DesktopSettings Settings { get; init; } = new();
}
