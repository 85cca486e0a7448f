using System.Runtime.CompilerServices;
using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game;

/// <summary>
/// The game's facade to the ad network: starts it, handles every event it raises, forwards the
/// app's pause, keeps one interstitial loaded and pays the rewarded videos.
/// </summary>
/// <remarks>
/// The handlers need nothing of the facade: they find the scene's partners in the network's
/// engine when an event arrives. One set of them is registered per ad network, on the first
/// enabling of any facade, so a reward is paid once however many facades come and go across scene loads (a
/// surviving one, a re-enabled one, a duplicate that destroys itself, or a new one after the
/// first went with its scene).
/// </remarks>
public sealed partial class MyAds : Singleton<MyAds>
{
    public const int FreeCashReward = 500;

    // Static by the game's rules: the handler registration outlives every facade, one per ad network.
    private static readonly ConditionalWeakTable<AdEvents, object> RegisteredOn = [];

    private IAdNetwork Ads => Engine.ServiceHub.Ads;

    private DebugLog Log => Engine.Log;

    /// <summary>A facade that survives scene loads, for the scene that carries it.</summary>
    public static MyAds Place(Scene scene)
    {
        var obj = new SceneObject(nameof(MyAds), scene);
        return obj.AddComponent(new MyAds { dontDestroy = true });
    }

    protected override void OnEnable()
    {
        if (!this.IsAlive()) return;
        var events = Ads.Events;
        if (RegisteredOn.TryGetValue(events, out _)) return;
        var handlers = new MyAdsHandlers(Engine);
        RegisteredOn.Add(events, handlers);
        handlers.Register(events);
    }

    protected override void OnStart()
    {
        Log.Info("MyAds: checking the ad integration");
        Ads.ValidateIntegration();
        Log.Info("MyAds: ad plugin version " + Ads.PluginVersion());
        Log.Info("MyAds: initialising the ad network");
        Ads.Init(Engine.ServiceSettings.AdAppKey ?? "");
        Ads.LoadInterstitial();
    }

    protected override void OnAppPause(bool paused)
    {
        Log.Info("MyAds: app paused = " + paused);
        Ads.OnApplicationPause(paused);
    }

    /// <summary>Pays 500 cash, whatever scene is loaded when the video ends, and refreshes the scene's cash label if it has one.</summary>
    public static void AddFreeCash500(GameEngine engine)
    {
        var stats = engine.FindObjectOfType<UserStatistics>();
        var store = stats.IsAlive() ? stats! : new UserStatistics(engine);
        store.SetCash(Balance.Add(store.getCash(), FreeCashReward));
        if (stats.IsAlive()) stats!.ShowUserCash();
    }

    private static void PayDoubleReward(GameEngine engine)
    {
        var request = DoubleRewardRequest.Of(engine);
        // Without a request on record (a reward the network sends unasked) the scene's mission takes it, as it always did.
        var asker = request.Asker is null ? engine.FindObjectOfType<LevelManager>()
            : request.Asker.TryGetTarget(out var m) && m is Component c && c.IsAlive() ? m : null;
        var payout = request.Payout;
        request.Clear();
        if (asker is not null)
        {
            asker.SetDoubleCOins();
            return;
        }
        if (payout <= 0) return;
        var stats = new UserStatistics(engine);
        stats.SetCash(Balance.Add(stats.getCash(), payout));
        engine.Log.Info($"MyAds: the finish menu that asked is gone; {payout} cash paid to the balance");
    }

    /// <summary>Pays by placement name alone: the amount and name the network reports are never used.</summary>
    internal static void DispatchReward(GameEngine engine, AdPlacement? r)
    {
        var placement = r?.PlacementName;
        if (string.Equals(placement, nameof(rewardAds.ADS_FREE_CASH), StringComparison.Ordinal))
        {
            engine.Log.Info("MyAds: ADS_FREE_CASH reward arrived, paying 500 cash");
            AddFreeCash500(engine);
        }
        if (string.Equals(placement, nameof(rewardAds.ADS_DOUBLE_COINS), StringComparison.Ordinal))
        {
            engine.Log.Info("MyAds: ADS_DOUBLE_COINS reward arrived, doubling the payout");
            PayDoubleReward(engine);
        }
    }

    /// <summary>Forgets which networks have handlers (tests that reuse one network across cases).</summary>
    internal static void ForgetRegistrations() => RegisteredOn.Clear();
}
