using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game;

/// <summary>
/// Whether the mission on screen is the main menu's attract show, which must leave no trace:
/// what may store anything (the ghost, the cash counter) asks here first. <see cref="AttractShows"/> runs the shows.
/// </summary>
public sealed class AttractState
{
    public bool Active { get; internal set; }

    /// <summary>How many shows have begun in this run; picks the next mission.</summary>
    public int Shows { get; internal set; }

    internal bool SavedAutopilot { get; set; }
    internal IAnalytics? SavedAnalytics { get; set; }

    public static AttractState Of(GameEngine engine) => engine.Services.GetOrAdd(() => new AttractState());
}
