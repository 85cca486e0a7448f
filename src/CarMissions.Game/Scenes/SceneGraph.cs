/*
 * Ties each scene to the method that builds it, in the engine's registry. Four scenes get an index
 * and a literal name; settings, shop and records share the index -1, so their GameScenes names
 * tell them apart.
 */
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>The scene graph: each build index and name with its builder.</summary>
public static class SceneGraph
{
    public static void Register(GameEngine engine)
    {
        var r = engine.SceneRegistry;
        r.Register(GameScenes.MainMenu, "MainMenu", MainMenuScene.Build);
        r.Register(GameScenes.MissionSelect, "MissionSelect", MissionSelectScene.Build);
        r.Register(GameScenes.Garage, "Garage", GarageScene.Build);
        r.Register(GameScenes.Mission, "Mission", MissionScene.Build);
        r.Register(-1, GameScenes.Settings, SettingsScene.Build);
        r.Register(-1, GameScenes.Shop, ShopScene.Build);
        r.Register(-1, GameScenes.Records, RecordsScene.Build);
    }
}
