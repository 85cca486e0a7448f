using CarMissions.Engine;

namespace CarMissions.Game.Tests.Menus;

public sealed class SceneSmokeTests : GameTestKit
{
    [Theory]
    [InlineData("MainMenu")]
    [InlineData("MissionSelect")]
    [InlineData("Garage")]
    [InlineData("Settings")]
    [InlineData("PurchaseCoins")]
    public void Every_menu_screen_builds_and_runs_without_errors(string scene)
    {
        new UserStatistics(Engine).SetChoosedLevetType(levelsType.Challenges);
        Load(scene);
        Engine.RunSeconds(1);
        Assert.DoesNotContain(Engine.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
