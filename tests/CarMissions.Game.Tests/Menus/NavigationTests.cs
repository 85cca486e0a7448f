/*
 * Walks the menu screens by clicks, keys and direct calls, and checks which scene follows, what
 * the preferences hold and what the recording services and the log were told. A test stores its
 * starting state, loads a scene, acts and reads the result. A requested scene load is carried out
 * in the next frame: Click runs that frame itself, while a direct call on ButtonController needs
 * Engine.RunFrames(1) after it. Several tests turn on garage mode, the openGarage flag, which
 * outlives a change of scene.
 */
using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game.Tests.Menus;

public sealed class NavigationTests : GameTestKit
{
    /// <summary>
    /// Plays both the service and the instance it hands out, so every Connect lands in one count
    /// however often an instance is fetched.
    /// </summary>
    private sealed class CountingAttribution : IAttribution, IAttributionInstance
    {
        public List<string> Keys { get; } = [];
        public int Connects { get; private set; }

        public IAttributionInstance GetInstance(string apiKey)
        {
            Keys.Add(apiKey);
            return this;
        }

        public void Connect() => Connects++;
    }

    /// <summary>
    /// The dialog is found by name even while hidden, so a closed one gives false, and a missing
    /// one throws.
    /// </summary>
    private bool RateUsOpen => Engine.FindObject("RateUsDialog")!.ActiveSelf;

    [Fact]
    public void The_main_menu_counts_its_starts_to_three_and_asks_for_a_rating_on_the_second()
    {
        var seen = new List<(int, bool)>();
        for (var i = 0; i < 5; i++)
        {
            Load(GameScenes.MainMenu);
            seen.Add((Prefs.GetInt("startCount"), RateUsOpen));
        }
        // The count stops at 3, so it passes 2 only once and the dialog does not come back on
        // later visits.
        Assert.Equal([(1, false), (2, true), (3, false), (3, false), (3, false)], seen);
    }

    /// <summary>
    /// Press and release each get a frame of their own, so a second call counts as a new press.
    /// </summary>
    private void Escape()
    {
        Engine.Input.SetKey(Key.Escape, true);
        Engine.RunFrames(1);
        Engine.Input.SetKey(Key.Escape, false);
        Engine.RunFrames(1);
    }

    [Fact]
    public void Tab_walks_the_main_menu_as_a_reader_reads_and_the_focused_button_is_ringed()
    {
        Load(GameScenes.MainMenu);
        var seen = new List<string>();
        // The menu has eleven buttons in the ring, so the twelfth Tab shows that focus wraps round
        // to the first.
        for (var i = 0; i < 12; i++)
        {
            Engine.Input.SetKey(Key.Tab, true);
            Engine.RunFrames(1);
            Engine.Input.SetKey(Key.Tab, false);
            Engine.RunFrames(1);
            seen.Add(Engine.Ui.Focused!.SceneObject.Name);
        }
        Assert.Equal(["QuitButton", "RecordsButton", "BuyCashButton", "BuyCoinsButton", "ChallengesButton", "RacesButton", "DiamondsButton",
            "GarageButton", "SettingsButton", "ShopButton", "FreeCashButton", "QuitButton"], seen);

        var draws = Engine.Ui.BuildDrawList();
        // The ring is recognised by its colour alone. Assert.Single fails on two rings as well as
        // on none, and after the wrap it must surround QuitButton.
        var ring = Assert.Single(draws, d => d.Color == Engine.Ui.FocusColor);
        var quit = Engine.FindObject("QuitButton")!.GetComponent<UiRect>()!.ScreenArea;
        Assert.True(ring.Width > quit.Size.X && ring.Height > quit.Size.Y);
    }

    [Fact]
    public void Esc_on_the_main_menu_asks_whether_to_quit_and_only_yes_quits()
    {
        Load(GameScenes.MainMenu);
        var dialog = Engine.FindObject("QuitDialog")!;
        Escape();
        Assert.True(dialog.ActiveSelf);
        // A second Esc closes the question and must not count as a yes.
        Escape();
        Assert.False(dialog.ActiveSelf);
        Assert.False(Engine.QuitRequested);

        Click("QuitButton");
        Assert.True(dialog.ActiveSelf);
        Click("QuitYes");
        Assert.True(Engine.QuitRequested);
    }

    /// <summary>
    /// A stored 2 is counted on to 3, past the value that asks for a rating. Both -1 and 7 lie
    /// outside the counted range and stay as they are.
    /// </summary>
    [Theory]
    [InlineData(2, 3)]
    [InlineData(-1, -1)]
    [InlineData(7, 7)]
    public void A_hand_written_start_count_opens_nothing(int stored, int after)
    {
        Prefs.SetInt("startCount", stored);
        Load(GameScenes.MainMenu);
        Assert.Equal(after, Prefs.GetInt("startCount"));
        Assert.False(RateUsOpen);
    }

    [Fact]
    public void The_main_menu_starts_analytics_and_connects_attribution_twice_with_the_configured_key()
    {
        var attribution = new CountingAttribution();
        var oldSettings = Engine.ServiceSettings;
        Engine.ServiceSettings = new ServiceSettings { AttributionApiKey = "KEY0123456789ABCDEFGHIJKLMNOPQRS" };
        Engine.ServiceHub.Attribution = attribution;
        try
        {
            Load(GameScenes.MainMenu);
        }
        finally
        {
            Engine.ServiceHub.Attribution = new NullAttribution();
            Engine.ServiceSettings = oldSettings;
        }
        // One key and two connects mean that the instance is fetched once and then connected
        // twice.
        Assert.Equal(["KEY0123456789ABCDEFGHIJKLMNOPQRS"], attribution.Keys);
        Assert.Equal(2, attribution.Connects);
        Assert.Equal(1, Analytics.Initialized);
        Assert.Contains("Start GAME_FLOW START_GAME", Analytics.Events);
        Assert.Contains("<color=green>AttributionConnect </color>", Log);
        // Looks for the beginning of the key only, so a shortened key in the log would fail the
        // test too.
        Assert.DoesNotContain(Log, l => l.Contains("KEY0123456789", StringComparison.Ordinal));
    }

    /// <summary>
    /// Diamonds have no grid of cards, so that button goes straight to the garage.
    /// </summary>
    [Theory]
    [InlineData("ChallengesButton", 1, "MissionSelect")]
    [InlineData("RacesButton", 2, "MissionSelect")]
    [InlineData("DiamondsButton", 3, "Garage")]
    public void The_mission_buttons_store_the_type_and_open_the_next_screen(string button, int type, string scene)
    {
        Load(GameScenes.MainMenu);
        Click(button);
        Assert.Equal((levelsType)type, Stats.GetChoosedLevetType());
        Assert.Equal(scene, Scene);
        Assert.Contains("SetChoosedLevetType " + type, Log);
        if (type == 3) Assert.Contains("Choosed diamonds 3", Log);
    }

    [Fact]
    public void A_mission_type_below_one_stores_nothing_and_still_opens_the_grid()
    {
        // Race is stored first, so an overwrite by the 0 below would show.
        Stats.SetChoosedLevetType(levelsType.Race);
        Load(GameScenes.MainMenu);
        Find<ButtonController>().OnClickChoseMission(0);
        Engine.RunFrames(1);
        Assert.Equal(levelsType.Race, Stats.GetChoosedLevetType());
        Assert.Equal("MissionSelect", Scene);
    }

    /// <summary>
    /// Garage mode wins over the mission type, as the first two rows show. Back clears the flag in
    /// each of these cases, so it cannot affect the next visit.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "MainMenu")]
    [InlineData(1, 2, "MainMenu")]
    [InlineData(0, 3, "MainMenu")]
    [InlineData(0, 1, "MissionSelect")]
    [InlineData(0, 2, "MissionSelect")]
    public void Back_from_the_garage_goes_home_in_garage_mode_and_for_diamonds_else_to_the_grid(int garageMode, int type, string scene)
    {
        Stats.SetChoosedLevetType((levelsType)type);
        Prefs.SetInt("openGarage", garageMode);
        Load(GameScenes.Garage);
        Click("BackButton");
        Assert.Equal(scene, Scene);
        Assert.Equal(0, Prefs.GetInt("openGarage"));
    }

    [Theory]
    [InlineData("GarageButton", 1, "Garage", "")]
    [InlineData("BuyCashButton", 0, "PurchaseCoins", "cash")]
    [InlineData("ShopButton", 0, "PurchaseCoins", "cash")]
    [InlineData("BuyCoinsButton", 0, "PurchaseCoins", "coins")]
    public void The_garage_and_shop_buttons_set_or_clear_garage_mode(string button, int mode, string scene, string tab)
    {
        // The flag starts at the opposite of the expected value, so a button that leaves it alone
        // fails the test.
        Prefs.SetInt("openGarage", 1 - mode);
        Load(GameScenes.MainMenu);
        Click(button);
        Assert.Equal(mode, Prefs.GetInt("openGarage"));
        Assert.Equal(scene, Scene);
        Assert.Equal(tab, Stats.GetPurchaseType());
    }

    [Fact]
    public void Buying_coins_from_garage_mode_brings_the_start_button_back_for_a_card_visit()
    {
        Stats.SetChoosedLevetType(levelsType.Challenges);
        Load(GameScenes.MainMenu);
        Click("GarageButton");
        Assert.False(Engine.FindObject("StartButton")!.ActiveSelf);
        // Leaves the garage without its Back button, so BuyCoins has to end garage mode itself;
        // otherwise the start button would stay hidden after the card is chosen.
        Find<ButtonController>().BuyCoins();
        Engine.RunFrames(1);
        Load(GameScenes.MissionSelect);
        Click("Level1");
        Assert.Equal("Garage", Scene);
        // Click ran only the frame that carried out the load. The garage needs one more for its
        // start hooks, which set the start button.
        Engine.RunFrames(1);
        Assert.True(Engine.FindObject("StartButton")!.ActiveSelf);
    }

    [Theory]
    [InlineData("ChallengesButton", "Level1")]
    [InlineData("DiamondsButton", null)]
    public void Choosing_a_mission_type_ends_garage_mode_left_on_by_a_failed_purchase(string modeButton, string? card)
    {
        Load(GameScenes.MainMenu);
        Click("GarageButton");
        Click("RightButton");
        Click("PurchaseButton");
        // Long enough to pass the delay between the failed purchase and the move to the shop.
        Engine.RunSeconds(2.6f);
        Assert.Equal("PurchaseCoins", Scene);
        // Returns to the menu from the shop, so the garage's Back button, which clears the flag,
        // is never used on this path.
        Click("BackButton");
        Assert.Equal("MainMenu", Scene);

        Click(modeButton);
        Assert.Equal(0, Prefs.GetInt("openGarage"));
        Engine.RunFrames(1);
        // The diamonds row has no card to choose, because its mode button has already led to the
        // garage.
        if (card is not null) Click(card);
        Assert.Equal("Garage", Scene);
        Engine.RunFrames(1);
        Click("LeftButton");
        Assert.True(Engine.FindObject("StartButton")!.ActiveSelf);
    }

    [Fact]
    public void Free_cash_asks_for_the_rewarded_video()
    {
        Load(GameScenes.MainMenu);
        Click("FreeCashButton");
        Assert.Contains("Get Free Cash 500", Log);
        Assert.Equal(["ShowRewardedVideo ADS_FREE_CASH"], Ads.Calls);
    }

    [Fact]
    public void Every_screen_sets_the_sound_level_from_the_stored_volume_when_it_starts()
    {
        Prefs.SetFloat("volume", 0.25f);
        Load(GameScenes.MainMenu);
        Assert.Equal(0.25f, Engine.Audio.MasterVolume);
        // A different value before the second load shows that the next screen reads the store
        // again and does not keep the earlier level.
        Prefs.SetFloat("volume", 0.75f);
        Load(GameScenes.Settings);
        Assert.Equal(0.75f, Engine.Audio.MasterVolume);
    }

    [Fact]
    public void On_a_first_launch_the_menu_is_not_silent()
    {
        Load(GameScenes.MainMenu);
        // The default of 1 is written to the store as well as applied, so later screens read it
        // from there.
        Assert.Equal(1f, Prefs.GetFloat("volume"));
        Assert.Equal(1f, Engine.Audio.MasterVolume);
    }

    [Fact]
    public void Back_to_main_menu_requests_the_load_and_then_logs()
    {
        Load(GameScenes.Settings);
        Find<ButtonController>().ClickBackTOMainMenu();
        // Checked before the next frame runs: the log line is written within the call, while the
        // scene changes only afterwards.
        Assert.Contains("<color=yellow>CLick back to main menu</color>", Log);
        Engine.RunFrames(1);
        Assert.Equal("MainMenu", Scene);
        Click("SettingsButton");
        Assert.Equal("Settings", Scene);
        // Unlike the call above, this one leads to the mission grid, even from the settings
        // screen.
        Find<ButtonController>().OnClickExitButton();
        Engine.RunFrames(1);
        Assert.Equal("MissionSelect", Scene);
    }
}
