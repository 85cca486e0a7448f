using CarMissions.Engine;

namespace CarMissions.Sdk;

/// <summary>
/// Where the game finds the outside services of one engine. The host installs the stand-ins at
/// start-up; tests install recording fakes.
/// </summary>
public sealed class ServiceHub
{
    public IAdNetwork Ads { get; set; } = new NullAdNetwork();
    public IAnalytics Analytics { get; set; } = new NullAnalytics();
    public IAttribution Attribution { get; set; } = new NullAttribution();
    public IPushService Push { get; set; } = new NullPushService();
    public ICrashReport CrashReport { get; set; } = new NullCrashReport();
    public IStore Store { get; set; } = new NullStore();

    /// <summary>Puts the do-nothing services back (tests, shutdown).</summary>
    public void Reset()
    {
        (Analytics as IDisposable)?.Dispose();
        Ads = new NullAdNetwork();
        Analytics = new NullAnalytics();
        Attribution = new NullAttribution();
        Push = new NullPushService();
        CrashReport = new NullCrashReport();
        Store = new NullStore();
    }
}

public static class ServiceHubAccess
{
    extension(GameEngine engine)
    {
        /// <summary>This engine's outside services; the do-nothing ones until a host installs others.</summary>
        public ServiceHub ServiceHub => engine.Services.GetOrAdd(() => new ServiceHub());
    }
}

/// <summary>Does nothing; in place until a host installs the real stand-ins.</summary>
public sealed class NullAdNetwork : IAdNetwork
{
    public AdEvents Events { get; } = new();
    public void ValidateIntegration() { }
    public string PluginVersion() => "0";
    public void Init(string appKey) { }
    public void LoadInterstitial() { }
    public void ShowInterstitial(string placement) { }
    public void ShowRewardedVideo(string placement) { }
    public void LoadBanner(BannerSize size, BannerPosition position, string placement) { }
    public void DisplayBanner() { }
    public void HideBanner() { }
    public void DestroyBanner() { }
    public void OnApplicationPause(bool paused) { }
}

public sealed class NullAnalytics : IAnalytics
{
    public void Initialize() { }
    public void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02) { }
    public void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02, int score) { }
    public void NewBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType) { }
}
