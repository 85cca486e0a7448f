using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>Whether the mission on screen is the main menu's attract show, which must leave nothing behind.</summary>
public sealed class AttractState
{
    public bool Active { get; set; }

    public static AttractState Of(GameEngine engine) => engine.Services.GetOrAdd(() => new AttractState());
}
