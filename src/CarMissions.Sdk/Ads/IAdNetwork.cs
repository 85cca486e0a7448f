namespace CarMissions.Sdk;

public enum BannerSize
{
    Adaptive,
}

public enum BannerPosition
{
    Top,
    Bottom,
}

/// <summary>
/// The ad network as the game sees it: show and banner calls by placement name that return
/// nothing; results come back only as events (see <see cref="AdEvents"/>).
/// </summary>
public interface IAdNetwork
{
    AdEvents Events { get; }
    void ValidateIntegration();
    string PluginVersion();
    void Init(string appKey);
    void LoadInterstitial();
    void ShowInterstitial(string placement);
    void ShowRewardedVideo(string placement);
    void LoadBanner(BannerSize size, BannerPosition position, string placement);
    void DisplayBanner();
    void HideBanner();
    void DestroyBanner();
    void OnApplicationPause(bool paused);

    // The game shows none of the following; the network offers them and raises their events.
    void ShowOfferwall() { }
    void GetOfferwallCredits() { }
    void LoadDemandOnlyInterstitial(string instanceId) { }
    void ShowDemandOnlyInterstitial(string instanceId) { }
    void LoadDemandOnlyRewardedVideo(string instanceId) { }
    void ShowDemandOnlyRewardedVideo(string instanceId) { }
}
