namespace CarMissions.Sdk;

public sealed partial class AdNetworkStandIn
{
    /// <summary>
    /// Prepares a banner for the placement, hidden until displayed; a banner already there is
    /// replaced. A display asked for before the load answers shows the banner when it arrives.
    /// </summary>
    public void LoadBanner(BannerSize size, BannerPosition position, string placement)
    {
        RemoveBanner();
        var generation = ++_bannerGeneration;
        Say($"banner loading: {placement}, {size}, {position}");
        Later(Behaviour.LoadSeconds, () =>
        {
            if (generation != _bannerGeneration) return;
            if (!_initCalled || !Fills)
            {
                Events.BannerAdLoadFailed.Raise(_initCalled && !_initFailed ? AdErrors.BannerNoFill : LoadError);
                return;
            }
            _bannerPlacement = placement;
            _banner = new AdBannerStrip(Overlay, placement, position, BannerClicked);
            Events.BannerAdLoaded.Raise();
            Events.ImpressionSuccess.Raise(Impression("banner", placement));
            UpdateBanner();
        });
    }

    public void DisplayBanner()
    {
        _bannerWanted = true;
        UpdateBanner();
    }

    public void HideBanner()
    {
        _bannerWanted = false;
        UpdateBanner();
    }

    public void DestroyBanner()
    {
        Say("banner destroyed");
        _bannerGeneration++;
        RemoveBanner();
    }

    private void RemoveBanner()
    {
        _banner?.Remove();
        _banner = null;
        _bannerPlacement = null;
        _bannerWanted = false;
    }

    private void UpdateBanner()
    {
        if (_banner is not null) _banner.Visible = _bannerWanted && !IsShowing;
    }

    private void BannerClicked()
    {
        // The landing page would open outside the game; the stand-in only reports the trip.
        Events.BannerAdClicked.Raise();
        Events.BannerAdScreenPresented.Raise();
        Events.BannerAdLeftApplication.Raise();
        Later(1f, Events.BannerAdScreenDismissed.Raise);
    }
}
