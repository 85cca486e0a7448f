/*
 * Puts a title and two number labels on a canvas and hands the labels to a UserStatistics
 * component.
 */
using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>Builds the Mission screen.</summary>
public static class MissionScene
{
    public static void Build(Scene scene)
    {
        var canvas = UiKit.Canvas();
        UiKit.Text(canvas, "Title", "Mission", new Vector2(0.5f, 0.9f), new Vector2(800, 80), fontSize: 56, outline: true);
        var stats = new SceneObject("UserStatistics").AddComponent<UserStatistics>();
        // The labels are assigned after AddComponent has returned, so UserStatistics has neither
        // of them while it is being added.
        stats.cashLabel = UiKit.Text(canvas, "CashLabel", "0", new Vector2(0.5f, 0.5f), new Vector2(400, 60), fontSize: 40);
        stats.coinsLabel = UiKit.Text(canvas, "CoinsLabel", "0", new Vector2(0.5f, 0.4f), new Vector2(400, 60), fontSize: 40);
    }
}
