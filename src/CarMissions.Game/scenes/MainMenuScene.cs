using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>Builds the Main menu screen.</summary>
public static class MainMenuScene
{
    public static void Build(Scene scene)
    {
        var canvas = UiKit.Canvas();
        UiKit.Text(canvas, "Title", "Main menu", new Vector2(0.5f, 0.9f), new Vector2(800, 80), fontSize: 56, outline: true);
        var stats = new SceneObject("UserStatistics").AddComponent<UserStatistics>();
        stats.cashLabel = UiKit.Text(canvas, "CashLabel", "0", new Vector2(0.5f, 0.5f), new Vector2(400, 60), fontSize: 40);
        stats.coinsLabel = UiKit.Text(canvas, "CoinsLabel", "0", new Vector2(0.5f, 0.4f), new Vector2(400, 60), fontSize: 40);
    }
}
