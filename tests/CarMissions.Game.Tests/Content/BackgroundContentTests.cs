/*
 * Checks that content read in the background is installed before any of four routes needs it. The
 * constructor sets the game up with ContentInBackground on; the theory starts it, runs two frames
 * and then opens the mission grid, loads a mission or looks up a template. The routes share the
 * closing check that the content is installed with its 20 challenges.
 */
using CarMissions.Engine;

namespace CarMissions.Game.Tests.Content;

/// <summary>Content the app reads on a worker thread is in the engine by the time anything can need it.</summary>
public sealed class BackgroundContentTests : GameTestKit
{
    public BackgroundContentTests() =>
        GameSetup.Install(Engine, new GameSetupOptions(null, ContentFolder.Path) { ContentInBackground = true });

    [Theory]
    [InlineData("mission grid")]
    [InlineData("mission from the garage")]
    [InlineData("mission started at once")]
    [InlineData("template looked up")]
    public void Content_read_in_the_background_is_there_when_a_screen_or_mission_wants_it(string route)
    {
        GameSetup.Start(Engine);
        // Just two frames, so the read may still be under way when the route asks for its content.
        Engine.RunFrames(2);
        switch (route)
        {
            case "mission grid":
                Engine.LoadScene(GameScenes.MissionSelect);
                Engine.RunFrames(2);
                Assert.Equal("MissionSelect", Scene);
                break;
            case "mission from the garage":
                // This route loads the scene by name alone, so the choice has to be stored first;
                // StartMission in the next case takes type and number itself.
                Stats.SetChoosedLevetType(levelsType.Race);
                Stats.SetChoosedRace(2);
                Engine.LoadScene(GameScenes.Mission);
                Engine.RunSeconds(1f);
                Assert.False(LevelManager.Find(Engine)!.ContentMissing);
                break;
            case "mission started at once":
                GameSetup.StartMission(Engine, levelsType.Challenges, 3);
                Engine.RunSeconds(1f);
                Assert.False(LevelManager.Find(Engine)!.ContentMissing);
                break;
            default:
                // No scene is loaded here, so the lookup itself has to find the content in place.
                Assert.NotNull(Engine.Templates.Load(MissionContent.LevelPath + 5));
                break;
        }
        Assert.NotNull(Engine.InstalledContent);
        Assert.Equal(20, Engine.InstalledContent!.Set.Challenges.Count);
    }
}
