namespace CarMissions.Game;

/// <summary>The mission type as stored under "choosedLevetType"; the store keeps the number.</summary>
public enum levelsType
{
    /// <summary>Nothing chosen yet (an absent key).</summary>
    None = 0,
    Challenges = 1,
    Race = 2,
    Diamonds = 3,
}
