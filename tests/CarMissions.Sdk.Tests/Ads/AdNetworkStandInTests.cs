using CarMissions.Engine;

namespace CarMissions.Sdk.Tests.Ads;

public sealed class AdNetworkStandInTests : IDisposable
{
    /// <summary>
    /// Init accepts this form; the malformed key test shows that upper case letters or one
    /// character fewer are refused.
    /// </summary>
    private const string Key = "0123abcd";
    private readonly GameEngine _engine = new(new EngineOptions());
    /// <summary>
    /// Event names in the order they were raised. Tests clear the list midway to look at one step
    /// alone.
    /// </summary>
    private readonly List<string> _raised = [];
    private readonly List<AdPlacement> _rewards = [];
    /// <summary>
    /// Load and show failures of several ad types share this list, so a test can check their order
    /// across types.
    /// </summary>
    private readonly List<AdError> _errors = [];

    public AdNetworkStandInTests() => _engine.NewEmptyScene();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Handlers are attached before the caller runs Init, so the events that Init itself causes are
    /// recorded too.
    /// </summary>
    private AdNetworkStandIn Network(AdBehaviour behaviour)
    {
        var ads = new AdNetworkStandIn(_engine, behaviour);
        ads.Events.AnyRaised += _raised.Add;
        ads.Events.RewardedVideoAdRewarded += _rewards.Add;
        ads.Events.InterstitialAdShowFailed += _errors.Add;
        ads.Events.InterstitialAdLoadFailed += _errors.Add;
        ads.Events.RewardedVideoAdShowFailed += _errors.Add;
        ads.Events.BannerAdLoadFailed += _errors.Add;
        return ads;
    }

    /// <summary>
    /// The waits in the tests follow from these numbers: 0.6 s is enough for a load, 2.1 s for the
    /// interstitial's close button and 3.1 s for a whole video.
    /// </summary>
    private static readonly AdBehaviour Windowed = new() { LoadSeconds = 0.5f, CloseAfterSeconds = 2f, VideoSeconds = 3f };

    /// <summary>
    /// Looked up afresh on each use, and null when no ad with a close button is on screen.
    /// </summary>
    private Button? Close => _engine.Ui.FindButton("AdClose");

    [Fact]
    public void Instant_interstitial_loads_shows_and_closes_in_network_order()
    {
        var ads = Network(AdBehaviour.InstantFill);
        ads.Init(Key);
        ads.LoadInterstitial();
        _engine.RunFrames(2);
        // The first two events come from Init alone; only the third answers the load call.
        Assert.Equal(["RewardedVideoAvailabilityChanged", "OfferwallAvailable", "InterstitialAdReady"], _raised);

        _raised.Clear();
        ads.ShowInterstitial("START_LEVEL");
        _engine.RunFrames(2);
        Assert.Equal(["InterstitialAdOpened", "InterstitialAdShowSucceeded", "ImpressionSuccess", "InterstitialAdClosed"], _raised);
        Assert.Null(Close);
    }

    [Fact]
    public void Instant_rewarded_video_pays_its_placement_within_two_frames()
    {
        var ads = Network(AdBehaviour.InstantFill);
        ads.Init(Key);
        _engine.RunFrames(1);
        ads.ShowRewardedVideo("ADS_FREE_CASH");
        _engine.RunFrames(2);
        var reward = Assert.Single(_rewards);
        Assert.Equal(new AdPlacement("Virtual Item", 1, "ADS_FREE_CASH"), reward);
        // Skip(2) passes over the two events from Init. The closing availability event announces
        // the next video, which is why one is available again below.
        Assert.Equal(["RewardedVideoAdOpened", "ImpressionSuccess", "RewardedVideoAdStarted", "RewardedVideoAdEnded",
            "RewardedVideoAdRewarded", "RewardedVideoAdClosed", "RewardedVideoAvailabilityChanged"], _raised.Skip(2).Take(7));
        Assert.True(ads.RewardedVideoAvailable);
    }

    [Fact]
    public void Rewarded_video_plays_in_real_time_while_the_game_is_paused_and_pays_at_its_end()
    {
        var ads = Network(Windowed);
        ads.Init(Key);
        _engine.RunSeconds(0.6f);
        // A time scale of zero stops game time, yet the video must still run to its end.
        _engine.Clock.TimeScale = 0;
        ads.ShowRewardedVideo("ADS_DOUBLE_COINS");
        Assert.NotNull(Close);
        _engine.RunSeconds(2.5f);
        // 2.5 s of the 3 s video have played; the next 0.6 s carry it past the end.
        Assert.Empty(_rewards);
        _engine.RunSeconds(0.6f);
        Assert.Equal("ADS_DOUBLE_COINS", Assert.Single(_rewards).PlacementName);
        // Payment does not close the ad: it stays up until the player taps the close button.
        Assert.DoesNotContain("RewardedVideoAdClosed", _raised);
        Assert.Null(_engine.Ui.Tap(Close!));
        _engine.RunFrames(2);
        Assert.Contains("RewardedVideoAdClosed", _raised);
        Assert.Null(Close);
        Assert.False(ads.IsShowing);
    }

    /// <summary>
    /// Keeps each pause call it hears, in order, so a repeated or missing notice shows up as a
    /// wrong list.
    /// </summary>
    private sealed class PauseRecorder : Component
    {
        public List<bool> Heard { get; } = [];

        protected override void OnAppPause(bool paused) => Heard.Add(paused);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_full_screen_ad_sends_the_app_to_the_background_until_it_closes(bool video)
    {
        var recorder = new SceneObject("Recorder", _engine.ActiveScene).AddComponent(new PauseRecorder());
        var ads = Network(Windowed);
        ads.Init(Key);
        ads.LoadInterstitial();
        ads.LoadBanner(BannerSize.Adaptive, BannerPosition.Top, "OFFLINE_MISSION");
        ads.DisplayBanner();
        _engine.RunSeconds(0.6f);
        Assert.Equal("OFFLINE_MISSION", ads.VisibleBanner);

        if (video) ads.ShowRewardedVideo("ADS_FREE_CASH");
        else ads.ShowInterstitial("START_LEVEL");
        // Read once the ad is up, then compared after 3.5 s to prove that game time stood still
        // meanwhile.
        var gameTime = _engine.Clock.Time;
        _engine.RunSeconds(3.5f);
        // A single notice is expected for the whole stay, not one per frame.
        Assert.Equal([true], recorder.Heard);
        Assert.Equal(gameTime, _engine.Clock.Time);
        // The banner gives way to the full-screen ad and comes back after it closes, with no
        // second DisplayBanner call.
        Assert.Null(ads.VisibleBanner);
        // 3.5 s is longer than the 3 s video, so the reward is paid before the close button is
        // tapped.
        if (video) Assert.Single(_rewards);
        // The player reads ad copy; the placement is only in the log.
        var texts = _engine.FindObjectsOfType<Label>().Select(l => l.Text).ToList();
        Assert.DoesNotContain(texts, t => t.Contains("START_LEVEL") || t.Contains("ADS_FREE_CASH") || t.Contains("OFFLINE_MISSION"));
        Assert.Contains(_engine.Log.Lines, l => l.Contains(video ? "ADS_FREE_CASH" : "START_LEVEL"));

        Assert.Null(_engine.Ui.Tap(Close!));
        _engine.RunSeconds(1f);
        Assert.Equal([true, false], recorder.Heard);
        // One second ran after the tap; the 0.1 s of slack covers the time the ad takes to close.
        Assert.True(_engine.Clock.Time > gameTime + 0.9f);
        Assert.Equal("OFFLINE_MISSION", ads.VisibleBanner);
    }

    [Fact]
    public void An_instant_ad_holds_game_time_for_its_one_frame()
    {
        var ads = Network(AdBehaviour.InstantFill);
        ads.Init(Key);
        ads.LoadInterstitial();
        _engine.RunFrames(2);
        ads.ShowInterstitial("START_LEVEL");
        // The pause begins inside the show call, before another frame has run.
        Assert.True(_engine.AppPaused);
        var gameTime = _engine.Clock.Time;
        _engine.RunFrames(1);
        // The ad's frame adds no game time and ends with the pause lifted, so the clock moves
        // again only in the frame after it.
        Assert.Equal(gameTime, _engine.Clock.Time);
        Assert.False(_engine.AppPaused);
        _engine.RunFrames(1);
        Assert.True(_engine.Clock.Time > gameTime);
    }

    [Fact]
    public void Rewarded_video_closed_early_pays_nothing()
    {
        var ads = Network(Windowed);
        ads.Init(Key);
        _engine.RunSeconds(0.6f);
        ads.ShowRewardedVideo("ADS_FREE_CASH");
        // Only 1 s of the 3 s video is watched before the tap.
        _engine.RunSeconds(1f);
        Assert.Null(_engine.Ui.Tap(Close!));
        // Waits well past the video's full length to show that no late reward follows.
        _engine.RunSeconds(5f);
        Assert.Empty(_rewards);
        Assert.Contains("RewardedVideoAdClosed", _raised);
        Assert.DoesNotContain("RewardedVideoAdEnded", _raised);
    }

    [Fact]
    public void Video_stands_still_while_the_app_is_in_the_background()
    {
        var ads = Network(Windowed);
        ads.Init(Key);
        _engine.RunSeconds(0.6f);
        ads.ShowRewardedVideo("ADS_FREE_CASH");
        // The window loses focus and the game forwards the pause (its own ad's pause does not stop it).
        _engine.SetAppPaused(true);
        ads.OnApplicationPause(true);
        // 5 s would be enough to finish a 3 s video if its clock were running.
        _engine.RunSeconds(5f);
        Assert.Empty(_rewards);
        _engine.SetAppPaused(false);
        // The full 3 s are still to play, as nothing was counted in the background.
        _engine.RunSeconds(3.1f);
        Assert.Single(_rewards);
    }

    [Fact]
    public void Interstitial_close_button_appears_after_its_countdown_and_closing_raises_closed()
    {
        var ads = Network(Windowed);
        ads.Init(Key);
        ads.LoadInterstitial();
        _engine.RunSeconds(0.6f);
        ads.ShowInterstitial("FINISH_LEVEL");
        _engine.RunSeconds(1f);
        // At 1 s the 2 s countdown is still running; after the next 1.1 s the button can be
        // clicked.
        Assert.DoesNotContain("AdClose", _engine.Ui.ClickableButtons());
        Assert.Contains("InterstitialAdOpened", _raised);
        _engine.RunSeconds(1.1f);
        Assert.Contains("AdClose", _engine.Ui.ClickableButtons());
        // Tapping the ad itself reports a click but leaves the ad open, so the close button still
        // works afterwards.
        Assert.Null(_engine.Ui.Tap(_engine.Ui.FindButton("AdBody")!));
        Assert.Null(_engine.Ui.Tap(Close!));
        _engine.RunFrames(1);
        Assert.Equal(["InterstitialAdClicked", "InterstitialAdClosed"], _raised.Where(n => n is "InterstitialAdClicked" or "InterstitialAdClosed"));
        // Showing uses the loaded ad up, so a new load is needed before the next show.
        Assert.False(ads.InterstitialLoaded);
    }

    [Fact]
    public void Show_without_a_loaded_ad_fails_and_leaves_the_load_under_way()
    {
        var ads = Network(Windowed);
        ads.Init(Key);
        ads.LoadInterstitial();
        // Called straight after the load, which still needs 0.5 s, so there is nothing to show
        // yet.
        ads.ShowInterstitial("START_LEVEL");
        _engine.RunFrames(2);
        Assert.Equal(AdErrors.NotLoaded, Assert.Single(_errors));
        _engine.RunSeconds(0.6f);
        Assert.Contains("InterstitialAdReady", _raised);
        Assert.True(ads.InterstitialLoaded);
    }

    [Fact]
    public void No_fill_fails_every_load_and_every_show()
    {
        var ads = Network(AdBehaviour.InstantFill with { Fill = AdFill.NoFill });
        ads.Init(Key);
        ads.LoadInterstitial();
        ads.LoadBanner(BannerSize.Adaptive, BannerPosition.Top, "OFFLINE_MISSION");
        _engine.RunFrames(2);
        ads.ShowRewardedVideo("ADS_FREE_CASH");
        _engine.RunFrames(2);
        // The two loads fail with their own codes. The rewarded video has no load call here, so
        // its failure appears only when it is shown.
        Assert.Equal([AdErrors.NoFill, AdErrors.BannerNoFill, AdErrors.NotLoaded], _errors);
        Assert.Empty(_rewards);
        // The availability event is raised even without a video, so a listener has to look at the
        // value and not just at the event.
        Assert.Contains("RewardedVideoAvailabilityChanged", _raised);
        Assert.False(ads.RewardedVideoAvailable);
    }

    [Fact]
    public void Show_failed_mode_loads_but_every_show_fails()
    {
        var ads = Network(AdBehaviour.InstantFill with { Fill = AdFill.ShowFails });
        ads.Init(Key);
        ads.LoadInterstitial();
        _engine.RunFrames(2);
        Assert.True(ads.InterstitialLoaded);
        ads.ShowInterstitial("START_LEVEL");
        ads.ShowRewardedVideo("ADS_FREE_CASH");
        _engine.RunFrames(2);
        Assert.Equal([AdErrors.ShowFailed, AdErrors.ShowFailed], _errors);
        // A failed show is not followed by a closed event; the failure event is the only end the
        // caller hears.
        Assert.DoesNotContain("InterstitialAdClosed", _raised);
    }

    [Theory]
    [InlineData("")]
    [InlineData("0123ABCD")]
    [InlineData("0123abc")]
    public void Malformed_app_key_makes_init_fail_so_nothing_fills(string key)
    {
        var ads = Network(AdBehaviour.InstantFill);
        ads.Init(key);
        ads.LoadInterstitial();
        _engine.RunFrames(2);
        // The one error is the interstitial load being turned down because Init did not succeed.
        Assert.Equal(AdErrors.InitFailed, Assert.Single(_errors));
        // A refused key must not turn up in the log. Keys of up to two characters are left out,
        // since so short a text could match a line by chance.
        Assert.DoesNotContain(_engine.Log.Lines, l => key.Length > 2 && l.Contains(key));
    }

    [Fact]
    public void Banner_is_prepared_hidden_then_shown_hidden_and_destroyed_as_asked()
    {
        var ads = Network(Windowed);
        ads.Init(Key);
        ads.LoadBanner(BannerSize.Adaptive, BannerPosition.Top, "RACING_MISSION");
        _engine.RunSeconds(0.6f);
        Assert.Contains("BannerAdLoaded", _raised);
        // Loading only prepares the banner; it stays hidden until DisplayBanner is called.
        Assert.Null(ads.VisibleBanner);
        ads.DisplayBanner();
        Assert.Equal("RACING_MISSION", ads.VisibleBanner);
        var strip = _engine.FindObject("AdBanner")!;
        Assert.True(strip.ActiveInHierarchy);
        // Y grows upwards, so a top banner's upper edge must lie within 5 units of the screen
        // height.
        Assert.True(strip.GetComponent<UiRect>()!.ScreenArea.Max.Y >= _engine.ScreenHeight - 5);
        ads.HideBanner();
        Assert.Null(ads.VisibleBanner);
        ads.DisplayBanner();
        ads.DestroyBanner();
        // A frame runs before the check so that the strip's object is gone from the engine as
        // well.
        _engine.RunFrames(1);
        Assert.Null(ads.VisibleBanner);
        Assert.Null(_engine.FindObject("AdBanner"));
    }

    [Fact]
    public void Display_asked_before_the_banner_loads_shows_it_on_arrival_and_a_destroyed_load_never_arrives()
    {
        var ads = Network(Windowed);
        ads.Init(Key);
        ads.LoadBanner(BannerSize.Adaptive, BannerPosition.Top, "OFFLINE_MISSION");
        // The request is remembered while the load runs, so the banner appears without a second
        // call.
        ads.DisplayBanner();
        _engine.RunSeconds(0.6f);
        Assert.Equal("OFFLINE_MISSION", ads.VisibleBanner);

        ads.LoadBanner(BannerSize.Adaptive, BannerPosition.Top, "FREE_RIDE_MISSION");
        ads.DestroyBanner();
        _raised.Clear();
        // Twice the load time passes, so a load that had survived DestroyBanner would have raised
        // its event by now.
        _engine.RunSeconds(1f);
        Assert.Empty(_raised);
        Assert.Null(ads.VisibleBanner);
    }

    [Fact]
    public void Banner_click_reports_the_trip_away()
    {
        var ads = Network(AdBehaviour.InstantFill);
        ads.Init(Key);
        ads.LoadBanner(BannerSize.Adaptive, BannerPosition.Top, "OFFLINE_MISSION");
        _engine.RunFrames(2);
        ads.DisplayBanner();
        // Drops the events from Init and loading, leaving just those caused by the tap.
        _raised.Clear();
        Assert.Null(_engine.Ui.Tap(_engine.Ui.FindButton("AdBanner")!));
        _engine.RunFrames(2);
        Assert.Equal(["BannerAdClicked", "BannerAdScreenPresented", "BannerAdLeftApplication", "BannerAdScreenDismissed"], _raised);
    }

    [Fact]
    public void Ads_survive_scene_loads_on_their_own_overlay_above_the_game()
    {
        var ads = Network(Windowed);
        ads.Init(Key);
        _engine.RunSeconds(0.6f);
        ads.ShowRewardedVideo("ADS_FREE_CASH");
        // The scene is replaced while the video is playing; the overlay lives in the persistent
        // scene, so the ad keeps running and still pays.
        _engine.NewEmptyScene("Other");
        _engine.RunSeconds(3.1f);
        Assert.Single(_rewards);
        var overlay = _engine.FindObject(ServiceOverlay.ObjectName)!;
        Assert.Equal(_engine.Persistent, overlay.Scene);
        Assert.Equal(ServiceOverlay.SortOrder, overlay.GetComponent<Canvas>()!.SortOrder);
        // The first hit is the topmost object, so the ad screen must cover the game at this point
        // too.
        var hit = _engine.Ui.Raycast(new System.Numerics.Vector2(20, 20));
        Assert.Equal("AdScreen", hit[0].SceneObject.Name);
    }

    [Fact]
    public void A_second_full_screen_ad_is_refused_while_one_is_up()
    {
        var ads = Network(Windowed);
        ads.Init(Key);
        ads.LoadInterstitial();
        _engine.RunSeconds(0.6f);
        ads.ShowRewardedVideo("ADS_FREE_CASH");
        ads.ShowInterstitial("START_LEVEL");
        _engine.RunFrames(2);
        Assert.Equal(AdErrors.AlreadyShowing, Assert.Single(_errors));
        // The refused interstitial is not used up and can be shown later.
        Assert.True(ads.InterstitialLoaded);
    }

    [Fact]
    public void Offerwall_and_demand_only_units_raise_their_events()
    {
        var ads = Network(AdBehaviour.InstantFill);
        IReadOnlyDictionary<string, object?>? credits = null;
        ads.Events.OfferwallAdCredited += c => credits = c;
        ads.Init(Key);
        _engine.RunFrames(2);
        ads.ShowOfferwall();
        ads.GetOfferwallCredits();
        _engine.RunFrames(2);
        ads.LoadDemandOnlyInterstitial("7");
        ads.LoadDemandOnlyRewardedVideo("8");
        // Unit 9 was never loaded, so its show fails even though unit 8 is loading: each id is
        // tracked by itself.
        ads.ShowDemandOnlyRewardedVideo("9");
        _engine.RunFrames(2);
        ads.ShowDemandOnlyInterstitial("7");
        _engine.RunFrames(2);
        ads.ShowDemandOnlyRewardedVideo("8");
        _engine.RunFrames(2);
        Assert.Equal(["OfferwallOpened", "OfferwallClosed", "OfferwallAdCredited",
            "InterstitialAdReadyDemandOnly", "RewardedVideoAdLoadedDemandOnly", "RewardedVideoAdShowFailedDemandOnly",
            "InterstitialAdOpenedDemandOnly", "InterstitialAdClosedDemandOnly",
            "RewardedVideoAdOpenedDemandOnly", "RewardedVideoAdRewardedDemandOnly", "RewardedVideoAdClosedDemandOnly"], _raised.Skip(2));
        // The credit event arrives even when there is nothing to pay out, with an amount of 0.
        Assert.Equal(0, credits!["credits"]);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        var ads = Network(AdBehaviour.InstantFill);
        var second = 0;
        // The throwing handler is attached first, so the second one runs only if the exception is
        // caught per handler.
        ads.Events.InterstitialAdReady += () => throw new InvalidOperationException("boom");
        ads.Events.InterstitialAdReady += () => second++;
        ads.Init(Key);
        ads.LoadInterstitial();
        _engine.RunFrames(2);
        Assert.Equal(1, second);
        // The log entry has to name both the event and the exception's message, so the failing
        // handler can be traced.
        Assert.Contains(_engine.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("InterstitialAdReady") && e.Text.Contains("boom"));
    }

    // The text the network's report had when a serializer built it from a dictionary; the log keeps it as it was.
    [Theory]
    [InlineData("interstitial", "START_LEVEL", "StandIn", "standin-interstitial", 0.0061)]
    [InlineData("banner", "OFFLINE_MISSION", "StandIn", "i1", 0.5)]
    [InlineData("rewarded", "a\"b<c>&'+é", "tab\tline", "€😀", 1e-7)]
    [InlineData("rewarded", "", "", "", 0.0)]
    [InlineData("offerwall", "x", "y", "z", 12345.678901234567)]
    [InlineData("offerwall", "x", "y", "z", -2.5e300)]
    public void Impression_data_keeps_the_text_it_always_had(string unit, string placement, string network, string instance, double revenue)
    {
        // The entries are added in the order the report writes its fields, so the order is
        // compared along with escaping and number format.
        var before = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["adUnit"] = unit,
            ["placement"] = placement,
            ["adNetwork"] = network,
            ["instanceName"] = instance,
            ["revenue"] = revenue,
        });
        Assert.Equal(before, new ImpressionData(unit, placement, network, instance, revenue).AllData);
    }
}
