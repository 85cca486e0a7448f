/*
 * Checks that the double-coins reward adds a mission's payout to the player's cash a second time.
 * Both tests start challenge 3, place the facade, run one frame so that it can start, and set
 * payout and cash to 300. The reward is then raised by hand on the ad events, with no video
 * played.
 */
using CarMissions.Sdk;

namespace CarMissions.Game.Tests.Services;

/// <summary>The double-coins reward reaching the mission scene's controller through the facade.</summary>
public sealed class DoubleRewardTests : GameTestKit
{
    public DoubleRewardTests() => Engine.ServiceSettings = new ServiceSettings { AdAppKey = "0123abcd" };

    private void Reward(string placement) => Ads.Events.RewardedVideoAdRewarded.Raise(new AdPlacement("Virtual Item", 1, placement));

    [Fact]
    public void Double_coins_after_a_mission_that_paid_300_pays_300_more_and_the_finish_menu_shows_600()
    {
        StartChallenge(3);
        MyAds.Place(Engine.ActiveScene);
        Engine.RunFrames(1);
        Manager.totalCoins = 300;
        Stats.SetCash(300);
        Engine.FindObjectOfType<FinishMenu>(includeInactive: true)!.OpenMenu();

        Reward("ADS_DOUBLE_COINS");
        Assert.Equal(600, Stats.getCash());
        Assert.Equal("600", Text("AcumulatedCoinsLabel"));
        Assert.False(Obj("DoubleButton").ActiveSelf);

        // The payout is already doubled, and these names differ by a trailing space and by letter
        // case, so cash stays at 600.
        Reward("ADS_DOUBLE_COINS ");
        Reward("Ads_Double_Coins");
        Assert.Equal(600, Stats.getCash());
    }

    [Fact]
    public void A_double_reward_whose_video_ends_after_a_replay_still_pays_the_payout_it_was_asked_for()
    {
        StartChallenge(3);
        MyAds.Place(Engine.ActiveScene);
        Engine.RunFrames(1);
        Manager.totalCoins = 300;
        Stats.SetCash(300);
        Engine.FindObjectOfType<FinishMenu>(includeInactive: true)!.OpenMenu();
        Manager.DoubleCoinsButton();

        Load(); // replay pressed while the video plays
        // The reloaded mission has totalCoins 0, so the extra 300 can come only from the request
        // made before the load.
        Reward("ADS_DOUBLE_COINS");

        Assert.Equal(600, Stats.getCash());
        Assert.Equal(0, Manager.totalCoins);
    }
}
