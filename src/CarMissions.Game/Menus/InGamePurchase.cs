/*
 * Runs the shop's three tabs: 0 for coins, 1 for cash and 2 for specials. OnStart opens the tab
 * named by the stored purchase type, and later the tab buttons' methods or the gamepad change it.
 * All of them go through Select, which records Tab and updates the three panels together, so one
 * is shown at a time.
 */
using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game;

/// <summary>The shop: opens the tab the caller stored, switches tabs, and pays free cash for a rewarded video.</summary>
public sealed class InGamePurchase : Component
{
    public SceneObject? _coinsLabel;
    public SceneObject? _cashLabel;
    public SceneObject? _specialsLabe;
    public Label? _coinsText;
    public Label? _cashText;
    public Label? _speciaText;
    public SceneObject? _coinsButton;
    public SceneObject? _cashButton;
    public SceneObject? _specialButton;
    public Sprite? _onSelectButtonImage;
    public Sprite? _NotSelectButtonImage;
    private UserStatistics? _statistics;
    private string _purchaseType = "";

    protected override void OnStart()
    {
        Engine.ServiceHub.Analytics.NewProgressionEvent(ProgressionStatus.Start, "GAME_FLOW", "GAME_STORE");
        _statistics = Engine.FindObjectOfType<UserStatistics>();
        if (_statistics.IsAlive()) _purchaseType = _statistics!.GetPurchaseType();
        // If the stored type matches neither, no tab is selected: Tab stays -1 and the panels keep
        // their placed state.
        if (string.Equals(_purchaseType, UserStatistics.buyCashType, StringComparison.Ordinal)) OpenCashLabel();
        else if (string.Equals(_purchaseType, UserStatistics.buyCoinsType, StringComparison.Ordinal)) OpenCoinsLabel();
    }

    public void OpenCoinsLabel() => Select(0);
    public void OpenCashLabel() => Select(1);
    public void OpenSpecialLabel() => Select(2);

    /// <summary>
    /// Only requests the video; no cash is added here.
    /// </summary>
    public void FreeCash() => Engine.ServiceHub.Ads.ShowRewardedVideo(nameof(rewardAds.ADS_FREE_CASH));

    /// <summary>The tab shown, or -1 before one is chosen.</summary>
    public int Tab { get; private set; } = -1;

    protected override void OnUpdate()
    {
        var input = Engine.Input;
        var step = input.Actions.PadPressed(MenuAction.NextTab, input) ? 1 : input.Actions.PadPressed(MenuAction.PreviousTab, input) ? -1 : 0;
        // Adding 3 keeps the remainder from going negative: from tab 0 a step back gives 2, and
        // from 2 a step on gives 0. With no tab yet, forward opens the first and back the last.
        if (step != 0) Select(Tab < 0 ? (step > 0 ? 0 : 2) : (Tab + step + 3) % 3);
    }

    private void Select(int tab)
    {
        Tab = tab;
        SetTab(_coinsLabel, _coinsButton, _coinsText, tab == 0);
        SetTab(_cashLabel, _cashButton, _cashText, tab == 1);
        SetTab(_specialsLabe, _specialButton, _speciaText, tab == 2);
    }

    private void SetTab(SceneObject? panel, SceneObject? button, Label? caption, bool selected)
    {
        panel.Show(selected);
        // Panel, button and caption are handled separately, so a missing button image does not
        // stop the caption's colour change.
        if (button.IsAlive() && button!.GetComponent<Image>() is { } img) img.Sprite = selected ? _onSelectButtonImage : _NotSelectButtonImage;
        if (caption.IsAlive()) caption!.Color = selected ? Color.Black : Color.White;
    }
}
