using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>What the app switched on for one run.</summary>
public sealed class GameSwitches
{
    /// <summary>The app's --autopilot flag and the script command.</summary>
    public bool Autopilot { get; set; }

    /// <summary>The developer capture keys (X and S), off unless the app was started with its developer switch.</summary>
    public bool DeveloperTools { get; set; }
}

/// <summary>The game's services, held by the engine they run in.</summary>
public static class GameServices
{
    extension(GameEngine engine)
    {
        /// <summary>The settings the game reads; the host sets them at start-up, empty until then.</summary>
        public ServiceSettings ServiceSettings
        {
            get => engine.Services.GetOrAdd(() => new ServiceSettings());
            set => engine.Services.Set(value);
        }

        public GameSwitches Switches => engine.Services.GetOrAdd(() => new GameSwitches());

        /// <summary>The content installed last; null before any install.</summary>
        public InstalledContent? InstalledContent => engine.Services.TryGet<InstalledContent>();
    }
}
