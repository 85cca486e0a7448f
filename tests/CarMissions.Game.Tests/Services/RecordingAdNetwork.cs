/*
 * Turns the calls made on an ad network into lines of text, kept in call order, so tests can
 * compare a sequence or count one entry.
 */
using CarMissions.Sdk;

namespace CarMissions.Game.Tests.Services;

/// <summary>An ad network that only records the calls; tests raise its events themselves.</summary>
internal sealed class RecordingAdNetwork : IAdNetwork
{
    public AdEvents Events { get; } = new();
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Matches whole entries, argument included, so "ShowInterstitial" does not count
    /// "ShowInterstitial START_LEVEL".
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);

    public void ValidateIntegration() => Calls.Add("ValidateIntegration");
    public string PluginVersion()
    {
        Calls.Add("PluginVersion");
        // The start-up test expects this made-up version in the log, so the two have to change
        // together.
        return "9.9.9";
    }
    public void Init(string appKey) => Calls.Add("Init " + appKey);
    public void LoadInterstitial() => Calls.Add("LoadInterstitial");
    public void ShowInterstitial(string placement) => Calls.Add("ShowInterstitial " + placement);
    public void ShowRewardedVideo(string placement) => Calls.Add("ShowRewardedVideo " + placement);
    /// <summary>
    /// Size and position are left out of the entry, so a test cannot check them through Calls.
    /// </summary>
    public void LoadBanner(BannerSize size, BannerPosition position, string placement) => Calls.Add("LoadBanner " + placement);
    public void DisplayBanner() => Calls.Add("DisplayBanner");
    public void HideBanner() => Calls.Add("HideBanner");
    public void DestroyBanner() => Calls.Add("DestroyBanner");
    public void OnApplicationPause(bool paused) => Calls.Add("OnApplicationPause " + paused);
}
