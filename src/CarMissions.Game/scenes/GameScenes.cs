/*
 * Ties each scene's name and build index to the method that fills it, and hands these sets to the
 * engine's scene registry in one Register call.
 */
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>The scene graph: build indices and names, each with its builder.</summary>
public static class GameScenes
{
    public const int MainMenu = 0;
    public const int MissionSelect = 1;
    public const int Garage = 2;
    public const int Mission = 3;
    public const string Settings = "Settings";
    public const string Shop = "PurchaseCoins";

    public static void Register(GameEngine engine)
    {
        var r = engine.SceneRegistry;
        r.Register(MainMenu, "MainMenu", MainMenuScene.Build);
        r.Register(MissionSelect, "MissionSelect", MissionSelectScene.Build);
        r.Register(Garage, "Garage", GarageScene.Build);
        r.Register(Mission, "Mission", MissionScene.Build);
        // Settings and Shop both pass -1 instead of a build index, so only their names tell them
        // apart.
        r.Register(-1, Settings, SettingsScene.Build);
        r.Register(-1, Shop, ShopScene.Build);
    }
}
