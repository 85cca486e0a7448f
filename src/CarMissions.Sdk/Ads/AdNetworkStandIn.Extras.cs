/*
 * Loads answer after a delay with a ready or failed event. Shows are checked first, then give
 * PlayFullScreen the callbacks that raise their events. Loaded demand-only instances are
 * remembered by id in one set per ad kind, and an accepted show uses up its entry. IsShowing is
 * shared with the network's other full-screen ads, so a show asked for while one plays is refused.
 */
namespace CarMissions.Sdk;

// The offerwall and the demand-only ad units: the game shows none of them, but the network
// offers them, so their events can be raised and their handlers tried.
public sealed partial class AdNetworkStandIn
{
    public const int OfferCredits = 10;

    public void ShowOfferwall()
    {
        Say("show offerwall");
        // The offerwall becomes available only when Init's delayed answer arrives and the network
        // fills.
        if (!_offerwallAvailable || IsShowing)
        {
            Later(0, () => Events.OfferwallShowFailed.Raise(IsShowing ? AdErrors.AlreadyShowing : AdErrors.OfferwallUnavailable));
            return;
        }
        PlayFullScreen("OFFERWALL", "DefaultOfferwall", video: false,
            shown: Events.OfferwallOpened.Raise,
            completed: null,
            clicked: () =>
            {
                // The total grows before Credits reads it, so the event carries the new sum: a
                // second click reports 10 credits and a total of 20.
                _offerwallTotal += OfferCredits;
                Events.OfferwallAdCredited.Raise(Credits(OfferCredits));
            },
            closed: _ => Events.OfferwallClosed.Raise());
    }

    public void GetOfferwallCredits()
    {
        Later(Behaviour.LoadSeconds, () =>
        {
            // A query earns nothing, so it reports 0 new credits with the running total, through
            // the same event as a click.
            if (_offerwallAvailable) Events.OfferwallAdCredited.Raise(Credits(0));
            else Events.GetOfferwallCreditsFailed.Raise(AdErrors.OfferwallUnavailable);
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
            // Tested when the wait ends, so an Init made during the wait still counts. Fills alone
            // is not enough: it can be true before Init, as _initFailed starts out false.
            if (_initCalled && Fills)
            {
                _demandInterstitialsLoaded.Add(instanceId);
                Events.InterstitialAdReadyDemandOnly.Raise(instanceId);
            }
            else
            {
                Events.InterstitialAdLoadFailedDemandOnly.Raise(instanceId, LoadError);
            }
        });
    }

    public void ShowDemandOnlyInterstitial(string instanceId)
    {
        // A refused show raises its failure on a later frame and leaves the id in the set, so an
        // ad refused because another was playing can be shown afterwards without a new load.
        if (RefuseShow(_demandInterstitialsLoaded.Contains(instanceId), e => Events.InterstitialAdShowFailedDemandOnly.Raise(instanceId, e))) return;
        _demandInterstitialsLoaded.Remove(instanceId);
        PlayFullScreen("INTERSTITIAL", "instance " + instanceId, video: false,
            shown: () => Events.InterstitialAdOpenedDemandOnly.Raise(instanceId),
            completed: null,
            clicked: () => Events.InterstitialAdClickedDemandOnly.Raise(instanceId),
            closed: _ => Events.InterstitialAdClosedDemandOnly.Raise(instanceId));
    }

    public void LoadDemandOnlyRewardedVideo(string instanceId)
    {
        Later(Behaviour.LoadSeconds, () =>
        {
            if (_initCalled && Fills)
            {
                _demandRewardedLoaded.Add(instanceId);
                Events.RewardedVideoAdLoadedDemandOnly.Raise(instanceId);
            }
            else
            {
                Events.RewardedVideoAdLoadFailedDemandOnly.Raise(instanceId, LoadError);
            }
        });
    }

    public void ShowDemandOnlyRewardedVideo(string instanceId)
    {
        if (RefuseShow(_demandRewardedLoaded.Contains(instanceId), e => Events.RewardedVideoAdShowFailedDemandOnly.Raise(instanceId, e))) return;
        _demandRewardedLoaded.Remove(instanceId);
        // The reward hangs on completed alone, and closed ignores its flag. With a 5 second video,
        // leaving after 3 raises opened and closed but not rewarded; staying to the end raises
        // rewarded before closed.
        PlayFullScreen("REWARDED", "instance " + instanceId, video: true,
            shown: () => Events.RewardedVideoAdOpenedDemandOnly.Raise(instanceId),
            completed: () => Events.RewardedVideoAdRewardedDemandOnly.Raise(instanceId),
            clicked: () => Events.RewardedVideoAdClickedDemandOnly.Raise(instanceId),
            closed: _ => Events.RewardedVideoAdClosedDemandOnly.Raise(instanceId));
    }
}
