using CarMissions.Engine;

namespace CarMissions.Game.Tests.Menus;

public sealed class SettingsTests : GameTestKit
{
    private Scrollbar Bar(string name) => Obj(name).GetComponent<Scrollbar>()!;

    [Fact]
    public void On_the_first_visit_the_stored_values_are_shown_and_written_back_once()
    {
        Load(GameScenes.MainMenu);
        Load(GameScenes.Settings);

        Assert.Equal(1f, Bar("VolumeBar").Value);
        Assert.Equal(0f, Bar("DifficultyBar").Value);
        // Both differ from where the scene placed the bars, so both listeners fired once.
        Assert.True(Prefs.HasKey("difficulty"));
        Assert.Equal(0f, Prefs.GetFloat("difficulty"));
        var lines = Log.SkipWhile(l => l != "Scene loaded: Settings").ToList();
        Assert.Equal(1, lines.Count(l => l == "1"));
        Assert.Equal(1, lines.Count(l => l == "0"));
    }

    [Fact]
    public void A_stored_value_equal_to_the_placed_one_is_not_written_again()
    {
        Prefs.SetFloat("volume", SettingsScene.PlacedValue);
        Prefs.SetFloat("difficulty", SettingsScene.PlacedValue);
        Load(GameScenes.Settings);
        Assert.DoesNotContain("0.5", Log);
    }

    [Fact]
    public void Moving_a_bar_stores_at_once_and_the_volume_applies_at_the_next_screen()
    {
        Load(GameScenes.Settings);
        var playing = Engine.Audio.MasterVolume;

        Bar("VolumeBar").Value = 0.25f;
        Bar("DifficultyBar").Value = 0.8f;

        Assert.Equal(0.25f, Prefs.GetFloat("volume"));
        Assert.Equal(0.8f, Prefs.GetFloat("difficulty"));
        Assert.Contains("0.25", Log);
        Assert.Equal(playing, Engine.Audio.MasterVolume);

        Click("BackButton");
        Engine.RunFrames(1);
        Assert.Equal("MainMenu", Scene);
        Assert.Equal(0.25f, Engine.Audio.MasterVolume);
    }

    [Fact]
    public void Dragging_the_bar_with_the_mouse_moves_it()
    {
        Load(GameScenes.Settings);
        var area = Obj("VolumeBar").GetComponent<UiRect>()!.ScreenArea;
        var at = new System.Numerics.Vector2(area.Min.X + 2, area.Center.Y);
        Engine.Input.SetMouse(at, System.Numerics.Vector2.Zero, 0);
        Engine.Input.SetMouseButton(0, true);
        Engine.RunFrames(1);
        Engine.Input.SetMouseButton(0, false);
        Engine.RunFrames(1);
        Assert.Equal(0f, Prefs.GetFloat("volume"));
    }
}
