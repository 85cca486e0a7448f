namespace CarMissions.Sdk;

// The offerwall and the demand-only ad units: the game shows none of them, but the network
// offers them, so their events can be raised and their handlers tried.
public sealed partial class AdNetworkStandIn
{
    public const int OfferCredits = 10;

    public void ShowOfferwall()
    {
        Say("show offerwall");
        if (!_offerwallAvailable || IsShowing)
        {
            Later(0, () => Events.RaiseOfferwallShowFailed(IsShowing ? AdErrors.AlreadyShowing : AdErrors.OfferwallUnavailable));
            return;
        }
        PlayFullScreen("OFFERWALL", "DefaultOfferwall", video: false,
            shown: Events.RaiseOfferwallOpened,
            completed: null,
            clicked: () =>
            {
                _offerwallTotal += OfferCredits;
                Events.RaiseOfferwallAdCredited(Credits(OfferCredits));
            },
            closed: _ => Events.RaiseOfferwallClosed());
    }

    public void GetOfferwallCredits()
    {
        Later(Behaviour.LoadSeconds, () =>
        {
            if (_offerwallAvailable) Events.RaiseOfferwallAdCredited(Credits(0));
            else Events.RaiseGetOfferwallCreditsFailed(AdErrors.OfferwallUnavailable);
        });
    }

    private Dictionary<string, object?> Credits(int credits) => new()
    {
        ["credits"] = credits,
        ["totalCredits"] = _offerwallTotal,
        ["totalCreditsFlag"] = false,
    };

    public void LoadDemandOnlyInterstitial(string instanceId)
    {
        Later(Behaviour.LoadSeconds, () =>
        {
            if (_initCalled && Fills)
            {
                _demandInterstitialsLoaded.Add(instanceId);
                Events.RaiseInterstitialAdReadyDemandOnly(instanceId);
            }
            else
            {
                Events.RaiseInterstitialAdLoadFailedDemandOnly(instanceId, LoadError);
            }
        });
    }

    public void ShowDemandOnlyInterstitial(string instanceId)
    {
        if (RefuseShow(_demandInterstitialsLoaded.Contains(instanceId), e => Events.RaiseInterstitialAdShowFailedDemandOnly(instanceId, e))) return;
        _demandInterstitialsLoaded.Remove(instanceId);
        PlayFullScreen("INTERSTITIAL", "instance " + instanceId, video: false,
            shown: () => Events.RaiseInterstitialAdOpenedDemandOnly(instanceId),
            completed: null,
            clicked: () => Events.RaiseInterstitialAdClickedDemandOnly(instanceId),
            closed: _ => Events.RaiseInterstitialAdClosedDemandOnly(instanceId));
    }

    public void LoadDemandOnlyRewardedVideo(string instanceId)
    {
        Later(Behaviour.LoadSeconds, () =>
        {
            if (_initCalled && Fills)
            {
                _demandRewardedLoaded.Add(instanceId);
                Events.RaiseRewardedVideoAdLoadedDemandOnly(instanceId);
            }
            else
            {
                Events.RaiseRewardedVideoAdLoadFailedDemandOnly(instanceId, LoadError);
            }
        });
    }

    public void ShowDemandOnlyRewardedVideo(string instanceId)
    {
        if (RefuseShow(_demandRewardedLoaded.Contains(instanceId), e => Events.RaiseRewardedVideoAdShowFailedDemandOnly(instanceId, e))) return;
        _demandRewardedLoaded.Remove(instanceId);
        PlayFullScreen("REWARDED", "instance " + instanceId, video: true,
            shown: () => Events.RaiseRewardedVideoAdOpenedDemandOnly(instanceId),
            completed: () => Events.RaiseRewardedVideoAdRewardedDemandOnly(instanceId),
            clicked: () => Events.RaiseRewardedVideoAdClickedDemandOnly(instanceId),
            closed: _ => Events.RaiseRewardedVideoAdClosedDemandOnly(instanceId));
    }
}
