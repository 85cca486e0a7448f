/*
 * Checks which shop tab is open after each way of entering or switching. Tests arrive from the
 * main menu, from the garage, or with a tab name already stored under purchaseType, and then
 * compare the whole tab row through TabState, so a second tab left open fails as well. The
 * remaining tests cover the free cash button and the notice on the panels.
 */
using CarMissions.Engine;

namespace CarMissions.Game.Tests.Menus;

public sealed class ShopTests : GameTestKit
{
    /// <summary>
    /// The names form the object names, as in CoinsPanel or TabCoins, and their order is the order
    /// of the expected arrays.
    /// </summary>
    private static readonly string[] Tabs = ["Coins", "Cash", "Specials"];

    /// <summary>Each tab as "panel shown / button look / caption colour", e.g. "on tab_on black".</summary>
    private string[] TabState() =>
    [
        .. Tabs.Select(t =>
        {
            var panel = Obj(t + "Panel").ActiveSelf ? "on" : "off";
            var look = Obj("Tab" + t).GetComponent<Image>()!.Sprite?.Name;
            // Only exact black is told apart; whatever else the caption's colour may be reads as
            // "white".
            var caption = Obj("Tab" + t + "Caption").GetComponent<Label>()!.Color == Color.Black ? "black" : "white";
            return $"{panel} {look} {caption}";
        }),
    ];

    private static readonly string[] NoneSelected = ["off tab_off white", "off tab_off white", "off tab_off white"];

    [Fact]
    public void Buying_coins_from_the_main_menu_opens_the_coins_tab()
    {
        Load(GameScenes.MainMenu);
        Click("BuyCoinsButton");
        Engine.RunFrames(1);
        Assert.Equal("PurchaseCoins", Scene);
        Assert.Equal(["on tab_on black", "off tab_off white", "off tab_off white"], TabState());
        Assert.Contains("Start GAME_FLOW GAME_STORE", Analytics.Events);
    }

    /// <summary>
    /// A null expectation stands for no tab selected. The comparison is case-sensitive, so "cash"
    /// opens its tab and "Cash" does not.
    /// </summary>
    [Theory]
    [InlineData("cash", new[] { "off tab_off white", "on tab_on black", "off tab_off white" })]
    [InlineData("Cash", null)]
    [InlineData("COINS", null)]
    [InlineData("gems", null)]
    [InlineData(null, null)]
    public void The_stored_tab_opens_only_when_it_matches_exactly(string? stored, string[]? expected)
    {
        // For null the preference is not written at all, which covers a player who has no stored
        // tab.
        if (stored is not null) Prefs.SetString("purchaseType", stored);
        Load(GameScenes.Shop);
        Assert.Equal(expected ?? NoneSelected, TabState());
    }

    [Fact]
    public void A_failed_purchase_after_an_earlier_cash_visit_opens_the_cash_tab()
    {
        Load(GameScenes.MainMenu);
        Click("BuyCashButton");
        new UserStatistics(Engine).SetChoosedCar(9);
        Load(GameScenes.Garage);
        Click("PurchaseButton");
        // The move from the garage to the shop comes after a delay, so time has to run before the
        // scene is checked.
        Engine.RunSeconds(2.6f);
        Assert.Equal("PurchaseCoins", Scene);
        Engine.RunFrames(1);
        Assert.Equal(["off tab_off white", "on tab_on black", "off tab_off white"], TabState());
    }

    [Fact]
    public void Pressing_specials_shows_only_the_specials_panel()
    {
        // Starting on the coins tab shows that the click also closes the panel that was open.
        Prefs.SetString("purchaseType", "coins");
        Load(GameScenes.Shop);
        Click("TabSpecials");
        Assert.Equal(["off tab_off white", "off tab_off white", "on tab_on black"], TabState());
    }

    [Fact]
    public void Free_cash_in_the_shop_asks_for_the_video_without_a_log_line()
    {
        Prefs.SetString("purchaseType", "cash");
        Load(GameScenes.Shop);
        Click("FreeCashButton");
        Assert.Equal(["ShowRewardedVideo ADS_FREE_CASH"], Ads.Calls);
        Assert.DoesNotContain("Get Free Cash 500", Log);
    }

    [Fact]
    public void Every_panel_says_that_nothing_is_sold_for_real_money()
    {
        Load(GameScenes.Shop);
        foreach (var t in Tabs)
        {
            var text = Obj(t + "PanelText").GetComponent<Label>()!.Text;
            Assert.Contains("real money", text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_shoulders_step_through_the_shop_tabs()
    {
        Load(GameScenes.Shop);
        var pad = Engine.Input.Gamepad;
        pad.Connected = true;
        // No tab is stored, so none is selected at first. The left shoulder then goes to the last
        // tab, and the right one wraps from there to the first.
        pad.PressedLeftShoulder = true;
        Engine.RunFrames(1);
        Assert.Equal(["off tab_off white", "off tab_off white", "on tab_on black"], TabState());
        pad.PressedRightShoulder = true;
        Engine.RunFrames(1);
        Assert.Equal(["on tab_on black", "off tab_off white", "off tab_off white"], TabState());
    }
}
