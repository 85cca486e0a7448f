using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game;

// The HUD's best times of a challenge and the double reward of the finish menu.
public sealed partial class LevelManager
{
    private void ShowBestTimes()
    {
        var n = _statistics.GetChoosedLevel();
        SetTimeLabel(_levelFirstTimeLabel, _statistics.getLevelTime(n, 1));
        SetTimeLabel(_levelSecondTimeLabel, _statistics.getLevelTime(n, 2));
        SetTimeLabel(_levelThirdTimeLabel, _statistics.getLevelTime(n, 3));
    }

    /// <summary>The 2x button: asks for the video; the payment waits for its reward.</summary>
    public void DoubleCoinsButton()
    {
        Engine.Log.Info("DoubleCoinsButton");
        DoubleRewardRequest.Expect(Engine, this, totalCoins);
        Engine.ServiceHub.Ads.ShowRewardedVideo(nameof(rewardAds.ADS_DOUBLE_COINS));
    }

    /// <summary>Called by the ad facade when the double-reward video has paid out: the payout once more.</summary>
    public void SetDoubleCOins()
    {
        _statistics.SetCash(Balance.Add(_statistics.getCash(), totalCoins));
        if (!_finishMenu.IsAlive()) return;
        _finishMenu!.ChangeAcumulatedLabel(totalCoins * 2);
        _finishMenu.Hide2xButton();
    }
}
