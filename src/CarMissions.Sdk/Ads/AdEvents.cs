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

    private void Add(string name, Delegate? handler)
    {
        if (handler is null) return;
        if (!_handlers.TryGetValue(name, out var list)) _handlers[name] = list = [];
        list.Add(handler);
        _registrations.Add(name);
    }

    private void Remove(string name, Delegate? handler)
    {
        if (handler is not null && _handlers.TryGetValue(name, out var list)) list.Remove(handler);
    }

    private void Raise<T>(string name, Action<T> call) where T : Delegate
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

    public event Action RewardedVideoAdOpened
    {
        add => Add(nameof(RewardedVideoAdOpened), value);
        remove => Remove(nameof(RewardedVideoAdOpened), value);
    }

    public void RaiseRewardedVideoAdOpened() => Raise<Action>(nameof(RewardedVideoAdOpened), h => h());

    public event Action RewardedVideoAdClosed
    {
        add => Add(nameof(RewardedVideoAdClosed), value);
        remove => Remove(nameof(RewardedVideoAdClosed), value);
    }

    public void RaiseRewardedVideoAdClosed() => Raise<Action>(nameof(RewardedVideoAdClosed), h => h());

    public event Action<bool> RewardedVideoAvailabilityChanged
    {
        add => Add(nameof(RewardedVideoAvailabilityChanged), value);
        remove => Remove(nameof(RewardedVideoAvailabilityChanged), value);
    }

    public void RaiseRewardedVideoAvailabilityChanged(bool canShowAd) => Raise<Action<bool>>(nameof(RewardedVideoAvailabilityChanged), h => h(canShowAd));

    public event Action RewardedVideoAdStarted
    {
        add => Add(nameof(RewardedVideoAdStarted), value);
        remove => Remove(nameof(RewardedVideoAdStarted), value);
    }

    public void RaiseRewardedVideoAdStarted() => Raise<Action>(nameof(RewardedVideoAdStarted), h => h());

    public event Action RewardedVideoAdEnded
    {
        add => Add(nameof(RewardedVideoAdEnded), value);
        remove => Remove(nameof(RewardedVideoAdEnded), value);
    }

    public void RaiseRewardedVideoAdEnded() => Raise<Action>(nameof(RewardedVideoAdEnded), h => h());

    public event Action<AdPlacement> RewardedVideoAdRewarded
    {
        add => Add(nameof(RewardedVideoAdRewarded), value);
        remove => Remove(nameof(RewardedVideoAdRewarded), value);
    }

    public void RaiseRewardedVideoAdRewarded(AdPlacement placement) => Raise<Action<AdPlacement>>(nameof(RewardedVideoAdRewarded), h => h(placement));

    public event Action<AdError> RewardedVideoAdShowFailed
    {
        add => Add(nameof(RewardedVideoAdShowFailed), value);
        remove => Remove(nameof(RewardedVideoAdShowFailed), value);
    }

    public void RaiseRewardedVideoAdShowFailed(AdError error) => Raise<Action<AdError>>(nameof(RewardedVideoAdShowFailed), h => h(error));

    public event Action<AdPlacement> RewardedVideoAdClicked
    {
        add => Add(nameof(RewardedVideoAdClicked), value);
        remove => Remove(nameof(RewardedVideoAdClicked), value);
    }

    public void RaiseRewardedVideoAdClicked(AdPlacement placement) => Raise<Action<AdPlacement>>(nameof(RewardedVideoAdClicked), h => h(placement));

    public event Action<string> RewardedVideoAdOpenedDemandOnly
    {
        add => Add(nameof(RewardedVideoAdOpenedDemandOnly), value);
        remove => Remove(nameof(RewardedVideoAdOpenedDemandOnly), value);
    }

    public void RaiseRewardedVideoAdOpenedDemandOnly(string instanceId) => Raise<Action<string>>(nameof(RewardedVideoAdOpenedDemandOnly), h => h(instanceId));

    public event Action<string> RewardedVideoAdClosedDemandOnly
    {
        add => Add(nameof(RewardedVideoAdClosedDemandOnly), value);
        remove => Remove(nameof(RewardedVideoAdClosedDemandOnly), value);
    }

    public void RaiseRewardedVideoAdClosedDemandOnly(string instanceId) => Raise<Action<string>>(nameof(RewardedVideoAdClosedDemandOnly), h => h(instanceId));

    public event Action<string> RewardedVideoAdLoadedDemandOnly
    {
        add => Add(nameof(RewardedVideoAdLoadedDemandOnly), value);
        remove => Remove(nameof(RewardedVideoAdLoadedDemandOnly), value);
    }

    public void RaiseRewardedVideoAdLoadedDemandOnly(string instanceId) => Raise<Action<string>>(nameof(RewardedVideoAdLoadedDemandOnly), h => h(instanceId));

    public event Action<string> RewardedVideoAdRewardedDemandOnly
    {
        add => Add(nameof(RewardedVideoAdRewardedDemandOnly), value);
        remove => Remove(nameof(RewardedVideoAdRewardedDemandOnly), value);
    }

    public void RaiseRewardedVideoAdRewardedDemandOnly(string instanceId) => Raise<Action<string>>(nameof(RewardedVideoAdRewardedDemandOnly), h => h(instanceId));

    public event Action<string, AdError> RewardedVideoAdShowFailedDemandOnly
    {
        add => Add(nameof(RewardedVideoAdShowFailedDemandOnly), value);
        remove => Remove(nameof(RewardedVideoAdShowFailedDemandOnly), value);
    }

    public void RaiseRewardedVideoAdShowFailedDemandOnly(string instanceId, AdError error) => Raise<Action<string, AdError>>(nameof(RewardedVideoAdShowFailedDemandOnly), h => h(instanceId, error));

    public event Action<string> RewardedVideoAdClickedDemandOnly
    {
        add => Add(nameof(RewardedVideoAdClickedDemandOnly), value);
        remove => Remove(nameof(RewardedVideoAdClickedDemandOnly), value);
    }

    public void RaiseRewardedVideoAdClickedDemandOnly(string instanceId) => Raise<Action<string>>(nameof(RewardedVideoAdClickedDemandOnly), h => h(instanceId));

    public event Action<string, AdError> RewardedVideoAdLoadFailedDemandOnly
    {
        add => Add(nameof(RewardedVideoAdLoadFailedDemandOnly), value);
        remove => Remove(nameof(RewardedVideoAdLoadFailedDemandOnly), value);
    }

    public void RaiseRewardedVideoAdLoadFailedDemandOnly(string instanceId, AdError error) => Raise<Action<string, AdError>>(nameof(RewardedVideoAdLoadFailedDemandOnly), h => h(instanceId, error));

    public event Action OfferwallClosed
    {
        add => Add(nameof(OfferwallClosed), value);
        remove => Remove(nameof(OfferwallClosed), value);
    }

    public void RaiseOfferwallClosed() => Raise<Action>(nameof(OfferwallClosed), h => h());

    public event Action OfferwallOpened
    {
        add => Add(nameof(OfferwallOpened), value);
        remove => Remove(nameof(OfferwallOpened), value);
    }

    public void RaiseOfferwallOpened() => Raise<Action>(nameof(OfferwallOpened), h => h());

    public event Action<AdError> OfferwallShowFailed
    {
        add => Add(nameof(OfferwallShowFailed), value);
        remove => Remove(nameof(OfferwallShowFailed), value);
    }

    public void RaiseOfferwallShowFailed(AdError error) => Raise<Action<AdError>>(nameof(OfferwallShowFailed), h => h(error));

    public event Action<IReadOnlyDictionary<string, object?>> OfferwallAdCredited
    {
        add => Add(nameof(OfferwallAdCredited), value);
        remove => Remove(nameof(OfferwallAdCredited), value);
    }

    public void RaiseOfferwallAdCredited(IReadOnlyDictionary<string, object?> credits) => Raise<Action<IReadOnlyDictionary<string, object?>>>(nameof(OfferwallAdCredited), h => h(credits));

    public event Action<AdError> GetOfferwallCreditsFailed
    {
        add => Add(nameof(GetOfferwallCreditsFailed), value);
        remove => Remove(nameof(GetOfferwallCreditsFailed), value);
    }

    public void RaiseGetOfferwallCreditsFailed(AdError error) => Raise<Action<AdError>>(nameof(GetOfferwallCreditsFailed), h => h(error));

    public event Action<bool> OfferwallAvailable
    {
        add => Add(nameof(OfferwallAvailable), value);
        remove => Remove(nameof(OfferwallAvailable), value);
    }

    public void RaiseOfferwallAvailable(bool canShowOfferwall) => Raise<Action<bool>>(nameof(OfferwallAvailable), h => h(canShowOfferwall));

    public event Action InterstitialAdReady
    {
        add => Add(nameof(InterstitialAdReady), value);
        remove => Remove(nameof(InterstitialAdReady), value);
    }

    public void RaiseInterstitialAdReady() => Raise<Action>(nameof(InterstitialAdReady), h => h());

    public event Action<AdError> InterstitialAdLoadFailed
    {
        add => Add(nameof(InterstitialAdLoadFailed), value);
        remove => Remove(nameof(InterstitialAdLoadFailed), value);
    }

    public void RaiseInterstitialAdLoadFailed(AdError error) => Raise<Action<AdError>>(nameof(InterstitialAdLoadFailed), h => h(error));

    public event Action InterstitialAdShowSucceeded
    {
        add => Add(nameof(InterstitialAdShowSucceeded), value);
        remove => Remove(nameof(InterstitialAdShowSucceeded), value);
    }

    public void RaiseInterstitialAdShowSucceeded() => Raise<Action>(nameof(InterstitialAdShowSucceeded), h => h());

    public event Action<AdError> InterstitialAdShowFailed
    {
        add => Add(nameof(InterstitialAdShowFailed), value);
        remove => Remove(nameof(InterstitialAdShowFailed), value);
    }

    public void RaiseInterstitialAdShowFailed(AdError error) => Raise<Action<AdError>>(nameof(InterstitialAdShowFailed), h => h(error));

    public event Action InterstitialAdClicked
    {
        add => Add(nameof(InterstitialAdClicked), value);
        remove => Remove(nameof(InterstitialAdClicked), value);
    }

    public void RaiseInterstitialAdClicked() => Raise<Action>(nameof(InterstitialAdClicked), h => h());

    public event Action InterstitialAdOpened
    {
        add => Add(nameof(InterstitialAdOpened), value);
        remove => Remove(nameof(InterstitialAdOpened), value);
    }

    public void RaiseInterstitialAdOpened() => Raise<Action>(nameof(InterstitialAdOpened), h => h());

    public event Action InterstitialAdClosed
    {
        add => Add(nameof(InterstitialAdClosed), value);
        remove => Remove(nameof(InterstitialAdClosed), value);
    }

    public void RaiseInterstitialAdClosed() => Raise<Action>(nameof(InterstitialAdClosed), h => h());

    public event Action<string> InterstitialAdReadyDemandOnly
    {
        add => Add(nameof(InterstitialAdReadyDemandOnly), value);
        remove => Remove(nameof(InterstitialAdReadyDemandOnly), value);
    }

    public void RaiseInterstitialAdReadyDemandOnly(string instanceId) => Raise<Action<string>>(nameof(InterstitialAdReadyDemandOnly), h => h(instanceId));

    public event Action<string, AdError> InterstitialAdLoadFailedDemandOnly
    {
        add => Add(nameof(InterstitialAdLoadFailedDemandOnly), value);
        remove => Remove(nameof(InterstitialAdLoadFailedDemandOnly), value);
    }

    public void RaiseInterstitialAdLoadFailedDemandOnly(string instanceId, AdError error) => Raise<Action<string, AdError>>(nameof(InterstitialAdLoadFailedDemandOnly), h => h(instanceId, error));

    public event Action<string, AdError> InterstitialAdShowFailedDemandOnly
    {
        add => Add(nameof(InterstitialAdShowFailedDemandOnly), value);
        remove => Remove(nameof(InterstitialAdShowFailedDemandOnly), value);
    }

    public void RaiseInterstitialAdShowFailedDemandOnly(string instanceId, AdError error) => Raise<Action<string, AdError>>(nameof(InterstitialAdShowFailedDemandOnly), h => h(instanceId, error));

    public event Action<string> InterstitialAdClickedDemandOnly
    {
        add => Add(nameof(InterstitialAdClickedDemandOnly), value);
        remove => Remove(nameof(InterstitialAdClickedDemandOnly), value);
    }

    public void RaiseInterstitialAdClickedDemandOnly(string instanceId) => Raise<Action<string>>(nameof(InterstitialAdClickedDemandOnly), h => h(instanceId));

    public event Action<string> InterstitialAdOpenedDemandOnly
    {
        add => Add(nameof(InterstitialAdOpenedDemandOnly), value);
        remove => Remove(nameof(InterstitialAdOpenedDemandOnly), value);
    }

    public void RaiseInterstitialAdOpenedDemandOnly(string instanceId) => Raise<Action<string>>(nameof(InterstitialAdOpenedDemandOnly), h => h(instanceId));

    public event Action<string> InterstitialAdClosedDemandOnly
    {
        add => Add(nameof(InterstitialAdClosedDemandOnly), value);
        remove => Remove(nameof(InterstitialAdClosedDemandOnly), value);
    }

    public void RaiseInterstitialAdClosedDemandOnly(string instanceId) => Raise<Action<string>>(nameof(InterstitialAdClosedDemandOnly), h => h(instanceId));

    public event Action BannerAdLoaded
    {
        add => Add(nameof(BannerAdLoaded), value);
        remove => Remove(nameof(BannerAdLoaded), value);
    }

    public void RaiseBannerAdLoaded() => Raise<Action>(nameof(BannerAdLoaded), h => h());

    public event Action<AdError> BannerAdLoadFailed
    {
        add => Add(nameof(BannerAdLoadFailed), value);
        remove => Remove(nameof(BannerAdLoadFailed), value);
    }

    public void RaiseBannerAdLoadFailed(AdError error) => Raise<Action<AdError>>(nameof(BannerAdLoadFailed), h => h(error));

    public event Action BannerAdClicked
    {
        add => Add(nameof(BannerAdClicked), value);
        remove => Remove(nameof(BannerAdClicked), value);
    }

    public void RaiseBannerAdClicked() => Raise<Action>(nameof(BannerAdClicked), h => h());

    public event Action BannerAdScreenPresented
    {
        add => Add(nameof(BannerAdScreenPresented), value);
        remove => Remove(nameof(BannerAdScreenPresented), value);
    }

    public void RaiseBannerAdScreenPresented() => Raise<Action>(nameof(BannerAdScreenPresented), h => h());

    public event Action BannerAdScreenDismissed
    {
        add => Add(nameof(BannerAdScreenDismissed), value);
        remove => Remove(nameof(BannerAdScreenDismissed), value);
    }

    public void RaiseBannerAdScreenDismissed() => Raise<Action>(nameof(BannerAdScreenDismissed), h => h());

    public event Action BannerAdLeftApplication
    {
        add => Add(nameof(BannerAdLeftApplication), value);
        remove => Remove(nameof(BannerAdLeftApplication), value);
    }

    public void RaiseBannerAdLeftApplication() => Raise<Action>(nameof(BannerAdLeftApplication), h => h());

    public event Action<ImpressionData> ImpressionSuccess
    {
        add => Add(nameof(ImpressionSuccess), value);
        remove => Remove(nameof(ImpressionSuccess), value);
    }

    public void RaiseImpressionSuccess(ImpressionData impression) => Raise<Action<ImpressionData>>(nameof(ImpressionSuccess), h => h(impression));
}
