using System.Text.RegularExpressions;
using CarMissions.Engine;

namespace CarMissions.Sdk;

/// <summary>
/// The ad network in place of the real one: it fills, fails or shows ads in the window as its
/// <see cref="AdBehaviour"/> says, and raises the network's events in the order a real network
/// would. Everything runs on the main thread in real time, so ads play while the game is paused.
/// </summary>
public sealed partial class AdNetworkStandIn : IAdNetwork
{
    public const string Version = "7.3.0-standin";
    public const string DefaultRewardedPlacement = "DefaultRewardedVideo";
    public const string RewardName = "Virtual Item";
    public const int RewardAmount = 1;
    public const string AppPauseCause = "full-screen ad";

    private readonly GameEngine _engine;
    private bool _initCalled;
    private bool _initFailed;
    private bool _interstitialLoading;
    private bool _interstitialLoaded;
    private bool _rewardedAvailable;
    private bool _offerwallAvailable;
    private int _offerwallTotal;
    private AdScreen? _screen;
    private bool _instantShowing;
    private bool _appPaused;
    private AdBannerStrip? _banner;
    private string? _bannerPlacement;
    private bool _bannerWanted;
    private int _bannerGeneration;
    // Each full-screen ad shows the next creative in turn.
    private int _screensShown;
    private readonly HashSet<string> _demandInterstitialsLoaded = [];
    private readonly HashSet<string> _demandRewardedLoaded = [];

    public AdNetworkStandIn(GameEngine engine, AdBehaviour? behaviour = null)
    {
        _engine = engine;
        Behaviour = behaviour ?? AdBehaviour.Default;
        Events.HandlerFailed = (name, ex) => _engine.Log.Error($"[ads] a handler of {name} failed: {ex.Message}");
    }

    public AdEvents Events { get; } = new();

    public AdBehaviour Behaviour { get; set; }

    /// <summary>A full-screen ad is on screen (or, instant, being played).</summary>
    public bool IsShowing => _screen is not null || _instantShowing;

    public bool InterstitialLoaded => _interstitialLoaded;

    public bool RewardedVideoAvailable => _rewardedAvailable;

    /// <summary>The placement of the banner strip on screen, or null when none is visible.</summary>
    public string? VisibleBanner => _banner is { Visible: true } ? _bannerPlacement : null;

    private ServiceOverlay Overlay => ServiceOverlay.For(_engine);

    private bool Fills => !_initFailed && Behaviour.Fill != AdFill.NoFill;

    private void Say(string line) => _engine.Log.Info("[ads] " + line);

    private void Later(float seconds, Action action) => Overlay.After(Behaviour.Delay(seconds), action);

    [GeneratedRegex("^[0-9a-f]{8}$")]
    private static partial Regex AppKeyForm();

    // ---- start-up ------------------------------------------------------------------------

    public void ValidateIntegration()
    {
        Say("integration check: stand-in network, no adapters needed");
        Say("integration check: verified");
    }

    public string PluginVersion() => Version;

    public void Init(string appKey)
    {
        _initCalled = true;
        _initFailed = appKey is null || !AppKeyForm().IsMatch(appKey);
        if (_initFailed)
        {
            _engine.Log.Warning($"[ads] init refused: app key {Secrets.Mask(appKey)} is not 8 lower-case hexadecimal digits; no ads will fill");
        }
        else
        {
            Say($"init with app key {Secrets.Mask(appKey)}, behaviour {Behaviour.Fill}{(Behaviour.Instant ? ", instant" : "")}");
        }
        Later(Behaviour.LoadSeconds, () =>
        {
            _rewardedAvailable = Fills;
            _offerwallAvailable = Fills;
            Events.RewardedVideoAvailabilityChanged.Raise(_rewardedAvailable);
            Events.OfferwallAvailable.Raise(_offerwallAvailable);
        });
    }

    public void OnApplicationPause(bool paused)
    {
        _appPaused = paused;
        Say("app " + (paused ? "paused" : "resumed"));
    }

    private AdError LoadError => !_initCalled ? AdErrors.NotInitialised : _initFailed ? AdErrors.InitFailed : AdErrors.NoFill;

    // ---- interstitials ---------------------------------------------------------------------

    public void LoadInterstitial()
    {
        if (_interstitialLoading || _interstitialLoaded)
        {
            Say("interstitial load ignored: one is already " + (_interstitialLoaded ? "loaded" : "loading"));
            return;
        }
        _interstitialLoading = true;
        Say("interstitial loading");
        Later(Behaviour.LoadSeconds, () =>
        {
            _interstitialLoading = false;
            if (_initCalled && Fills)
            {
                _interstitialLoaded = true;
                Events.InterstitialAdReady.Raise();
            }
            else
            {
                Events.InterstitialAdLoadFailed.Raise(LoadError);
            }
        });
    }

    public void ShowInterstitial(string placement)
    {
        Say($"show interstitial {placement}");
        if (RefuseShow(_interstitialLoaded, Events.InterstitialAdShowFailed.Raise)) return;
        _interstitialLoaded = false;
        PlayFullScreen("INTERSTITIAL", placement, video: false,
            shown: () =>
            {
                Events.InterstitialAdOpened.Raise();
                Events.InterstitialAdShowSucceeded.Raise();
                Events.ImpressionSuccess.Raise(Impression("interstitial", placement));
            },
            completed: null,
            clicked: Events.InterstitialAdClicked.Raise,
            closed: _ => Events.InterstitialAdClosed.Raise());
    }

    /// <summary>Raises show-failed (next frame) when a show cannot play; true when refused.</summary>
    private bool RefuseShow(bool ready, Action<AdError> raiseFailed)
    {
        AdError? error = IsShowing ? AdErrors.AlreadyShowing
            : !ready ? AdErrors.NotLoaded
            : Behaviour.Fill == AdFill.ShowFails ? AdErrors.ShowFailed
            : null;
        if (error is null) return false;
        Later(0, () => raiseFailed(error));
        return true;
    }

    // ---- rewarded videos -------------------------------------------------------------------

    public void ShowRewardedVideo(string placement)
    {
        Say($"show rewarded video {placement}");
        if (RefuseShow(_rewardedAvailable, Events.RewardedVideoAdShowFailed.Raise)) return;
        var record = new AdPlacement(RewardName, RewardAmount, string.IsNullOrEmpty(placement) ? DefaultRewardedPlacement : placement);
        _rewardedAvailable = false;
        PlayFullScreen("REWARDED", record.PlacementName, video: true,
            shown: () =>
            {
                Events.RewardedVideoAdOpened.Raise();
                Events.ImpressionSuccess.Raise(Impression("rewarded_video", record.PlacementName));
                Events.RewardedVideoAdStarted.Raise();
            },
            completed: () =>
            {
                Events.RewardedVideoAdEnded.Raise();
                Events.RewardedVideoAdRewarded.Raise(record);
            },
            clicked: () => Events.RewardedVideoAdClicked.Raise(record),
            closed: _ =>
            {
                Events.RewardedVideoAdClosed.Raise();
                Events.RewardedVideoAvailabilityChanged.Raise(false);
                // The next video is fetched in the background, as a real network does.
                Later(Behaviour.LoadSeconds, () =>
                {
                    if (_rewardedAvailable || !Fills) return;
                    _rewardedAvailable = true;
                    Events.RewardedVideoAvailabilityChanged.Raise(true);
                });
            });
    }

    // ---- full-screen play -----------------------------------------------------------------

    /// <summary>
    /// Shows a full-screen ad: <paramref name="shown"/> on its first frame, <paramref name="completed"/>
    /// when a video has played to its end, <paramref name="closed"/> (with whether it completed)
    /// when the player closes it. Instant: all of it on the next frame, without a screen.
    /// </summary>
    private void PlayFullScreen(string kind, string placement, bool video, Action shown, Action? completed, Action clicked, Action<bool> closed)
    {
        Say($"{kind.ToLowerInvariant()} opened for {placement}");
        if (Behaviour.Instant)
        {
            _instantShowing = true;
            SendAppToBackground(true);
            Later(0, () =>
            {
                shown();
                completed?.Invoke();
                _instantShowing = false;
                SendAppToBackground(false);
                closed(true);
            });
            return;
        }
        var screen = new AdScreen(Overlay, video, clicked, _screensShown++);
        _screen = screen;
        SendAppToBackground(true);
        Overlay.StartRoutine(Play(screen, video, shown, completed, closed));
    }

    /// <summary>
    /// A full-screen ad sends a phone app to the background: the game hears its pause hooks, its
    /// clock stands still, and the banner strip hides until the ad has gone.
    /// </summary>
    private void SendAppToBackground(bool background)
    {
        _engine.SetAppPaused(AppPauseCause, background, holdsGameTime: true);
        UpdateBanner();
    }

    /// <summary>The game told us the app is paused, and not only because of our own ad.</summary>
    private bool InBackground => _appPaused && !(_engine.AppPaused && _engine.AppPausedOnlyBy(AppPauseCause));

    private System.Collections.IEnumerator Play(AdScreen screen, bool video, Action shown, Action? completed, Action<bool> closed)
    {
        // A video can be left at any time (for no reward); an interstitial only after its countdown.
        if (video) screen.ShowClose();
        yield return null;
        shown();
        var length = video ? Behaviour.VideoSeconds : Behaviour.CloseAfterSeconds;
        var elapsed = 0f;
        var done = false;
        while (!screen.CloseRequested)
        {
            // A video stands still while the app is in the background; the clock is real time.
            if (!InBackground) elapsed += _engine.Clock.UnscaledDeltaTime;
            if (video)
            {
                screen.SetProgress(length <= 0 ? 1 : elapsed / length);
                if (!done && elapsed >= length)
                {
                    done = true;
                    screen.SetCountdown("Reward earned");
                    completed?.Invoke();
                }
                else if (!done)
                {
                    screen.SetCountdown($"Reward in {Math.Ceiling(length - elapsed):0} s");
                }
            }
            else if (!screen.CloseShown)
            {
                if (elapsed >= length)
                {
                    screen.SetCountdown("");
                    screen.ShowClose();
                }
                else
                {
                    screen.SetCountdown($"Close in {Math.Ceiling(length - elapsed):0}");
                }
            }
            yield return null;
        }
        screen.Remove();
        if (_screen == screen) _screen = null;
        SendAppToBackground(false);
        if (video && !done) Say("video closed before its end: no reward");
        closed(!video || done);
    }

    private ImpressionData Impression(string adUnit, string placement) =>
        new(adUnit, placement, "StandIn", "standin-" + adUnit, adUnit == "banner" ? 0.00042 : adUnit == "interstitial" ? 0.0061 : 0.0125);
}
