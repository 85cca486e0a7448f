/*
 * Checks how the game answers mission content that is missing, malformed or throws while it is
 * built. The failure tests store a mission choice in Stats or start a race, load the mission
 * scene, run one frame and then read both the error log and the active scene. The stored choice
 * decides the way back: a challenge or race returns to the mission grid, a diamond run to the main
 * menu. The last test makes no choice at all, which counts as no error and stays in the mission
 * scene.
 */
using CarMissions.Engine;

namespace CarMissions.Game.Tests;

public sealed class ContentFailureTests : GameTestKit
{
    /// <summary>
    /// The query is evaluated again on each read, so it sees errors logged up to that moment.
    /// Comparing it with a one-element list also proves that no second error followed.
    /// </summary>
    private IEnumerable<string> Errors => Engine.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text);

    /// <summary>
    /// Type 1 builds its path from the level number, type 2 from the race number, and type 3 uses
    /// one fixed path. The number is stored as both level and race, so a row works whichever one
    /// its type reads.
    /// </summary>
    [Theory]
    [InlineData(1, 21, "Template not found: Prefubs/Levels/Level21", GameScenes.MissionSelect)]
    [InlineData(2, 19, "Template not found: Prefubs/Levels/Time_19", GameScenes.MissionSelect)]
    [InlineData(3, 0, "Template not found: Prefubs/Levels/diamonds", GameScenes.MainMenu)]
    public void A_missing_template_names_itself_and_sends_the_player_back_where_it_was_chosen(int type, int number, string error, int scene)
    {
        Stats.SetChoosedLevetType((levelsType)type);
        Stats.SetChoosedLevel(number);
        Stats.SetChoosedRace(number);
        Load();
        Engine.RunFrames(1);
        Assert.Equal([error], Errors);
        Assert.Equal(scene, Engine.ActiveScene.BuildIndex);
    }

    [Fact]
    public void A_diamond_map_without_its_root_goes_back_to_the_main_menu()
    {
        // The template exists here, so the lookup succeeds and the failure comes from the missing
        // DiamondMission.
        Engine.Templates.Register("Prefubs/Levels/diamonds", root => root.CreateChild("Something"));
        Stats.SetChoosedLevetType(levelsType.Diamonds);
        Load();
        Engine.RunFrames(1);
        Assert.Equal(["Template Prefubs/Levels/diamonds has no DiamondMission"], Errors);
        Assert.Equal(GameScenes.MainMenu, Engine.ActiveScene.BuildIndex);
    }

    [Fact]
    public void A_race_without_par_times_goes_back_to_the_grid()
    {
        StartRace(19);
        Engine.RunFrames(1);
        Assert.Equal(["Race 19 has no par times"], Errors);
        Assert.Equal(GameScenes.MissionSelect, Engine.ActiveScene.BuildIndex);
    }

    [Theory]
    [InlineData(false, "Template Prefubs/Levels/Level5 has no Level")]
    [InlineData(true, "Template Prefubs/Levels/Level5 has no usable checkpoints")]
    public void A_malformed_template_goes_back_to_the_grid(bool withRoot, string error)
    {
        Engine.Templates.Register("Prefubs/Levels/Level5", root =>
        {
            // A Level with no checkpoints assigned gets past the first check and fails at the
            // second, which gives the other message.
            if (withRoot) root.AddComponent<Level>();
            root.CreateChild("Something");
        });
        Stats.SetChoosedLevetType(levelsType.Challenges);
        Stats.SetChoosedLevel(5);
        Load();
        Engine.RunFrames(1);
        Assert.Equal([error], Errors);
        Assert.Equal(GameScenes.MissionSelect, Engine.ActiveScene.BuildIndex);
    }

    [Fact]
    public void A_template_that_throws_while_building_goes_back_to_the_grid()
    {
        Engine.Templates.Register("Prefubs/Levels/Level6", _ => throw new InvalidDataException("bad brick"));
        Stats.SetChoosedLevetType(levelsType.Challenges);
        Stats.SetChoosedLevel(6);
        Load();
        Engine.RunFrames(1);
        // Only the start of the message and the exception's own text are matched, so the wording
        // between them may change.
        Assert.Contains(Errors, e => e.StartsWith("Template Prefubs/Levels/Level6 could not be built") && e.Contains("bad brick"));
        Assert.Equal(GameScenes.MissionSelect, Engine.ActiveScene.BuildIndex);
    }

    [Fact]
    public void No_mission_type_loads_nothing_and_still_runs_the_inactivity_rule()
    {
        Load();
        Assert.Null(Engine.FindObjectOfType<Level>());
        Assert.Empty(Errors);
        // In EndOfMissionTests a challenge left alone runs out after about 23 seconds, 3 of
        // countdown and 20 without progress, so 24 is just past that point.
        Engine.RunSeconds(24f);
        Assert.True(State.StartCalculate);
        Engine.RunSeconds(6f);
        Assert.Equal(GameScenes.Mission, Engine.ActiveScene.BuildIndex);
    }
}
