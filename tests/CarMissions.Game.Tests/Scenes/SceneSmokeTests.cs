/*
 * Loads five menu screens in turn and checks the log for errors, then checks that the mission
 * scene sets its own sky, light and fog whichever scene came before it.
 */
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
        // A screen that logs an error without throwing fails here too.
        Assert.DoesNotContain(Engine.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_mission_has_the_same_sky_and_light_however_it_is_entered()
    {
        MissionContent.Install(Engine, Content.ContentFolder.Path);
        new UserStatistics(Engine).SetChoosedLevetType(levelsType.Diamonds);
        Load(GameScenes.Mission);
        Assert.Equal(GameScenes.Mission, Engine.ActiveScene.BuildIndex);
        (Color, Color, Color, float) Look() => (Engine.Lighting.Sky, Engine.Lighting.Ambient, Engine.Lighting.SunColor, Engine.Lighting.FogEnd);
        var direct = Look();
        Load(GameScenes.Garage);
        // The garage has to look different, or the last comparison would pass even if loading a
        // scene left the lighting untouched.
        Assert.NotEqual(direct, Look());
        Load(GameScenes.Mission);
        Assert.Equal(direct, Look());
    }
}
