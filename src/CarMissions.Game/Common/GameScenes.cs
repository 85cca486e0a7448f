namespace CarMissions.Game;

/// <summary>Build indices and names of the game's scenes; <see cref="SceneGraph"/> registers their builders.</summary>
public static class GameScenes
{
    public const int MainMenu = 0;
    public const int MissionSelect = 1;
    public const int Garage = 2;
    public const int Mission = 3;
    public const string Settings = "Settings";
    public const string Shop = "PurchaseCoins";
    public const string Records = "Records";
}
