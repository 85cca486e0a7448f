namespace CarMissions.Game;

/// <summary>How many challenges and races the game has: the content, the grid, the menus and the flags all count from here.</summary>
public static class MissionCounts
{
    public const int Levels = 20;
    public const int Races = 18;
}
