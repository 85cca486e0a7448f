using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>
/// The state the game's rules keep for the whole program, outliving every scene and shared by
/// all instances: LevelManager's two flags, PauseMenu's pause flag and the one-per-type
/// singleton slots. A program runs one engine, so its engine holds them and engines side by
/// side (tests) keep theirs apart. The only state kept in real statics is the ad handlers'
/// registration, one per ad network (MyAds).
/// </summary>
public sealed class ProgramState
{
    /// <summary>LevelManager's start-calculating flag: the mission is over and the hand-off is due; cleared on a manager's start.</summary>
    public bool StartCalculate { get; set; }

    /// <summary>LevelManager's flag that the hand-off routine has been started.</summary>
    public bool CalculateIsStarted { get; set; }

    /// <summary>PauseMenu's pause flag: false when the program starts.</summary>
    public bool Pause { get; set; }

    /// <summary>The registered live instance of each singleton type (MyAds, Level, Race).</summary>
    public Dictionary<Type, Component> Singletons { get; } = [];

    public static ProgramState Of(GameEngine engine) => engine.Services.GetOrAdd(() => new ProgramState());
}
