/*
 * Checks that rewards and interstitial loads are neither lost nor doubled when scenes change. The
 * tests register a menu that holds the ad facade and a shop that has none, then move between them
 * while raising ad events by hand. Cash shows how often a reward was handled, and the recorded
 * network calls show how often an interstitial was requested.
 */
using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game.Tests.Services;

/// <summary>A reward is paid once per reward, whatever the facades do across scene loads.</summary>
public sealed class MyAdsAcrossScenesTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions());
    private readonly RecordingAds _ads = new();

    public MyAdsAcrossScenesTests()
    {
        _engine.ServiceHub.Ads = _ads;
        _engine.ServiceSettings = new ServiceSettings { AdAppKey = "0123abcd" };
    }

    public void Dispose()
    {
        // The engine goes first, so the recording network is still in place while the engine tears
        // down.
        _engine.Dispose();
        _engine.ServiceHub.Reset();
        _engine.ServiceSettings = new ServiceSettings();
    }

    /// <summary>
    /// With facadeSurvives false the menu's facade goes with its scene, and every return to the
    /// menu starts a new one.
    /// </summary>
    private void RegisterScenes(bool facadeSurvives)
    {
        _engine.SceneRegistry.Register(0, "Menu", scene =>
        {
            new SceneObject("Statistics", scene).AddComponent(new UserStatistics());
            new SceneObject("MyAds", scene).AddComponent(new MyAds { dontDestroy = facadeSurvives });
        });
        _engine.SceneRegistry.Register(1, "Shop", scene => new SceneObject("Statistics", scene).AddComponent(new UserStatistics()));
    }

    /// <summary>
    /// Reads through a new UserStatistics each time, so no component that a scene load destroys is
    /// held.
    /// </summary>
    private int Cash => new UserStatistics(_engine).getCash();

    private void FreeCash() => _ads.Events.RewardedVideoAdRewarded.Raise(new AdPlacement("Virtual Item", 1, "ADS_FREE_CASH"));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Free_cash_is_paid_once_per_reward_after_every_return_to_the_menu(bool facadeSurvives)
    {
        RegisterScenes(facadeSurvives);
        _engine.LoadSceneNow(0);
        _engine.RunFrames(1);
        for (var round = 1; round <= 3; round++)
        {
            _engine.LoadScene(1);
            _engine.RunFrames(2);
            // The shop places no facade, so this reward depends on the handlers registered from
            // the menu.
            FreeCash();
            _engine.LoadScene(0);
            _engine.RunFrames(2);
            FreeCash();
            // A round pays 500 in the shop and 500 in the menu, so cash is 1000, 2000 and then
            // 3000.
            Assert.Equal(round * 1000, Cash);
        }
        Assert.Equal(1, _ads.Events.HandlerCount("RewardedVideoAdRewarded"));
        // A surviving facade loads once at start-up; otherwise the first menu and three returns
        // make four loads.
        Assert.Equal(facadeSurvives ? 1 : 4, _ads.Count("LoadInterstitial"));
    }

    [Fact]
    public void The_surviving_facade_keeps_its_slot_and_the_menus_new_copy_goes()
    {
        RegisterScenes(facadeSurvives: true);
        _engine.LoadSceneNow(0);
        _engine.RunFrames(1);
        var first = MyAds.RegisteredIn(_engine);
        _engine.LoadScene(0);
        _engine.RunFrames(2);
        Assert.Same(first, MyAds.RegisteredIn(_engine));
        Assert.Single(_engine.FindObjectsOfType<MyAds>());
        // Surviving means that the object now belongs to the engine's persistent scene, not to the
        // menu.
        Assert.Equal(_engine.Persistent, first!.SceneObject.Scene);
    }

    [Fact]
    public void Re_enabling_the_facade_does_not_register_a_second_set()
    {
        RegisterScenes(facadeSurvives: true);
        _engine.LoadSceneNow(0);
        _engine.RunFrames(1);
        var facade = MyAds.RegisteredIn(_engine)!;
        facade.SceneObject.SetActive(false);
        facade.SceneObject.SetActive(true);
        facade.Enabled = false;
        facade.Enabled = true;
        FreeCash();
        // A second set of handlers would pay the one reward twice and give 1000.
        Assert.Equal(500, Cash);
    }

    [Fact]
    public void The_interstitial_close_loads_the_next_one_in_any_scene()
    {
        RegisterScenes(facadeSurvives: true);
        _engine.LoadSceneNow(0);
        _engine.RunFrames(1);
        _engine.LoadScene(1);
        _engine.RunFrames(2);
        _ads.Events.InterstitialAdClosed.Raise();
        Assert.Equal(2, _ads.Count("LoadInterstitial"));
    }
}
