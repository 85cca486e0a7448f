using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>
/// The state the game's rules keep for the whole program, outliving every scene and shared by
/// all instances: the one-per-type singleton slots. A program runs one engine, so its engine
/// holds them and engines side by side (tests) keep theirs apart. The only state kept in real
/// statics is the ad handlers' registration, per ad network (MyAds).
/// </summary>
public sealed class ProgramState
{
    /// <summary>The registered live instance of each singleton type (MyAds, Level, Race).</summary>
    public Dictionary<Type, Component> Singletons { get; } = [];

    public static ProgramState Of(GameEngine engine) => engine.Services.GetOrAdd(() => new ProgramState());
}
