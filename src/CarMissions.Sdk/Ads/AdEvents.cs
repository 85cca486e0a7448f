using System.Runtime.CompilerServices;

namespace CarMissions.Sdk;

/// <summary>
/// The events the ad network raises, one per callback, on the main thread. The game adds
/// handlers and never removes them. Each handler is called on its own: one that throws does not
/// keep the others from their call.
/// </summary>
public sealed class AdEvents
{
    /// <summary>Every event, in the order the network documents them (the constructor declares them in this order).</summary>
    public static readonly IReadOnlyList<string> Names = new AdEvents()._declared;

    private readonly Dictionary<string, List<Delegate>> _handlers = [];
    private readonly List<string> _registrations = [];
    private readonly List<string> _declared = [];

    /// <summary>Event names in the order handlers were added (one entry per handler).</summary>
    public IReadOnlyList<string> Registrations => _registrations;

    /// <summary>Told when a handler throws; without it the exception goes to the raiser.</summary>
    public Action<string, Exception>? HandlerFailed { get; set; }

    /// <summary>Told of every event raised, by name, before its handlers (ad logs, tests).</summary>
    public event Action<string>? AnyRaised;

    public int HandlerCount(string eventName) => _handlers.TryGetValue(eventName, out var list) ? list.Count : 0;

    // Fields, not properties: a user-defined += applies only to a variable. Never assigned after the
    // constructor. Grouped by what their handlers take; the constructor gives the network's order.
    public AdEvent<Action> RewardedVideoAdOpened, RewardedVideoAdClosed, RewardedVideoAdStarted, RewardedVideoAdEnded,
        OfferwallClosed, OfferwallOpened, InterstitialAdReady, InterstitialAdShowSucceeded, InterstitialAdClicked,
        InterstitialAdOpened, InterstitialAdClosed, BannerAdLoaded, BannerAdClicked, BannerAdScreenPresented,
        BannerAdScreenDismissed, BannerAdLeftApplication;
    public AdEvent<Action<bool>> RewardedVideoAvailabilityChanged, OfferwallAvailable;
    public AdEvent<Action<AdPlacement>> RewardedVideoAdRewarded, RewardedVideoAdClicked;
    public AdEvent<Action<AdError>> RewardedVideoAdShowFailed, OfferwallShowFailed, GetOfferwallCreditsFailed,
        InterstitialAdLoadFailed, InterstitialAdShowFailed, BannerAdLoadFailed;
    public AdEvent<Action<string>> RewardedVideoAdOpenedDemandOnly, RewardedVideoAdClosedDemandOnly,
        RewardedVideoAdLoadedDemandOnly, RewardedVideoAdRewardedDemandOnly, RewardedVideoAdClickedDemandOnly,
        InterstitialAdReadyDemandOnly, InterstitialAdClickedDemandOnly, InterstitialAdOpenedDemandOnly,
        InterstitialAdClosedDemandOnly;
    public AdEvent<Action<string, AdError>> RewardedVideoAdShowFailedDemandOnly, RewardedVideoAdLoadFailedDemandOnly,
        InterstitialAdLoadFailedDemandOnly, InterstitialAdShowFailedDemandOnly;
    public AdEvent<Action<IReadOnlyDictionary<string, object?>>> OfferwallAdCredited;
    public AdEvent<Action<ImpressionData>> ImpressionSuccess;

    public AdEvents()
    {
        Declare(out RewardedVideoAdOpened);
        Declare(out RewardedVideoAdClosed);
        Declare(out RewardedVideoAvailabilityChanged);
        Declare(out RewardedVideoAdStarted);
        Declare(out RewardedVideoAdEnded);
        Declare(out RewardedVideoAdRewarded);
        Declare(out RewardedVideoAdShowFailed);
        Declare(out RewardedVideoAdClicked);
        Declare(out RewardedVideoAdOpenedDemandOnly);
        Declare(out RewardedVideoAdClosedDemandOnly);
        Declare(out RewardedVideoAdLoadedDemandOnly);
        Declare(out RewardedVideoAdRewardedDemandOnly);
        Declare(out RewardedVideoAdShowFailedDemandOnly);
        Declare(out RewardedVideoAdClickedDemandOnly);
        Declare(out RewardedVideoAdLoadFailedDemandOnly);
        Declare(out OfferwallClosed);
        Declare(out OfferwallOpened);
        Declare(out OfferwallShowFailed);
        Declare(out OfferwallAdCredited);
        Declare(out GetOfferwallCreditsFailed);
        Declare(out OfferwallAvailable);
        Declare(out InterstitialAdReady);
        Declare(out InterstitialAdLoadFailed);
        Declare(out InterstitialAdShowSucceeded);
        Declare(out InterstitialAdShowFailed);
        Declare(out InterstitialAdClicked);
        Declare(out InterstitialAdOpened);
        Declare(out InterstitialAdClosed);
        Declare(out InterstitialAdReadyDemandOnly);
        Declare(out InterstitialAdLoadFailedDemandOnly);
        Declare(out InterstitialAdShowFailedDemandOnly);
        Declare(out InterstitialAdClickedDemandOnly);
        Declare(out InterstitialAdOpenedDemandOnly);
        Declare(out InterstitialAdClosedDemandOnly);
        Declare(out BannerAdLoaded);
        Declare(out BannerAdLoadFailed);
        Declare(out BannerAdClicked);
        Declare(out BannerAdScreenPresented);
        Declare(out BannerAdScreenDismissed);
        Declare(out BannerAdLeftApplication);
        Declare(out ImpressionSuccess);
    }

    private void Declare<T>(out AdEvent<T> e, [CallerArgumentExpression(nameof(e))] string name = "") where T : Delegate
    {
        e = new AdEvent<T>(this, name);
        _declared.Add(name);
    }

    internal void Add(string name, Delegate? handler)
    {
        if (handler is null) return;
        if (!_handlers.TryGetValue(name, out var list)) _handlers[name] = list = [];
        list.Add(handler);
        _registrations.Add(name);
    }

    internal void Remove(string name, Delegate? handler)
    {
        if (handler is not null && _handlers.TryGetValue(name, out var list)) list.Remove(handler);
    }

    internal void Raise<T>(string name, Action<T> call) where T : Delegate
    {
        AnyRaised?.Invoke(name);
        if (!_handlers.TryGetValue(name, out var list)) return;
        foreach (var handler in list.ToArray())
        {
            try
            {
                call((T)handler);
            }
            catch (Exception ex) when (HandlerFailed is not null)
            {
                HandlerFailed(name, ex);
            }
        }
    }
}

/// <summary>One event of the ad network, named as the network names it; handlers go on with += and off with -=.</summary>
public sealed class AdEvent<T> where T : Delegate
{
    private readonly AdEvents _owner;

    internal AdEvent(AdEvents owner, string name)
    {
        _owner = owner;
        Name = name;
    }

    public string Name { get; }

    public void operator +=(T? handler) => _owner.Add(Name, handler);

    public void operator -=(T? handler) => _owner.Remove(Name, handler);

    internal void Raise(Action<T> call) => _owner.Raise(Name, call);
}

/// <summary>Raising an event with the arguments its handlers take.</summary>
public static class AdEventRaising
{
    public static void Raise(this AdEvent<Action> e) => e.Raise(h => h());

    public static void Raise<T1>(this AdEvent<Action<T1>> e, T1 arg) => e.Raise(h => h(arg));

    public static void Raise<T1, T2>(this AdEvent<Action<T1, T2>> e, T1 arg1, T2 arg2) => e.Raise(h => h(arg1, arg2));
}
