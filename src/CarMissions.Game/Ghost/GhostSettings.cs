using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>The player's ghost setting: whether the best run is drawn in races. On unless turned off.</summary>
public static class GhostSettings
{
    public const string ShownKey = "ghostShown";

    public static bool Shown(GameEngine engine) => engine.Prefs.GetInt(ShownKey, 1) != 0;

    public static void SetShown(GameEngine engine, bool shown) => engine.Prefs.SetInt(ShownKey, shown ? 1 : 0);
}
