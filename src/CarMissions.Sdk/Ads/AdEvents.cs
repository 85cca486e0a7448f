namespace CarMissions.Sdk;

/// <summary>
/// The events the ad network raises, one per callback, on the main thread. The game adds
/// handlers and never removes them. Each handler is called on its own: one that throws does not
/// keep the others from their call.
/// </summary>
public sealed class AdEvents
{
    /// <summary>Every event, in the order the network documents them.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        nameof(RewardedVideoAdOpened),
        nameof(RewardedVideoAdClosed),
        nameof(RewardedVideoAvailabilityChanged),
        nameof(RewardedVideoAdStarted),
        nameof(RewardedVideoAdEnded),
        nameof(RewardedVideoAdRewarded),
        nameof(RewardedVideoAdShowFailed),
        nameof(RewardedVideoAdClicked),
        nameof(RewardedVideoAdOpenedDemandOnly),
        nameof(RewardedVideoAdClosedDemandOnly),
        nameof(RewardedVideoAdLoadedDemandOnly),
        nameof(RewardedVideoAdRewardedDemandOnly),
        nameof(RewardedVideoAdShowFailedDemandOnly),
        nameof(RewardedVideoAdClickedDemandOnly),
        nameof(RewardedVideoAdLoadFailedDemandOnly),
        nameof(OfferwallClosed),
        nameof(OfferwallOpened),
        nameof(OfferwallShowFailed),
        nameof(OfferwallAdCredited),
        nameof(GetOfferwallCreditsFailed),
        nameof(OfferwallAvailable),
        nameof(InterstitialAdReady),
        nameof(InterstitialAdLoadFailed),
        nameof(InterstitialAdShowSucceeded),
        nameof(InterstitialAdShowFailed),
        nameof(InterstitialAdClicked),
        nameof(InterstitialAdOpened),
        nameof(InterstitialAdClosed),
        nameof(InterstitialAdReadyDemandOnly),
        nameof(InterstitialAdLoadFailedDemandOnly),
        nameof(InterstitialAdShowFailedDemandOnly),
        nameof(InterstitialAdClickedDemandOnly),
        nameof(InterstitialAdOpenedDemandOnly),
        nameof(InterstitialAdClosedDemandOnly),
        nameof(BannerAdLoaded),
        nameof(BannerAdLoadFailed),
        nameof(BannerAdClicked),
        nameof(BannerAdScreenPresented),
        nameof(BannerAdScreenDismissed),
        nameof(BannerAdLeftApplication),
        nameof(ImpressionSuccess),
    ];

    private readonly Dictionary<string, List<Delegate>> _handlers = [];
    private readonly List<string> _registrations = [];

    /// <summary>Event names in the order handlers were added (one entry per handler).</summary>
    public IReadOnlyList<string> Registrations => _registrations;

    /// <summary>Told when a handler throws; without it the exception goes to the raiser.</summary>
    public Action<string, Exception>? HandlerFailed { get; set; }

    /// <summary>Told of every event raised, by name, before its handlers (ad logs, tests).</summary>
    public event Action<string>? AnyRaised;

    public int HandlerCount(string eventName) => _handlers.TryGetValue(eventName, out var list) ? list.Count : 0;

    // Fields, not properties: a user-defined += applies only to a variable. Never assigned after the constructor.
    public AdEvent<Action> RewardedVideoAdOpened;
    public AdEvent<Action> RewardedVideoAdClosed;
    public AdEvent<Action<bool>> RewardedVideoAvailabilityChanged;
    public AdEvent<Action> RewardedVideoAdStarted;
    public AdEvent<Action> RewardedVideoAdEnded;
    public AdEvent<Action<AdPlacement>> RewardedVideoAdRewarded;
    public AdEvent<Action<AdError>> RewardedVideoAdShowFailed;
    public AdEvent<Action<AdPlacement>> RewardedVideoAdClicked;
    public AdEvent<Action<string>> RewardedVideoAdOpenedDemandOnly;
    public AdEvent<Action<string>> RewardedVideoAdClosedDemandOnly;
    public AdEvent<Action<string>> RewardedVideoAdLoadedDemandOnly;
    public AdEvent<Action<string>> RewardedVideoAdRewardedDemandOnly;
    public AdEvent<Action<string, AdError>> RewardedVideoAdShowFailedDemandOnly;
    public AdEvent<Action<string>> RewardedVideoAdClickedDemandOnly;
    public AdEvent<Action<string, AdError>> RewardedVideoAdLoadFailedDemandOnly;
    public AdEvent<Action> OfferwallClosed;
    public AdEvent<Action> OfferwallOpened;
    public AdEvent<Action<AdError>> OfferwallShowFailed;
    public AdEvent<Action<IReadOnlyDictionary<string, object?>>> OfferwallAdCredited;
    public AdEvent<Action<AdError>> GetOfferwallCreditsFailed;
    public AdEvent<Action<bool>> OfferwallAvailable;
    public AdEvent<Action> InterstitialAdReady;
    public AdEvent<Action<AdError>> InterstitialAdLoadFailed;
    public AdEvent<Action> InterstitialAdShowSucceeded;
    public AdEvent<Action<AdError>> InterstitialAdShowFailed;
    public AdEvent<Action> InterstitialAdClicked;
    public AdEvent<Action> InterstitialAdOpened;
    public AdEvent<Action> InterstitialAdClosed;
    public AdEvent<Action<string>> InterstitialAdReadyDemandOnly;
    public AdEvent<Action<string, AdError>> InterstitialAdLoadFailedDemandOnly;
    public AdEvent<Action<string, AdError>> InterstitialAdShowFailedDemandOnly;
    public AdEvent<Action<string>> InterstitialAdClickedDemandOnly;
    public AdEvent<Action<string>> InterstitialAdOpenedDemandOnly;
    public AdEvent<Action<string>> InterstitialAdClosedDemandOnly;
    public AdEvent<Action> BannerAdLoaded;
    public AdEvent<Action<AdError>> BannerAdLoadFailed;
    public AdEvent<Action> BannerAdClicked;
    public AdEvent<Action> BannerAdScreenPresented;
    public AdEvent<Action> BannerAdScreenDismissed;
    public AdEvent<Action> BannerAdLeftApplication;
    public AdEvent<Action<ImpressionData>> ImpressionSuccess;

    public AdEvents()
    {
        RewardedVideoAdOpened = new(this, nameof(RewardedVideoAdOpened));
        RewardedVideoAdClosed = new(this, nameof(RewardedVideoAdClosed));
        RewardedVideoAvailabilityChanged = new(this, nameof(RewardedVideoAvailabilityChanged));
        RewardedVideoAdStarted = new(this, nameof(RewardedVideoAdStarted));
        RewardedVideoAdEnded = new(this, nameof(RewardedVideoAdEnded));
        RewardedVideoAdRewarded = new(this, nameof(RewardedVideoAdRewarded));
        RewardedVideoAdShowFailed = new(this, nameof(RewardedVideoAdShowFailed));
        RewardedVideoAdClicked = new(this, nameof(RewardedVideoAdClicked));
        RewardedVideoAdOpenedDemandOnly = new(this, nameof(RewardedVideoAdOpenedDemandOnly));
        RewardedVideoAdClosedDemandOnly = new(this, nameof(RewardedVideoAdClosedDemandOnly));
        RewardedVideoAdLoadedDemandOnly = new(this, nameof(RewardedVideoAdLoadedDemandOnly));
        RewardedVideoAdRewardedDemandOnly = new(this, nameof(RewardedVideoAdRewardedDemandOnly));
        RewardedVideoAdShowFailedDemandOnly = new(this, nameof(RewardedVideoAdShowFailedDemandOnly));
        RewardedVideoAdClickedDemandOnly = new(this, nameof(RewardedVideoAdClickedDemandOnly));
        RewardedVideoAdLoadFailedDemandOnly = new(this, nameof(RewardedVideoAdLoadFailedDemandOnly));
        OfferwallClosed = new(this, nameof(OfferwallClosed));
        OfferwallOpened = new(this, nameof(OfferwallOpened));
        OfferwallShowFailed = new(this, nameof(OfferwallShowFailed));
        OfferwallAdCredited = new(this, nameof(OfferwallAdCredited));
        GetOfferwallCreditsFailed = new(this, nameof(GetOfferwallCreditsFailed));
        OfferwallAvailable = new(this, nameof(OfferwallAvailable));
        InterstitialAdReady = new(this, nameof(InterstitialAdReady));
        InterstitialAdLoadFailed = new(this, nameof(InterstitialAdLoadFailed));
        InterstitialAdShowSucceeded = new(this, nameof(InterstitialAdShowSucceeded));
        InterstitialAdShowFailed = new(this, nameof(InterstitialAdShowFailed));
        InterstitialAdClicked = new(this, nameof(InterstitialAdClicked));
        InterstitialAdOpened = new(this, nameof(InterstitialAdOpened));
        InterstitialAdClosed = new(this, nameof(InterstitialAdClosed));
        InterstitialAdReadyDemandOnly = new(this, nameof(InterstitialAdReadyDemandOnly));
        InterstitialAdLoadFailedDemandOnly = new(this, nameof(InterstitialAdLoadFailedDemandOnly));
        InterstitialAdShowFailedDemandOnly = new(this, nameof(InterstitialAdShowFailedDemandOnly));
        InterstitialAdClickedDemandOnly = new(this, nameof(InterstitialAdClickedDemandOnly));
        InterstitialAdOpenedDemandOnly = new(this, nameof(InterstitialAdOpenedDemandOnly));
        InterstitialAdClosedDemandOnly = new(this, nameof(InterstitialAdClosedDemandOnly));
        BannerAdLoaded = new(this, nameof(BannerAdLoaded));
        BannerAdLoadFailed = new(this, nameof(BannerAdLoadFailed));
        BannerAdClicked = new(this, nameof(BannerAdClicked));
        BannerAdScreenPresented = new(this, nameof(BannerAdScreenPresented));
        BannerAdScreenDismissed = new(this, nameof(BannerAdScreenDismissed));
        BannerAdLeftApplication = new(this, nameof(BannerAdLeftApplication));
        ImpressionSuccess = new(this, nameof(ImpressionSuccess));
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
