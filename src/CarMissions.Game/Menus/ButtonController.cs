using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game;

/// <summary>
/// The handlers behind the menu buttons. Scenes never talk to each other: a handler stores what
/// the next scene needs and loads it. The garage handlers are in the other part of this class.
/// </summary>
public sealed partial class ButtonController : Component
{
    private const string volumeKey = "volume";

    protected override void OnStart()
    {
        Engine.Audio.MasterVolume = Engine.Prefs.GetFloat(volumeKey);
        _statistics = Engine.FindObjectOfType<UserStatistics>();
        if (!_choseVehicle.IsAlive()) return;
        StartGarage();
    }

    private void SetGarageMode(int value)
    {
        var key = _statistics.IsAlive() ? _statistics!.openGarage : new UserStatistics(Engine).openGarage;
        Engine.Prefs.SetInt(key, value);
    }

    private int GarageMode => Engine.Prefs.GetInt(_statistics.IsAlive() ? _statistics!.openGarage : new UserStatistics(Engine).openGarage);

    public void OnClickExitButton() => Engine.LoadScene(GameScenes.MissionSelect);

    public void OnClickSettingsButton() => Engine.LoadScene(GameScenes.Settings);

    public void BuyCoins()
    {
        SetGarageMode(0);
        if (_statistics.IsAlive()) _statistics!.SetPurchaseType(UserStatistics.buyCoinsType);
        Engine.LoadScene(GameScenes.Shop);
    }

    public void BuyCash()
    {
        SetGarageMode(0);
        if (_statistics.IsAlive()) _statistics!.SetPurchaseType(UserStatistics.buyCashType);
        Engine.LoadScene(GameScenes.Shop);
    }

    public void FreeCash()
    {
        Engine.Log.Info("Get Free Cash 500");
        Engine.ServiceHub.Ads.ShowRewardedVideo(nameof(rewardAds.ADS_FREE_CASH));
    }

    public void OnClickGarageButton()
    {
        SetGarageMode(1);
        Engine.LoadScene(GameScenes.Garage);
    }

    // Choosing a mission type also ends garage mode: a failed purchase in it leads through the shop
    // back here without the garage's own back button, which is where the mode would otherwise end.
    public void OnClickChoseMission(int type)
    {
        SetGarageMode(0);
        if (type >= 1) Stats.SetChoosedLevetType((levelsType)type);
        Engine.LoadScene(GameScenes.MissionSelect);
    }

    public void DiamondLevel()
    {
        SetGarageMode(0);
        Stats.SetChoosedLevetType(levelsType.Diamonds);
        Engine.Log.Info("Choosed diamonds " + (int)levelsType.Diamonds);
        Engine.LoadScene(GameScenes.Garage);
    }

    public void ClickBackTOMainMenu()
    {
        Engine.LoadScene(GameScenes.MainMenu);
        Engine.Log.Info("<color=yellow>CLick back to main menu</color>");
    }

    public void ClickToMainMenu() => Engine.LoadScene(GameScenes.MainMenu);

    public void ClickBackChooseLevel()
    {
        if (GarageMode == 1)
        {
            SetGarageMode(0);
            Engine.LoadScene(GameScenes.MainMenu);
        }
        else if (Stats.GetChoosedLevetType() == levelsType.Diamonds)
        {
            Engine.LoadScene(GameScenes.MainMenu);
        }
        else
        {
            Engine.LoadScene(GameScenes.MissionSelect);
        }
    }

    /// <summary>The scene's store facade, or a fresh one: the facade keeps nothing, so both see the same values.</summary>
    private UserStatistics Stats => _statistics.IsAlive() ? _statistics! : new UserStatistics(Engine);
}
