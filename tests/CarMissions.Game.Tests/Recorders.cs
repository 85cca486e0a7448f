using CarMissions.Sdk;

namespace CarMissions.Game.Tests;

/// <summary>An ad network that records every call as "Name arguments"; tests raise its events themselves.</summary>
public sealed class RecordingAds : IAdNetwork
{
    public AdEvents Events { get; } = new();
    public List<string> Calls { get; } = [];

    public int Count(string call) => Calls.Count(c => c == call);

    public void ValidateIntegration() => Calls.Add("ValidateIntegration");
    public string PluginVersion()
    {
        Calls.Add("PluginVersion");
        return "9.9.9";
    }
    public void Init(string appKey) => Calls.Add("Init " + appKey);
    public void LoadInterstitial() => Calls.Add("LoadInterstitial");
    public void ShowInterstitial(string placement) => Calls.Add("ShowInterstitial " + placement);
    public void ShowRewardedVideo(string placement) => Calls.Add("ShowRewardedVideo " + placement);
    public void LoadBanner(BannerSize size, BannerPosition position, string placement) => Calls.Add($"LoadBanner {size} {position} {placement}");
    public void DisplayBanner() => Calls.Add("DisplayBanner");
    public void HideBanner() => Calls.Add("HideBanner");
    public void DestroyBanner() => Calls.Add("DestroyBanner");
    public void OnApplicationPause(bool paused) => Calls.Add("OnApplicationPause " + paused);
}

/// <summary>Records progression events as "Status p1 p2 [score]".</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public List<string> Events { get; } = [];
    public int Initialized { get; private set; }
    public void Initialize() => Initialized++;
    public void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02) =>
        Events.Add($"{status} {progression01} {progression02}");
    public void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02, int score) =>
        Events.Add($"{status} {progression01} {progression02} {score}");
    public void NewBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType) =>
        Events.Add($"Business {itemType} {itemId} {currency} {amount} {cartType}");
}
