/*
 * Checks the ad facade against a network that records calls and never answers by itself. A test
 * usually calls StartFacade, which places the facade and runs one frame, then raises events on the
 * recorder and looks at cash, log lines or recorded calls. The facade has to be started first,
 * because its handlers are registered during start-up. Between them the tests fix which events
 * pay, which ones request an interstitial, and the exact text that the handlers log.
 */
using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game.Tests.Services;

public sealed class MyAdsTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions());
    private readonly RecordingAds _ads = new();

    public MyAdsTests()
    {
        _engine.ServiceHub.Ads = _ads;
        _engine.ServiceSettings = new ServiceSettings { AdAppKey = "0123abcd" };
        _engine.NewEmptyScene();
    }

    public void Dispose()
    {
        // The engine is disposed before the hub is reset, so tear-down still meets the recorder
        // and not another network.
        _engine.Dispose();
        _engine.ServiceHub.Reset();
        _engine.ServiceSettings = new ServiceSettings();
    }

    /// <summary>
    /// Puts statistics and a cash label on one object, so a test can compare the stored cash with
    /// what the player sees. Tests that leave this out run without a player in the scene.
    /// </summary>
    private (UserStatistics Stats, Label Cash) Player(int cash)
    {
        var obj = new SceneObject("Statistics", _engine.ActiveScene);
        var label = obj.AddComponent(new Label());
        var stats = obj.AddComponent(new UserStatistics { cashLabel = label });
        stats.SetCash(cash);
        return (stats, label);
    }

    private MyAds StartFacade()
    {
        var ads = MyAds.Place(_engine.ActiveScene);
        // The start-up calls and registrations are expected after this frame, so events raised
        // before it could find no handler.
        _engine.RunFrames(1);
        return ads;
    }

    private static AdPlacement Reward(string placement, int amount = 1) => new("Virtual Item", amount, placement);

    [Fact]
    public void Start_up_checks_integration_prints_the_version_inits_with_the_key_and_loads_one_interstitial()
    {
        StartFacade();
        // The whole list is compared, so an extra call or a changed order fails as well as a
        // missing one.
        Assert.Equal(["ValidateIntegration", "PluginVersion", "Init 0123abcd", "LoadInterstitial"], _ads.Calls);
        Assert.Contains("MyAds: ad plugin version 9.9.9", _engine.Log.Lines);
    }

    [Fact]
    public void All_41_handlers_are_registered_in_the_networks_order()
    {
        StartFacade();
        // Distinct makes a name listed twice fail the count instead of hiding a missing one.
        Assert.Equal(41, AdEvents.Names.Distinct().Count());
        Assert.Equal(("RewardedVideoAdOpened", "ImpressionSuccess"), (AdEvents.Names[0], AdEvents.Names[^1]));
        // Comparing the registrations as a sequence also catches a handler that is registered
        // twice.
        Assert.Equal(AdEvents.Names, _ads.Events.Registrations);
    }

    [Theory]
    [InlineData("ADS_FREE_CASH", 1, 500)]
    [InlineData("ADS_FREE_CASH", 2000, 500)]
    [InlineData("ads_free_cash", 1, 0)]
    [InlineData("Ads_Free_Cash", 1, 0)]
    [InlineData("ADS_FREE_CASH ", 1, 0)]
    [InlineData("", 1, 0)]
    [InlineData("START_LEVEL", 1, 0)]
    [InlineData("DefaultRewardedVideo", 500, 0)]
    public void Free_cash_is_500_for_the_exact_placement_name_alone(string placement, int amount, int paid)
    {
        var (stats, label) = Player(120);
        StartFacade();
        // The name has to match exactly, including case and spaces, and the network's amount is
        // ignored: 2000 still pays 500.
        _ads.Events.RewardedVideoAdRewarded.Raise(Reward(placement, amount));
        Assert.Equal(120 + paid, stats.getCash());
        // In the paying rows the label reads 620, which is 120 + 500; in the others it stays at
        // 120.
        Assert.Equal(paid == 0 ? "120" : (120 + paid).ToString(), label.Text);
        // The line is logged for refused placements too, so the log alone does not prove that a
        // reward was paid.
        Assert.Contains($"I got RewardedVideoAdRewardedEvent, amount = {amount} name = {placement}", _engine.Log.Lines);
    }

    [Fact]
    public void Demand_only_and_null_rewards_pay_nothing()
    {
        var (stats, _) = Player(50);
        StartFacade();
        // Both demand-only events carry names that matter in the ordinary event, yet here they are
        // just logged.
        _ads.Events.RewardedVideoAdRewardedDemandOnly.Raise("ADS_FREE_CASH");
        _ads.Events.RewardedVideoAdRewardedDemandOnly.Raise("ADS_DOUBLE_COINS");
        // A null placement has to leave cash at 50 without an exception reaching the test.
        _ads.Events.RewardedVideoAdRewarded.Raise(null!);
        Assert.Equal(50, stats.getCash());
        Assert.Contains("I got RewardedVideoAdRewardedDemandOnlyEvent for instance: ADS_FREE_CASH", _engine.Log.Lines);
    }

    [Fact]
    public void Double_coins_reward_no_mission_asked_for_is_dropped_but_free_cash_is_paid_without_a_player()
    {
        StartFacade();
        // No DoubleCoinsButton request came before this, so there is no payout to double and cash
        // stays at 0.
        _ads.Events.RewardedVideoAdRewarded.Raise(Reward("ADS_DOUBLE_COINS"));
        Assert.Equal(0, new UserStatistics(_engine).getCash());
        // Player was not called, so the scene has no statistics object; the 500 still has to reach
        // the stored cash.
        _ads.Events.RewardedVideoAdRewarded.Raise(Reward("ADS_FREE_CASH"));
        Assert.Equal(500, new UserStatistics(_engine).getCash());
        Assert.DoesNotContain(_engine.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void One_load_follows_each_interstitial_close_and_no_failure_or_demand_only_close_loads()
    {
        StartFacade();
        Assert.Equal(1, _ads.Count("LoadInterstitial"));
        _ads.Events.InterstitialAdClosed.Raise();
        // One load from start-up and one from the close make two.
        Assert.Equal(2, _ads.Count("LoadInterstitial"));

        // None of these four events may request a load. A load after each failure could go round
        // without end while the network has no ads.
        _ads.Events.InterstitialAdLoadFailed.Raise(new AdError(509, "No ads to show"));
        _ads.Events.InterstitialAdShowFailed.Raise(new AdError(509, "No ads"));
        _ads.Events.InterstitialAdClosedDemandOnly.Raise("3");
        _ads.Events.InterstitialAdLoadFailedDemandOnly.Raise("3", new AdError(1, "x"));
        Assert.Equal(2, _ads.Count("LoadInterstitial"));
        Assert.Contains("I got InterstitialAdLoadFailedEvent, code :  509, description : No ads to show", _engine.Log.Lines);
    }

    [Fact]
    public void Pause_and_resume_are_forwarded_with_their_line()
    {
        StartFacade();
        _engine.SetAppPaused(true);
        _engine.SetAppPaused(false);
        // The filter leaves out the four start-up calls, so just the forwarded pauses and their
        // order are compared.
        Assert.Equal(["OnApplicationPause True", "OnApplicationPause False"], _ads.Calls.Where(c => c.StartsWith("OnApplicationPause", StringComparison.Ordinal)));
        Assert.Contains("MyAds: app paused = True", _engine.Log.Lines);
    }

    [Fact]
    public void A_second_facade_destroys_its_own_object_during_creation_and_registers_nothing()
    {
        var first = StartFacade();
        var second = new SceneObject("MyAds (2)", _engine.ActiveScene);
        second.AddComponent(new MyAds());
        // The object is already dead when AddComponent returns, before a frame has run.
        Assert.False(second.IsAlive());
        Assert.Same(first, MyAds.RegisteredIn(_engine));
        // A frame runs before counting, so a late start of the second facade would show up as
        // another handler or load.
        _engine.RunFrames(1);
        Assert.Equal(1, _ads.Events.HandlerCount("RewardedVideoAdRewarded"));
        Assert.Equal(1, _ads.Count("LoadInterstitial"));
    }

    [Fact]
    public void Quoted_handler_lines_are_written_exactly()
    {
        StartFacade();
        var ev = _ads.Events;
        ev.RewardedVideoAdLoadFailedDemandOnly.Raise("5", new AdError(42, "gone"));
        ev.OfferwallClosed.Raise();
        ev.OfferwallOpened.Raise();
        ev.OfferwallShowFailed.Raise(new AdError(7, "no wall"));
        // The null total is written as nothing, so the expected line ends with the space after the
        // equals sign.
        ev.OfferwallAdCredited.Raise(new Dictionary<string, object?> { ["credits"] = 10, ["totalCredits"] = null });
        ev.GetOfferwallCreditsFailed.Raise(new AdError(8, "later"));
        ev.OfferwallAvailable.Raise(false);
        ev.RewardedVideoAvailabilityChanged.Raise(true);
        Assert.Equal(
        [
            "RewardedVideoAdLoadFailedDemandOnlyEvent for instance: 5, code :  42, description : gone",
            "I got OfferwallClosedEvent",
            "I got OfferwallOpenedEvent",
            "I got OfferwallShowFailedEvent, code :  7, description : no wall",
            "I got OfferwallAdCreditedEvent, current credits = 10 totalCredits = ",
            "I got GetOfferwallCreditsFailedEvent, code :  8, description : later",
            "I got OfferwallAvailableEvent, value = False",
            "I got RewardedVideoAvailabilityChangedEvent, value = True",
        ], _engine.Log.Lines.TakeLast(8));
    }

    [Fact]
    public void Impression_writes_two_lines()
    {
        StartFacade();
        var data = new ImpressionData("banner", "OFFLINE_MISSION", "StandIn", "i1", 0.5);
        _ads.Events.ImpressionSuccess.Raise(data);
        // The first line uses the data's ToString and the second its AllData, and they are
        // expected in that order.
        Assert.Equal(["I got ImpressionSuccessEvent ToString(): " + data, "I got ImpressionSuccessEvent allData: " + data.AllData], _engine.Log.Lines.TakeLast(2));
    }
}
