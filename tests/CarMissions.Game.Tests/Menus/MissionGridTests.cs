/*
 * Checks the mission select grid: which cards appear for the stored mission type, which are open,
 * how many stars they show, where they stand and which picture they carry. Each test first puts
 * progress, screen size or content in place, then calls OpenGrid, which stores the type and loads
 * the scene that builds the cards. Card, Locked and Stars read the result by object name, Level1
 * onwards or Race1 onwards. Choosing a card is checked through the stored number and the scene
 * that follows.
 */
using System.Numerics;
using CarMissions.Engine;
using CarMissions.Game.Tests.Content;

namespace CarMissions.Game.Tests.Menus;

public sealed class MissionGridTests : GameTestKit
{
    private const string E = "star_empty";
    private const string G = "star_green";

    /// <summary>
    /// Takes the type as a plain number so that a test can also store 0, which stands for no type;
    /// 1 gives levels, 2 races and 3 diamonds.
    /// </summary>
    private void OpenGrid(int type)
    {
        Prefs.SetInt("choosedLevetType", type);
        Load(GameScenes.MissionSelect);
    }

    private IEnumerable<MissionCard> ShownCards => Engine.FindObjectsOfType<MissionCard>();

    private MissionCard Card(string name) => Obj(name).GetComponent<MissionCard>()!;

    private bool Locked(string name) => Obj(name).FindChild("Lock")!.ActiveSelf;

    /// <summary>
    /// Gives the sprite names of Star1 to Star3 in order. A star without a sprite reads "none", so
    /// the comparison fails with a readable list instead of an exception.
    /// </summary>
    private string[] Stars(string name) =>
        [.. Enumerable.Range(1, 3).Select(i => Obj(name).FindChild("Star" + i)!.GetComponent<Image>()!.Sprite?.Name ?? "none")];

    [Fact]
    public void A_fresh_install_opens_level_1_only_and_leaves_cell_21_empty()
    {
        OpenGrid(1);

        var shown = ShownCards.ToList();
        Assert.Equal(20, shown.Count);
        // Sorted first, so the test does not depend on the order in which the engine finds the
        // cards.
        Assert.Equal(Enumerable.Range(1, 20), shown.Select(c => c.id).Order());
        Assert.True(Card("Level1").button!.Interactable);
        Assert.False(Locked("Level1"));
        Assert.Equal([E, E, E], Stars("Level1"));
        Assert.Equal("Level 1", Obj("Level1").FindChild("CardLabel")!.GetComponent<Label>()!.Text);
        foreach (var n in Enumerable.Range(2, 19))
        {
            Assert.False(Card("Level" + n).button!.Interactable);
            Assert.True(Locked("Level" + n));
            Assert.False(Obj("Level" + n).FindChild("StarsZone")!.ActiveSelf);
        }
        // The counter ends one past the 21 cells of seven lines of three, so it also steps over
        // cell 21, which shows no card.
        Assert.Equal(22, Find<GenerateLevelsUI>().currentLevel);
        Assert.Contains("Start GAME_FLOW CHOOSE_LEVEL", Analytics.Events);
    }

    [Fact]
    public void Twenty_five_open_levels_open_all_twenty_and_still_hide_cell_21()
    {
        // Progress beyond the last card is allowed: 25 open levels simply open all twenty.
        Stats.SetOpenLevel(25);
        Stats.SetLevelStars(4, 2);
        OpenGrid(1);
        Assert.Equal(20, ShownCards.Count(c => c.button!.Interactable));
        Assert.Equal(20, ShownCards.Count());
        Assert.Equal([G, G, E], Stars("Level4"));
    }

    [Fact]
    public void Five_open_races_with_their_stars()
    {
        Stats.SetOpenRaces(5);
        Stats.SetRaceStars(2, 2);
        Stats.SetRaceStars(3, 3);
        // Nine stars are more than a card can show, and Race4 below comes out with three green
        // ones.
        Stats.SetRaceStars(4, 9);
        // Stars of level 1 are stored only to show that they do not leak into Race1, which must
        // stay empty.
        Stats.SetLevelStars(1, 3);
        OpenGrid(2);

        Assert.Equal(18, ShownCards.Count());
        Assert.All(ShownCards, c => Assert.IsType<RaceCard>(c));
        foreach (var n in Enumerable.Range(1, 18)) Assert.Equal(n <= 5, Card("Race" + n).button!.Interactable);
        Assert.Equal([E, E, E], Stars("Race1"));
        Assert.Equal([G, G, E], Stars("Race2"));
        Assert.Equal([G, G, G], Stars("Race3"));
        Assert.Equal([G, G, G], Stars("Race4"));
        Assert.Equal("Race 6", Obj("Race6").FindChild("CardLabel")!.GetComponent<Label>()!.Text);
        // The grid's rectangle takes the content height with its sign turned, so a change to one
        // has to be matched in the other.
        Assert.Equal(-(float)Find<GenerateLevelsUI>()._contentHeight, Find<GenerateLevelsUI>().GetComponent<UiRect>()!.SizeDelta.Y);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Diamonds_or_no_type_give_an_empty_grid(int type)
    {
        OpenGrid(type);
        Assert.Empty(ShownCards);
        // The counter runs through all the cells even when no card is made for them.
        Assert.Equal(22, Find<GenerateLevelsUI>().currentLevel);
    }

    /// <summary>
    /// The steps are whole numbers with the fraction dropped: 1280 / 4 = 320 and 720 / 3 = 240,
    /// while 1083 / 4 = 270.75 gives 270.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 320, 240)]
    [InlineData(2340, 1080, 585, 360)]
    [InlineData(1083, 720, 270, 240)]
    public void Cards_step_three_to_a_line_from_card_1_by_a_quarter_width_and_a_third_height(int width, int height, float dx, float dy)
    {
        Engine.ScreenWidth = width;
        Engine.ScreenHeight = height;
        Stats.SetOpenLevel(20);
        OpenGrid(1);
        var grid = Find<GenerateLevelsUI>();
        Assert.Equal(dx, grid.offsetX);
        Assert.Equal(dy, grid.offsetY);
        var first = Obj("Level1").GetComponent<UiRect>()!.WorldPosition;
        foreach (var n in new[] { 2, 3, 5, 12, 20 })
        {
            var (i, j) = ((n - 1) / 3, (n - 1) % 3);
            var at = Obj("Level" + n).GetComponent<UiRect>()!.WorldPosition;
            Assert.Equal(first.X + dx * j, at.X, 2);
            Assert.Equal(first.Y - dy * i, at.Y, 2);
            Assert.Same(grid.SceneObject, Obj("Level" + n).Transform.Parent!.SceneObject);
        }
    }

    [Theory]
    [InlineData(7, "Level7", "LevelId", 1)]
    [InlineData(3, "Race3", "choosedRaceId", 2)]
    public void Choosing_an_open_card_stores_its_number_and_opens_the_garage(int n, string card, string key, int type)
    {
        // Both kinds get ten open missions, so cards 7 and 3 can be clicked; each kind stores its
        // choice under its own key.
        Stats.SetOpenLevel(10);
        Stats.SetOpenRaces(10);
        OpenGrid(type);
        Click(card);
        Assert.Equal(n, Prefs.GetInt(key));
        Assert.Equal("Garage", Scene);
    }

    [Fact]
    public void A_locked_card_cannot_be_chosen()
    {
        OpenGrid(1);
        // Tap returns the reason for a refusal as text. The Click helper would fail the test here,
        // since it demands a clickable button.
        Assert.Equal("is not interactable", Engine.Ui.Tap(Engine.Ui.FindButton("Level2")!));
        Assert.DoesNotContain("Level2", Engine.Ui.ClickableButtons());
    }

    [Fact]
    public void The_grid_is_taller_than_the_screen_and_scrolls_with_the_wheel()
    {
        OpenGrid(1);
        var view = Find<ScrollView>();
        Assert.True(view.ScrollRange > 0);
        var card = Obj("Level19").GetComponent<UiRect>()!;
        var before = card.WorldPosition.Y;
        // A negative wheel step scrolls towards the later lines, which moves the cards up, so the
        // Y of Level19 grows.
        Engine.Input.SetMouse(new Vector2(640, 300), Vector2.Zero, -3);
        Engine.RunFrames(1);
        Assert.True(view.VerticalPosition > 0);
        Assert.True(card.WorldPosition.Y > before);
    }

    [Fact]
    public void Cards_show_the_rendered_start_where_the_content_has_one_and_a_drawn_colour_elsewhere()
    {
        var dir = Directory.CreateTempSubdirectory("thumbs").FullName;
        try
        {
            // The copy holds only the JSON files, and the one picture is added by hand. Level3
            // therefore has a picture, while Level4 falls back to a drawn rounded rectangle.
            CopyContent(Content.ContentFolder.Path, dir);
            Directory.CreateDirectory(Path.Combine(dir, "thumbs"));
            File.Copy(Path.Combine(Content.ContentFolder.Path, "thumbs", "level3.png"), Path.Combine(dir, "thumbs", "level3.png"));
            MissionContent.Install(Engine, dir);
            OpenGrid(1);

            var shot = Obj("Level3").GetComponent<Image>()!;
            Assert.Equal((SpriteShape.Picture, "thumbs/level3.png"), (shot.Sprite!.Shape, shot.Sprite.File));
            // White leaves the picture untinted, and this holds although the card is locked.
            Assert.Equal(Color.White, shot.Color);
            Assert.True(Locked("Level3"));
            var drawn = Obj("Level4").GetComponent<Image>()!.Sprite!;
            Assert.Equal((SpriteShape.RoundedRect, null), (drawn.Shape, drawn.File));
        }
        finally
        {
            // The shipped content is put back before the temporary folder is deleted, and in the
            // finally block so that a failed assertion does not skip it.
            MissionContent.Install(Engine, Content.ContentFolder.Path);
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_mission_counts_are_the_shipped_content_the_grid_and_the_menu_blurbs()
    {
        Assert.Equal(MissionCounts.Levels, Directory.GetFiles(Path.Combine(ContentFolder.Path, "levels"), "level*.json").Length);
        Assert.Equal(MissionCounts.Races, Directory.GetFiles(Path.Combine(ContentFolder.Path, "races"), "race*.json").Length);

        // With more races open than exist, the number of clickable cards equals the number of race
        // cards in the grid.
        Stats.SetOpenRaces(99);
        Stats.SetChoosedLevetType(levelsType.Race);
        Load(GameScenes.MissionSelect);
        var open = Engine.FindObjectsOfType<RaceCard>().Count(c => c.button!.Interactable);
        Assert.Equal(MissionCounts.Races, open);

        Load(GameScenes.MainMenu);
        Assert.StartsWith(MissionCounts.Levels + " levels", Obj("ChallengesButtonBlurb").GetComponent<Label>()!.Text, StringComparison.Ordinal);
        Assert.StartsWith(MissionCounts.Races + " time trials", Obj("RacesButtonBlurb").GetComponent<Label>()!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_mission_of_the_shipped_content_has_its_picture()
    {
        MissionContent.Install(Engine, Content.ContentFolder.Path);
        OpenGrid(2);
        var grid = Find<GenerateLevelsUI>();
        // Both picture lists are filled whichever type is open, so opening the races is enough to
        // check the levels too.
        Assert.All(grid.images.Concat(grid.raceImages), s => Assert.True(s.Shape == SpriteShape.Picture, s.Name + " has no picture"));
    }

    private static void CopyContent(string from, string to)
    {
        // Keeps the folder layout through the relative path and leaves the pictures out, which the
        // thumbnail test relies on.
        foreach (var file in Directory.EnumerateFiles(from, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
