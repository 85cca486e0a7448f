using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game.Tests.Services;

/// <summary>The facade against the real stand-in network, as a headless run plays it.</summary>
public sealed class StandInIntegrationTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions());

    public StandInIntegrationTests() => _engine.NewEmptyScene();

    /// <summary>
    /// The hub and the settings are put back after the engine is gone, so the services stay in
    /// place during tear-down.
    /// </summary>
    public void Dispose()
    {
        _engine.Dispose();
        _engine.ServiceHub.Reset();
        _engine.ServiceSettings = new ServiceSettings();
    }

    [Fact]
    public void Instant_free_cash_video_pays_500_within_two_frames_even_while_paused()
    {
        StandInServices.Install(_engine, new ServiceSettings { AdAppKey = "0123abcd" }, null, AdBehaviour.InstantFill);
        var stats = new SceneObject("Statistics", _engine.ActiveScene).AddComponent(new UserStatistics());
        MyAds.Place(_engine.ActiveScene);
        _engine.RunFrames(3);
        // Game time stands still from here, so the video and its reward must not depend on scaled
        // time.
        _engine.Clock.TimeScale = 0;
        _engine.ServiceHub.Ads.ShowRewardedVideo(nameof(rewardAds.ADS_FREE_CASH));
        _engine.RunFrames(2);
        Assert.Equal(500, stats.getCash());
    }

    [Fact]
    public void Shown_interstitial_is_replaced_by_the_next_load_after_it_closes()
    {
        StandInServices.Install(_engine, new ServiceSettings { AdAppKey = "0123abcd" }, null, AdBehaviour.InstantFill);
        var ads = (AdNetworkStandIn)_engine.ServiceHub.Ads;
        MyAds.Place(_engine.ActiveScene);
        _engine.RunFrames(3);
        Assert.True(ads.InterstitialLoaded);
        ads.ShowInterstitial(nameof(interstitialAds.START_LEVEL));
        _engine.RunFrames(1);
        // Showing uses up the loaded ad, so one frame later there is none.
        Assert.False(ads.InterstitialLoaded);
        _engine.RunFrames(2);
        // The close makes the facade request another ad, and with instant fill it is ready within
        // two more frames.
        Assert.True(ads.InterstitialLoaded);
        Assert.Contains("I got InterstitialAdClosedEvent", _engine.Log.Lines);
    }

    [Fact]
    public void Without_an_app_key_nothing_fills_and_the_failed_load_is_not_retried()
    {
        StandInServices.Install(_engine, new ServiceSettings(), null, AdBehaviour.InstantFill);
        MyAds.Place(_engine.ActiveScene);
        _engine.RunFrames(5);
        // Five frames leave time for a retry, which would write this line again. StartsWith leaves
        // the description after the code open.
        Assert.Equal(1, _engine.Log.Lines.Count(l => l.StartsWith("I got InterstitialAdLoadFailedEvent, code :  508", StringComparison.Ordinal)));
        Assert.Contains("I got RewardedVideoAvailabilityChangedEvent, value = False", _engine.Log.Lines);
    }

    [Fact]
    public void Start_up_objects_start_the_crash_report_once_and_the_facade_survives_the_load()
    {
        StandInServices.Install(_engine, new ServiceSettings { AdAppKey = "0123abcd", PushAppId = "00000000-0000-0000-0000-000000000000" }, null, AdBehaviour.InstantFill);
        StandInServices.AddStartUpObjects(_engine.ActiveScene);
        _engine.RunFrames(2);
        Assert.Equal(1, ((CrashReportStandIn)_engine.ServiceHub.CrashReport).Checks);
        // The new scene replaces the one that held the start-up objects, so a facade that is still
        // registered has outlived its scene.
        _engine.NewEmptyScene("Next");
        Assert.NotNull(MyAds.RegisteredIn(_engine));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_push_prompt_comes_up_over_the_main_menu_only_and_once_per_data_folder(bool throughMenus)
    {
        // The answer is stored in this folder, so each case needs a new one; a shared folder would
        // let the first case answer for the second.
        var dir = Directory.CreateTempSubdirectory("push-").FullName;
        try
        {
            var settings = new ServiceSettings { PushAppId = "00000000-0000-0000-0000-000000000000", PushPrompt = PushPromptAnswer.Ask };
            StandInServices.Install(_engine, settings, dir, AdBehaviour.InstantFill);
            SceneGraph.Register(_engine);
            MissionContent.Install(_engine, Content.ContentFolder.Path);
            var push = (PushStandIn)_engine.ServiceHub.Push;
            // One case starts at the main menu, the other goes straight into race 1, where the
            // prompt has to wait.
            if (throughMenus) GameSetup.Start(_engine);
            else GameSetup.Start(_engine, levelsType.Race, 1);
            _engine.RunFrames(3);
            Assert.Equal(throughMenus, push.DialogShown);
            if (!throughMenus)
            {
                // The first trip to the main menu asks.
                _engine.LoadScene(GameScenes.MainMenu);
                _engine.RunFrames(3);
                Assert.True(push.DialogShown);
            }
            // Deny is pressed so that the stored answer can be told apart from a granted
            // permission at the end.
            Assert.Null(_engine.Ui.Tap(_engine.Ui.FindButton(PushStandIn.DenyButtonName)!));
            _engine.RunFrames(1);
            Assert.False(push.DialogShown);

            // Back at the main menu, and in a later run on the same folder, the answer stands.
            _engine.LoadScene(GameScenes.MainMenu);
            _engine.RunFrames(3);
            Assert.False(push.DialogShown);
            var later = new PushStandIn(_engine, PushPromptAnswer.Ask, dataDirectory: dir);
            later.PromptForPushNotifications(_ => { });
            Assert.False(later.DialogShown);
            Assert.False(later.Permission);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
