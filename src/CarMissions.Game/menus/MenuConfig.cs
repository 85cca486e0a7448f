namespace CarMissions.Game;

/// <summary>
/// Outside-service settings the menus need. The host fills them from the settings file beside the
/// app (or the environment); the game's code carries no key and no link of its own.
/// </summary>
public static class MenuConfig
{
    /// <summary>The attribution service's API key; passed only to the service, never logged.</summary>
    public static string AttributionApiKey { get; set; } = "";

    /// <summary>The game's page in the Android app store, opened by the rate-us dialog.</summary>
    public static string StorePageLink { get; set; } = "";
}
