using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game;

/// <summary>
/// The main menu's attract show: a mission driven by the autopilot behind the menu while nobody
/// plays. While it runs the store holds its writes aside and analytics hears nothing, so the show
/// leaves no trace; the autopilot and analytics come back as they were.
/// </summary>
public static class AttractShows
{
    /// <summary>The mission of show <paramref name="show"/>: races and challenges in turn, through their numbers.</summary>
    public static (levelsType Type, int Number) MissionOf(int show) =>
        show % 2 == 0 ? (levelsType.Race, show / 2 % MissionCounts.Races + 1) : (levelsType.Challenges, show / 2 % MissionCounts.Levels + 1);

    /// <summary>Starts a show (or the next one); false when this store cannot hold writes aside.</summary>
    public static bool Begin(GameEngine engine)
    {
        if (engine.Prefs is not SandboxPreferencesStore store) return false;
        var state = AttractState.Of(engine);
        if (!state.Active)
        {
            store.Sandboxed = true;
            state.SavedAutopilot = engine.Switches.Autopilot;
            state.SavedAnalytics = engine.ServiceHub.Analytics;
            engine.ServiceHub.Analytics = new NullAnalytics();
            engine.Switches.Autopilot = true;
            state.Active = true;
        }
        var (type, number) = MissionOf(state.Shows++);
        engine.Log.Info($"Attract show: {type} {number}");
        var stats = new UserStatistics(engine);
        stats.SetChoosedLevetType(type);
        if (type == levelsType.Race) stats.SetChoosedRace(number);
        else stats.SetChoosedLevel(number);
        engine.LoadScene(GameScenes.Mission);
        return true;
    }

    /// <summary>Back to the menu; the store stays aside until the menu has started (its start writes too), then <see cref="Finish"/>.</summary>
    public static void Leave(GameEngine engine)
    {
        engine.Log.Info("Attract show ends");
        engine.LoadScene(GameScenes.MainMenu);
    }

    /// <summary>Drops everything the show wrote and gives back the autopilot and analytics.</summary>
    public static void Finish(GameEngine engine)
    {
        var state = AttractState.Of(engine);
        if (!state.Active) return;
        if (engine.Prefs is SandboxPreferencesStore store) store.Sandboxed = false;
        engine.Switches.Autopilot = state.SavedAutopilot;
        if (state.SavedAnalytics is not null) engine.ServiceHub.Analytics = state.SavedAnalytics;
        state.SavedAnalytics = null;
        state.Active = false;
    }
}
