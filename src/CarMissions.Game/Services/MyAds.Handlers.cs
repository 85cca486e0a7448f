/*
 * Listens to the ad network's events for one engine and turns them into log lines, payments and
 * the next interstitial load. MyAds.OnEnable creates one instance per AdEvents object and calls
 * Register once; from then on the network drives the code by raising events. A rewarded video goes
 * on to MyAds.DispatchReward, which picks the payment by placement name. A closed interstitial
 * asks the network for another, continuing the chain that MyAds.OnStart begins. The class keeps no
 * state but the engine, through which it finds the log and the network.
 */
using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game;

// One handler per ad network event, registered in this order. Every handler writes its line;
// only the rewarded one pays, and only the interstitial close loads the next interstitial.
// They belong to the engine the network serves, not to any facade.
internal sealed class MyAdsHandlers(GameEngine engine)
{
    /// <summary>
    /// Looked up through the engine on each use, so nothing is cached from the time of
    /// registration.
    /// </summary>
    private DebugLog Log => engine.Log;

    /// <summary>
    /// Read from the service hub at the moment of the call, while the subscriptions stay on the
    /// AdEvents object given to Register.
    /// </summary>
    private IAdNetwork Ads => engine.ServiceHub.Ads;

    /// <summary>
    /// Must run once per AdEvents object: += adds a second subscription without complaint, and a
    /// second one on the rewarded event would pay 500 cash twice for one video. MyAds.OnEnable
    /// keeps to this by recording the object in RegisteredOn before it calls here. Nothing in this
    /// class unsubscribes, so the events object keeps this instance, and through it the engine,
    /// reachable for as long as it lives itself.
    /// </summary>
    public void Register(AdEvents events)
    {
        events.RewardedVideoAdOpened += RewardedVideoAdOpenedEvent;
        events.RewardedVideoAdClosed += RewardedVideoAdClosedEvent;
        events.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
        events.RewardedVideoAdStarted += RewardedVideoAdStartedEvent;
        events.RewardedVideoAdEnded += RewardedVideoAdEndedEvent;
        // The subscription that player payments depend on; without it a watched video is neither
        // logged as rewarded nor paid.
        events.RewardedVideoAdRewarded += RewardedVideoAdRewardedEvent;
        events.RewardedVideoAdShowFailed += RewardedVideoAdShowFailedEvent;
        events.RewardedVideoAdClicked += RewardedVideoAdClickedEvent;
        events.RewardedVideoAdOpenedDemandOnly += RewardedVideoAdOpenedDemandOnlyEvent;
        events.RewardedVideoAdClosedDemandOnly += RewardedVideoAdClosedDemandOnlyEvent;
        events.RewardedVideoAdLoadedDemandOnly += RewardedVideoAdLoadedDemandOnlyEvent;
        events.RewardedVideoAdRewardedDemandOnly += RewardedVideoAdRewardedDemandOnlyEvent;
        events.RewardedVideoAdShowFailedDemandOnly += RewardedVideoAdShowFailedDemandOnlyEvent;
        events.RewardedVideoAdClickedDemandOnly += RewardedVideoAdClickedDemandOnlyEvent;
        events.RewardedVideoAdLoadFailedDemandOnly += RewardedVideoAdLoadFailedDemandOnlyEvent;
        events.OfferwallClosed += OfferwallClosedEvent;
        events.OfferwallOpened += OfferwallOpenedEvent;
        events.OfferwallShowFailed += OfferwallShowFailedEvent;
        events.OfferwallAdCredited += OfferwallAdCreditedEvent;
        events.GetOfferwallCreditsFailed += GetOfferwallCreditsFailedEvent;
        events.OfferwallAvailable += OfferwallAvailableEvent;
        events.InterstitialAdReady += InterstitialAdReadyEvent;
        events.InterstitialAdLoadFailed += InterstitialAdLoadFailedEvent;
        events.InterstitialAdShowSucceeded += InterstitialAdShowSucceededEvent;
        events.InterstitialAdShowFailed += InterstitialAdShowFailedEvent;
        events.InterstitialAdClicked += InterstitialAdClickedEvent;
        events.InterstitialAdOpened += InterstitialAdOpenedEvent;
        // Keeps interstitials coming: without it the one loaded by MyAds.OnStart would not be
        // followed by another from here.
        events.InterstitialAdClosed += InterstitialAdClosedEvent;
        events.InterstitialAdReadyDemandOnly += InterstitialAdReadyDemandOnlyEvent;
        events.InterstitialAdLoadFailedDemandOnly += InterstitialAdLoadFailedDemandOnlyEvent;
        events.InterstitialAdShowFailedDemandOnly += InterstitialAdShowFailedDemandOnlyEvent;
        events.InterstitialAdClickedDemandOnly += InterstitialAdClickedDemandOnlyEvent;
        events.InterstitialAdOpenedDemandOnly += InterstitialAdOpenedDemandOnlyEvent;
        events.InterstitialAdClosedDemandOnly += InterstitialAdClosedDemandOnlyEvent;
        events.BannerAdLoaded += BannerAdLoadedEvent;
        events.BannerAdLoadFailed += BannerAdLoadFailedEvent;
        events.BannerAdClicked += BannerAdClickedEvent;
        events.BannerAdScreenPresented += BannerAdScreenPresentedEvent;
        events.BannerAdScreenDismissed += BannerAdScreenDismissedEvent;
        events.BannerAdLeftApplication += BannerAdLeftApplicationEvent;
        events.ImpressionSuccess += ImpressionSuccessEvent;
    }

    private void RewardedVideoAdOpenedEvent()
    {
        Log.Info("I got RewardedVideoAdOpenedEvent");
    }

    /// <summary>
    /// Closing says nothing about whether the video earned its reward, so no payment hangs on it.
    /// </summary>
    private void RewardedVideoAdClosedEvent()
    {
        Log.Info("I got RewardedVideoAdClosedEvent");
    }

    /// <summary>
    /// The flag is just logged; it isn't stored, so code that needs to know whether a video is
    /// available can't learn it from this class.
    /// </summary>
    private void RewardedVideoAvailabilityChangedEvent(bool canShowAd)
    {
        Log.Info("I got RewardedVideoAvailabilityChangedEvent" + ", value = " + canShowAd);
    }

    private void RewardedVideoAdStartedEvent()
    {
        Log.Info("I got RewardedVideoAdStartedEvent");
    }

    /// <summary>
    /// The end of playback pays nothing. Payment waits for the separate rewarded event, so a video
    /// that raises both is paid once.
    /// </summary>
    private void RewardedVideoAdEndedEvent()
    {
        Log.Info("I got RewardedVideoAdEndedEvent");
    }

    /// <summary>
    /// The line is written before the payment, so the log shows the event even if paying throws. A
    /// null placement logs empty values and then pays nothing, since no placement name matches.
    /// </summary>
    private void RewardedVideoAdRewardedEvent(AdPlacement placement)
    {
        Log.Info("I got RewardedVideoAdRewardedEvent" + ", amount = " + placement?.RewardAmount + " name = " + placement?.PlacementName);
        // The logged amount has no say in the payment: a placement named ADS_FREE_CASH with a
        // RewardAmount of 1 still pays 500. The comparison is ordinal, so ads_free_cash in lower
        // case pays nothing. ADS_DOUBLE_COINS goes to the mission that asked, or to the balance
        // when that mission is gone and a payout is on record.
        MyAds.DispatchReward(engine, placement);
    }

    /// <summary>
    /// No pending reward is touched here. A null error is tolerated and leaves the code and
    /// description blank in the line, as in the other failure handlers.
    /// </summary>
    private void RewardedVideoAdShowFailedEvent(AdError error)
    {
        Log.Info("I got RewardedVideoAdShowFailedEvent, code :  " + error?.Code + ", description : " + error?.Description);
    }

    /// <summary>
    /// Logs RewardName, where the rewarded handler logs PlacementName, so the two lines can show
    /// different names for one placement.
    /// </summary>
    private void RewardedVideoAdClickedEvent(AdPlacement placement)
    {
        Log.Info("I got RewardedVideoAdClickedEvent" + ", name = " + placement?.RewardName);
    }

    /// <summary>
    /// The demand-only events identify an ad by instance id instead of a placement; the id goes
    /// into the line as received, and a null one reads as empty.
    /// </summary>
    private void RewardedVideoAdOpenedDemandOnlyEvent(string instanceId)
    {
        Log.Info("I got RewardedVideoAdOpenedDemandOnlyEvent for instance: " + instanceId);
    }

    private void RewardedVideoAdClosedDemandOnlyEvent(string instanceId)
    {
        Log.Info("I got RewardedVideoAdClosedDemandOnlyEvent for instance: " + instanceId);
    }

    private void RewardedVideoAdLoadedDemandOnlyEvent(string instanceId)
    {
        Log.Info("I got RewardedVideoAdLoadedDemandOnlyEvent for instance: " + instanceId);
    }

    /// <summary>
    /// Nothing is paid here: the event brings an instance id, while DispatchReward chooses its
    /// payment by placement name.
    /// </summary>
    private void RewardedVideoAdRewardedDemandOnlyEvent(string instanceId)
    {
        Log.Info("I got RewardedVideoAdRewardedDemandOnlyEvent for instance: " + instanceId);
    }

    private void RewardedVideoAdShowFailedDemandOnlyEvent(string instanceId, AdError error)
    {
        Log.Info("I got RewardedVideoAdShowFailedDemandOnlyEvent for instance: " + instanceId + ", code :  " + error?.Code + ", description : " + error?.Description);
    }

    private void RewardedVideoAdClickedDemandOnlyEvent(string instanceId)
    {
        Log.Info("I got RewardedVideoAdClickedDemandOnlyEvent for instance: " + instanceId);
    }

    private void RewardedVideoAdLoadFailedDemandOnlyEvent(string instanceId, AdError error)
    {
        Log.Info("RewardedVideoAdLoadFailedDemandOnlyEvent for instance: " + instanceId + ", code :  " + error?.Code + ", description : " + error?.Description);
    }

    private void OfferwallClosedEvent()
    {
        Log.Info("I got OfferwallClosedEvent");
    }

    private void OfferwallOpenedEvent()
    {
        Log.Info("I got OfferwallOpenedEvent");
    }

    private void OfferwallShowFailedEvent(AdError error)
    {
        Log.Info("I got OfferwallShowFailedEvent, code :  " + error?.Code + ", description : " + error?.Description);
    }

    /// <summary>
    /// The credits are logged but not added to the player's balance.
    /// </summary>
    private void OfferwallAdCreditedEvent(IReadOnlyDictionary<string, object?> credits)
    {
        // Credit turns a missing key, a null value or a null dictionary into empty text, so the
        // line is written in each case. With just credits = 5 it reads "current credits = 5
        // totalCredits = ".
        Log.Info("I got OfferwallAdCreditedEvent, current credits = " + Credit(credits, "credits") + " totalCredits = " + Credit(credits, "totalCredits"));
    }

    private void GetOfferwallCreditsFailedEvent(AdError error)
    {
        Log.Info("I got GetOfferwallCreditsFailedEvent, code :  " + error?.Code + ", description : " + error?.Description);
    }

    private void OfferwallAvailableEvent(bool canShowOfferwal)
    {
        Log.Info("I got OfferwallAvailableEvent, value = " + canShowOfferwal);
    }

    private void InterstitialAdReadyEvent()
    {
        Log.Info("I got InterstitialAdReadyEvent");
    }

    /// <summary>
    /// Makes no new attempt. This class asks for an interstitial when one closes, so a failed load
    /// isn't followed by a retry from here.
    /// </summary>
    private void InterstitialAdLoadFailedEvent(AdError error)
    {
        Log.Info("I got InterstitialAdLoadFailedEvent, code :  " + error?.Code + ", description : " + error?.Description);
    }

    private void InterstitialAdShowSucceededEvent()
    {
        Log.Info("I got InterstitialAdShowSucceededEvent");
    }

    /// <summary>
    /// A failed show loads nothing either; the next load from this class still waits for a close
    /// event.
    /// </summary>
    private void InterstitialAdShowFailedEvent(AdError error)
    {
        Log.Info("I got InterstitialAdShowFailedEvent, code :  " + error?.Code + ", description : " + error?.Description);
    }

    private void InterstitialAdClickedEvent()
    {
        Log.Info("I got InterstitialAdClickedEvent");
    }

    private void InterstitialAdOpenedEvent()
    {
        Log.Info("I got InterstitialAdOpenedEvent");
    }

    /// <summary>
    /// Logs first, so the closed line comes before anything the new load may raise or log.
    /// </summary>
    private void InterstitialAdClosedEvent()
    {
        Log.Info("I got InterstitialAdClosedEvent");
        // The network holds no interstitial for the next show until it is asked again, hence the
        // request as soon as the last one is gone.
        Ads.LoadInterstitial();
    }

    private void InterstitialAdReadyDemandOnlyEvent(string instanceId)
    {
        Log.Info("I got InterstitialAdReadyDemandOnlyEvent for instance: " + instanceId);
    }

    private void InterstitialAdLoadFailedDemandOnlyEvent(string instanceId, AdError error)
    {
        Log.Info("I got InterstitialAdLoadFailedDemandOnlyEvent for instance: " + instanceId + ", code :  " + error?.Code + ", description : " + error?.Description);
    }

    private void InterstitialAdShowFailedDemandOnlyEvent(string instanceId, AdError error)
    {
        Log.Info("I got InterstitialAdShowFailedDemandOnlyEvent for instance: " + instanceId + ", code :  " + error?.Code + ", description : " + error?.Description);
    }

    private void InterstitialAdClickedDemandOnlyEvent(string instanceId)
    {
        Log.Info("I got InterstitialAdClickedDemandOnlyEvent for instance: " + instanceId);
    }

    private void InterstitialAdOpenedDemandOnlyEvent(string instanceId)
    {
        Log.Info("I got InterstitialAdOpenedDemandOnlyEvent for instance: " + instanceId);
    }

    /// <summary>
    /// Unlike the plain close event this loads nothing: the LoadInterstitial call used above takes
    /// no instance id, so it couldn't name the ad that closed.
    /// </summary>
    private void InterstitialAdClosedDemandOnlyEvent(string instanceId)
    {
        Log.Info("I got InterstitialAdClosedDemandOnlyEvent for instance: " + instanceId);
    }

    private void BannerAdLoadedEvent()
    {
        Log.Info("I got BannerAdLoadedEvent");
    }

    /// <summary>
    /// Logs the failure and leaves the banner alone; no reload is requested.
    /// </summary>
    private void BannerAdLoadFailedEvent(AdError error)
    {
        Log.Info("I got BannerAdLoadFailedEvent, code :  " + error?.Code + ", description : " + error?.Description);
    }

    private void BannerAdClickedEvent()
    {
        Log.Info("I got BannerAdClickedEvent");
    }

    private void BannerAdScreenPresentedEvent()
    {
        Log.Info("I got BannerAdScreenPresentedEvent");
    }

    private void BannerAdScreenDismissedEvent()
    {
        Log.Info("I got BannerAdScreenDismissedEvent");
    }

    /// <summary>
    /// Only logs; the network hears of the app's pause by another way, through MyAds.OnAppPause.
    /// </summary>
    private void BannerAdLeftApplicationEvent()
    {
        Log.Info("I got BannerAdLeftApplicationEvent");
    }

    /// <summary>
    /// Writes two lines, the object's own text and then its AllData. A null impression leaves both
    /// with an empty ending instead of throwing.
    /// </summary>
    private void ImpressionSuccessEvent(ImpressionData impression)
    {
        Log.Info("I got ImpressionSuccessEvent ToString(): " + impression);
        Log.Info("I got ImpressionSuccessEvent allData: " + impression?.AllData);
    }

    /// <summary>A credit value as text; a value stored as none (or missing) reads as empty.</summary>
    private static string Credit(IReadOnlyDictionary<string, object?>? credits, string key) =>
        credits is not null && credits.TryGetValue(key, out var v) ? v?.ToString() ?? "" : "";
}
