using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>The player's ghost setting, kept in the settings file's "ghost" section: whether races draw the best run.</summary>
public static class GhostSettings
{
    public static bool Shown(GameEngine engine) => engine.Options.Settings.GhostShown;

    public static void SetShown(GameEngine engine, bool shown)
    {
        engine.Options.Settings.GhostShown = shown;
        engine.Options.Settings.Commit();
    }
}
