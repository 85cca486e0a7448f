/*
 * Checks the rating dialog of the main menu: what each answer stores and logs, when the dialog
 * closes, when a link may be opened and how the stars follow the pointer. OpenDialog brings it up
 * the way a player meets it, on the second counted start, and the tests then answer by button, key
 * or gamepad. The link test instead builds a bare dialog in an engine of its own, with a platform
 * that claims to be Android. Answers are read back from the preferences, where a missing key means
 * that nothing was stored.
 */
using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Game.Tests.Menus;

public sealed class RateUsTests : GameTestKit
{
    /// <summary>
    /// Records each link it is asked to open and reports success, so no browser is started during
    /// the test.
    /// </summary>
    private sealed class AndroidPlatform : IPlatformServices
    {
        public List<string> Opened { get; } = [];
        public bool IsAndroid => true;
        public bool OpenUrl(string url)
        {
            Opened.Add(url);
            return true;
        }
        public bool CaptureScreenshot(string path) => false;
    }

    private RateUsMenu OpenDialog(string link = "https://example.com/store/car-missions")
    {
        // Loading the menu counts this 1 on to 2, the only count at which the dialog opens.
        Prefs.SetInt("startCount", 1);
        Load(GameScenes.MainMenu);
        var menu = Engine.FindObjectOfType<RateUsMenu>()!;
        Assert.True(menu.SceneObject.ActiveSelf);
        menu.googlePlayLink = link;
        return menu;
    }

    /// <summary>
    /// Compares each star's sprite with the dialog's full star, giving one mark per star from left
    /// to right.
    /// </summary>
    private string[] Lit(RateUsMenu m) => [.. m.stars.Select(s => s!.GetComponent<Image>()!.Sprite == m.star_full ? "*" : ".")];

    /// <summary>
    /// A high rating stores the number and then takes the same path as yes. The log entry is
    /// expected at error level, although nothing failed.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void Four_or_five_stars_count_as_yes(int stars)
    {
        OpenDialog();
        Click("RateStar" + stars);
        Assert.Equal(stars, Prefs.GetInt("UserRatedUs"));
        Assert.Equal(13, Prefs.GetInt("RateUsYes"));
        Assert.Equal(1, Prefs.GetInt("RateUs_AppStore"));
        Assert.Contains(Engine.Log.Entries, e => e is { Level: LogLevel.Error, Text: "Oppened LINK" });
        Assert.False(Prefs.HasKey("RateUsNo"));
    }

    [Fact]
    public void The_menu_under_the_open_dialog_cannot_be_clicked_until_the_dialog_closes()
    {
        OpenDialog();
        var challenges = Engine.Ui.FindButton("ChallengesButton")!;
        // Tap names the object that covers the button. The scene and the missing key below show
        // that the refused tap had no effect.
        Assert.Equal("is covered by 'RateUsDialog'", Engine.Ui.Tap(challenges));
        Engine.RunFrames(1);
        Assert.Equal("MainMenu", Scene);
        Assert.False(Prefs.HasKey("choosedLevetType"));

        Click("RateNo");
        // The dialog closes half a second after an answer, and until then it still covers the
        // menu.
        Engine.RunSeconds(0.55f);
        Click("ChallengesButton");
        Assert.Equal("MissionSelect", Scene);
    }

    [Fact]
    public void Three_stars_store_the_rating_only_and_close_after_half_a_second()
    {
        var menu = OpenDialog();
        Click("RateStar3");
        Assert.Equal(3, Prefs.GetInt("UserRatedUs"));
        Assert.Contains("Nothing", Log);
        Assert.False(Prefs.HasKey("RateUsYes"));
        Assert.False(Prefs.HasKey("RateUs_AppStore"));

        // The two waits bracket the half second: still open after about 0.45 seconds, closed after
        // about 0.55.
        Engine.RunSeconds(0.45f);
        Assert.True(menu.SceneObject.ActiveSelf);
        Engine.RunSeconds(0.1f);
        Assert.False(menu.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("B")]
    [InlineData("RateClose")]
    public void Esc_B_or_the_close_button_put_the_question_off_storing_nothing(string how)
    {
        var menu = OpenDialog();
        // Comparing the whole store catches any key written by putting the question off, including
        // the refusal that RateNo records.
        var before = Prefs.Snapshot().ToDictionary();
        if (how == "Escape") Engine.Input.SetKey(Key.Escape, true);
        else if (how == "B") Engine.Input.Gamepad.PressedB = true;
        else Click(how);
        Engine.RunFrames(1);

        // Closed right after the frame, without the half-second wait that follows an answer.
        Assert.False(menu.SceneObject.ActiveSelf);
        Assert.Equal(before, Prefs.Snapshot().ToDictionary());
        Assert.Equal(GameScenes.MainMenu, Engine.ActiveScene.BuildIndex);
    }

    [Fact]
    public void No_records_the_refusal_and_closes()
    {
        var menu = OpenDialog();
        Click("RateNo");
        Assert.Equal(13, Prefs.GetInt("RateUsNo"));
        Assert.Contains(Engine.Log.Entries, e => e is { Level: LogLevel.Error, Text: "Oppened Not Link" });
        Engine.RunSeconds(0.55f);
        Assert.False(menu.SceneObject.ActiveSelf);
    }

    [Fact]
    public void On_the_desktop_yes_opens_nothing()
    {
        OpenDialog();
        Click("RateYes");
        Assert.Equal(13, Prefs.GetInt("RateUsYes"));
        // The yes is stored as usual, but the desktop platform receives no link to open.
        Assert.Empty(((DesktopPlatform)Engine.Platform).OpenedUrls);
    }

    /// <summary>
    /// Only http and https links reach the platform. A script, a file path or an empty link is
    /// dropped, yet the yes is stored in all five cases.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/store/car-missions", true)]
    [InlineData("http://example.com/app", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("", false)]
    public void On_android_yes_opens_only_a_web_link(string link, bool opened)
    {
        var android = new AndroidPlatform();
        using var engine = new GameEngine(new EngineOptions { Platform = android });
        engine.NewEmptyScene();
        var dialog = new SceneObject("Dialog", engine.ActiveScene);
        var yes = new SceneObject("Yes", engine.ActiveScene).AddComponent<Button>();
        // The link and the button are set before the component is added, so they are already there
        // when it starts up.
        dialog.AddComponent(new RateUsMenu { googlePlayLink = link, yesButton = yes });
        yes.Click();
        Assert.Equal(opened ? [link] : [], android.Opened);
        Assert.Equal(13, engine.Prefs.GetInt("RateUsYes"));
    }

    [Fact]
    public void Stars_light_up_to_the_one_under_the_pointer_and_go_out_when_the_dialog_closes()
    {
        var menu = OpenDialog();
        // Highlight counts stars from 1, so 2 lights the entries at index 0 and 1.
        menu.Highlight(2);
        Assert.Equal(["*", "*", ".", ".", "."], Lit(menu));
        Engine.RunFrames(1);
        // Drawn in the sprite's colour: lit gold, unlit grey.
        Assert.Equal(UiKit.StarFull.Color, menu.stars[1]!.GetComponent<Image>()!.Color);
        Assert.Equal(UiKit.StarEmpty.Color, menu.stars[2]!.GetComponent<Image>()!.Color);

        var star4 = Obj("RateStar4").GetComponent<UiRect>()!.ScreenArea.Center;
        Engine.Input.SetMouse(star4, Vector2.Zero, 0);
        Engine.RunFrames(1);
        Assert.Equal(["*", "*", "*", "*", "."], Lit(menu));

        Engine.Input.SetMouse(new Vector2(5, 5), Vector2.Zero, 0);
        Engine.RunFrames(1);
        Assert.Equal([".", ".", ".", ".", "."], Lit(menu));

        // A finger lights the stars just as the mouse pointer does.
        Engine.Input.SetTouches([new Touch(0, Obj("RateStar2").GetComponent<UiRect>()!.ScreenArea.Center, Vector2.Zero, TouchPhase.Began)]);
        Engine.RunFrames(1);
        Assert.Equal(["*", "*", ".", ".", "."], Lit(menu));
        Engine.Input.SetTouches([]);

        menu.Highlight(5);
        // No frame runs between the highlight and the check, so hiding the dialog must itself put
        // the stars out.
        menu.SceneObject.SetActive(false);
        Assert.Equal([".", ".", ".", ".", "."], Lit(menu));
        // Stars of a closed dialog stop taking the pointer, and opening it again has to switch
        // them back on or no star could be clicked.
        Assert.All(menu.stars, s => Assert.False(s!.GetComponent<Image>()!.RaycastTarget));
        menu.SceneObject.SetActive(true);
        Assert.All(menu.stars, s => Assert.True(s!.GetComponent<Image>()!.RaycastTarget));
    }
}
