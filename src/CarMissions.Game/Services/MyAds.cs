using System.Runtime.CompilerServices;
using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game;

/// <summary>
/// The game's facade to the ad network: starts it, handles every event it raises, forwards the
/// app's pause, keeps one interstitial loaded and pays the rewarded videos.
/// </summary>
/// <remarks>
/// The handlers are static and need nothing of the facade: they find the scene's partners when
/// an event arrives. One set of them is registered per ad network, on the first enabling of any
/// facade, so a reward is paid once however many facades come and go across scene loads (a
/// surviving one, a re-enabled one, a duplicate that destroys itself, or a new one after the
/// first went with its scene).
/// </remarks>
public sealed partial class MyAds : Singleton<MyAds>
{
    public const int FreeCashReward = 500;

    private static readonly ConditionalWeakTable<AdEvents, object> RegisteredOn = [];

    private static IAdNetwork Ads => ServiceHub.Ads;

    private static DebugLog Log => GameEngine.Current.Log;

    /// <summary>A facade that survives scene loads, for the scene that carries it.</summary>
    public static MyAds Place(Scene? scene = null)
    {
        var obj = new SceneObject(nameof(MyAds), scene);
        return obj.AddComponent(new MyAds { dontDestroy = true });
    }

    protected override void OnEnable()
    {
        if (!this.IsAlive()) return;
        var events = Ads.Events;
        if (RegisteredOn.TryGetValue(events, out _)) return;
        RegisteredOn.Add(events, this);
        _doubleFor = null; // a request belongs to the network that was asked
        _doublePayout = 0;
        Register(events);
    }

    protected override void OnStart()
    {
        Log.Info("MyAds: checking the ad integration");
        Ads.ValidateIntegration();
        Log.Info("MyAds: ad plugin version " + Ads.PluginVersion());
        Log.Info("MyAds: initialising the ad network");
        Ads.Init(ServiceSettings.Current.AdAppKey ?? "");
        Ads.LoadInterstitial();
    }

    protected override void OnAppPause(bool paused)
    {
        Log.Info("MyAds: app paused = " + paused);
        Ads.OnApplicationPause(paused);
    }

    /// <summary>Pays 500 cash, whatever scene is loaded when the video ends, and refreshes the scene's cash label if it has one.</summary>
    public static void AddFreeCash500()
    {
        var stats = GameEngine.Current.FindObjectOfType<UserStatistics>();
        var store = stats.IsAlive() ? stats! : new UserStatistics();
        store.SetCash(Balance.Add(store.getCash(), FreeCashReward));
        if (stats.IsAlive()) stats!.ShowUserCash();
    }

    // The finish menu that asked for the double-reward video, and the payout it would double.
    private static WeakReference<LevelManager>? _doubleFor;
    private static int _doublePayout;

    /// <summary>Notes who asked for the double reward: the reward belongs to that payout even if the scene changes before the video ends.</summary>
    internal static void ExpectDoubleReward(LevelManager asker, int payout)
    {
        _doubleFor = new WeakReference<LevelManager>(asker);
        _doublePayout = payout;
    }

    private static void PayDoubleReward()
    {
        // Without a request on record (a reward the network sends unasked) the scene's mission takes it, as it always did.
        var asker = _doubleFor is null ? GameEngine.Current.FindObjectOfType<LevelManager>()
            : _doubleFor.TryGetTarget(out var m) && m.IsAlive() ? m : null;
        var payout = _doublePayout;
        _doubleFor = null;
        _doublePayout = 0;
        if (asker is not null)
        {
            asker.SetDoubleCOins();
            return;
        }
        if (payout <= 0) return;
        var stats = new UserStatistics();
        stats.SetCash(Balance.Add(stats.getCash(), payout));
        Log.Info($"MyAds: the finish menu that asked is gone; {payout} cash paid to the balance");
    }

    /// <summary>Pays by placement name alone: the amount and name the network reports are never used.</summary>
    private static void DispatchReward(AdPlacement? r)
    {
        var placement = r?.PlacementName;
        if (string.Equals(placement, nameof(rewardAds.ADS_FREE_CASH), StringComparison.Ordinal))
        {
            Log.Info("MyAds: ADS_FREE_CASH reward arrived, paying 500 cash");
            AddFreeCash500();
        }
        if (string.Equals(placement, nameof(rewardAds.ADS_DOUBLE_COINS), StringComparison.Ordinal))
        {
            Log.Info("MyAds: ADS_DOUBLE_COINS reward arrived, doubling the payout");
            PayDoubleReward();
        }
    }

    /// <summary>Forgets which networks have handlers (tests that reuse one network across cases).</summary>
    internal static void ForgetRegistrations()
    {
        RegisteredOn.Clear();
        _doubleFor = null;
        _doublePayout = 0;
    }
}
