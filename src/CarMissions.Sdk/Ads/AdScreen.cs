/*
 * Builds the full-screen advert and the banner strip as object trees under the service overlay. An
 * AdScreen is complete when its constructor returns, with its close button hidden; the caller then
 * drives it through SetCountdown, SetProgress and ShowClose. A click on the close button only sets
 * CloseRequested, so the ad stays up until the caller reads that and calls Remove. The banner is
 * also built hidden and appears through Visible. Neither class keeps time or decides when to come
 * or go.
 */
using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Sdk;

/// <summary>One full-screen ad on the overlay: a dimmed screen, the advert card, a close button.</summary>
internal sealed class AdScreen
{
    public const string CloseButtonName = "AdClose";
    public const string BodyButtonName = "AdBody";

    private static readonly (string Brand, string Line, Color Color)[] Creatives =
    [
        ("Turbo Tyres", "Grip that keeps up with you", new Color(200, 60, 50)),
        ("Hill Climb Club", "Join 2 million drivers today", new Color(40, 120, 200)),
        ("Pixel Garage", "Build the car of your dreams", new Color(60, 160, 90)),
        ("Night Rally", "Race the city after dark", new Color(120, 70, 180)),
    ];

    private readonly SceneObject _root;
    private readonly Label _countdown;
    /// <summary>
    /// Null unless the ad is a video, which makes SetProgress a no-op for the other kind.
    /// </summary>
    private readonly Image? _progress;
    private readonly Button _close;

    public AdScreen(ServiceOverlay overlay, bool video, Action onBodyClick, int showNumber)
    {
        // The remainder cycles through the creatives: with four entries, show number 5 gives index
        // 1, Hill Climb Club. Pass zero or more, since a negative number can give a negative
        // index, which throws.
        var creative = Creatives[showNumber % Creatives.Length];
        _root = ServiceOverlay.Fill(overlay.SceneObject, "AdScreen");
        _root.AddComponent(new Image { Color = new Color(8, 10, 16, 240) });

        var card = ServiceOverlay.Node(_root, BodyButtonName, new Vector2(0.5f, 0.55f), new Vector2(760, 420));
        card.AddComponent(new Image { Color = creative.Color, Roundness = 0.08f });
        // The whole card is the button; a click runs the caller's callback and does not itself
        // close the ad.
        card.AddComponent(new Button { Silent = true }).OnClick.AddListener(onBodyClick);
        ServiceOverlay.Text(card, "AdBrand", creative.Brand, new Vector2(0.5f, 0.68f), new Vector2(700, 90), default, 72, Color.White);
        ServiceOverlay.Text(card, "AdLine", creative.Line, new Vector2(0.5f, 0.42f), new Vector2(700, 50), default, 34, new Color(240, 240, 240));
        ServiceOverlay.Text(card, "AdCall", "Tap to learn more", new Vector2(0.5f, 0.15f), new Vector2(700, 40), default, 26, new Color(255, 230, 150));

        // The player reads what kind of break this is; the placement goes to the log only.
        ServiceOverlay.Text(_root, "AdKind", video ? "Advertisement - watch to the end for your reward" : "Advertisement", new Vector2(0, 1), new Vector2(700, 40), new Vector2(24, -20), 24, new Color(190, 195, 210)).Align = TextAlign.Left;
        // The -104 offset keeps the text clear of the close button in the same corner: 20 margin +
        // 64 width + 20 gap.
        _countdown = ServiceOverlay.Text(_root, "AdCountdown", "", new Vector2(1, 1), new Vector2(300, 40), new Vector2(-104, -32), 26, Color.White);
        _countdown.Align = TextAlign.Right;

        if (video)
        {
            var track = ServiceOverlay.Node(_root, "AdProgressTrack", new Vector2(0.5f, 0.12f), new Vector2(760, 18));
            track.AddComponent(new Image { Color = new Color(60, 64, 80), Roundness = 1f, RaycastTarget = false });
            var bar = ServiceOverlay.Fill(track, "AdProgress");
            _progress = bar.AddComponent(new Image { Color = new Color(255, 190, 40), Roundness = 1f, FillAmount = 0, RaycastTarget = false });
        }

        var closeObj = ServiceOverlay.Node(_root, CloseButtonName, new Vector2(1, 1), new Vector2(64, 64), new Vector2(-20, -20));
        closeObj.AddComponent(new Image { Color = new Color(40, 44, 60, 230), Roundness = 1f });
        _close = closeObj.AddComponent(new Button());
        _close.OnClick.AddListener(() => CloseRequested = true);
        var icon = ServiceOverlay.Fill(closeObj, "AdCloseIcon");
        // Insets of 16 on each side leave a 32 by 32 cross inside the 64 by 64 button.
        icon.GetComponent<UiRect>()!.Stretch(16, 16, 16, 16);
        icon.AddComponent(new Image { Sprite = new Sprite("ad_close", SpriteShape.Cross, Color.White), Color = Color.White, RaycastTarget = false });
        // Until ShowClose activates the button, the player has nothing to click that could set
        // CloseRequested.
        closeObj.SetActive(false);
    }

    /// <summary>
    /// Turns true on the first close click and is not reset, so a new ad needs a new AdScreen.
    /// </summary>
    public bool CloseRequested { get; private set; }

    public bool CloseShown => _close.SceneObject.ActiveSelf;

    public void ShowClose() => _close.SceneObject.SetActive(true);

    public void SetCountdown(string text) => _countdown.Text = text;

    /// <summary>
    /// Values outside 0 to 1 are clamped: 1.2 draws a full bar, -0.1 an empty one.
    /// </summary>
    public void SetProgress(float fraction)
    {
        if (_progress is not null) _progress.FillAmount = Math.Clamp(fraction, 0f, 1f);
    }

    /// <summary>
    /// The alive check lets this be called twice, or after the tree was destroyed by other means.
    /// </summary>
    public void Remove()
    {
        if (_root.IsAlive()) _root.Destroy();
    }
}

/// <summary>The banner strip: one at a time, shown and hidden as the game asks.</summary>
internal sealed class AdBannerStrip
{
    public const string ObjectName = "AdBanner";

    private readonly SceneObject _root;

    public AdBannerStrip(ServiceOverlay overlay, string placement, BannerPosition position, Action onClick)
    {
        var top = position == BannerPosition.Top;
        // Anchor and offset switch together so the strip sits 4 units inside its edge: down from
        // the top, or up from the bottom for any position but Top.
        _root = ServiceOverlay.Node(overlay.SceneObject, ObjectName, new Vector2(0.5f, top ? 1 : 0), new Vector2(600, 56), new Vector2(0, top ? -4 : 4));
        _root.AddComponent(new Image { Color = new Color(250, 250, 252, 245), Roundness = 0.15f });
        _root.AddComponent(new Button { Silent = true }).OnClick.AddListener(onClick);
        var badge = ServiceOverlay.Node(_root, "AdBannerBadge", new Vector2(0, 0.5f), new Vector2(44, 28), new Vector2(12, 0));
        badge.AddComponent(new Image { Color = new Color(255, 190, 40), Roundness = 0.4f, RaycastTarget = false });
        var badgeText = ServiceOverlay.Fill(badge, "AdBannerBadgeText");
        badgeText.AddComponent(new Label { Text = "AD", FontSize = 18, Color = new Color(30, 30, 30) });
        // Centred at 300 + 24 = 324 and 500 wide, the text spans 74 to 574 of the 600-wide strip,
        // clear of the badge that ends at 12 + 44 = 56.
        var text = ServiceOverlay.Node(_root, "AdBannerText", new Vector2(0.5f, 0.62f), new Vector2(500, 28), new Vector2(24, 0), new Vector2(0.5f, 0.5f));
        text.AddComponent(new Label { Text = "Pixel Garage - build your dream car", FontSize = 21, Color = new Color(30, 34, 48), Align = TextAlign.Left });
        var where = ServiceOverlay.Node(_root, "AdBannerSponsor", new Vector2(0.5f, 0.22f), new Vector2(500, 18), new Vector2(24, 0), new Vector2(0.5f, 0.5f));
        where.AddComponent(new Label { Text = "Sponsored", FontSize = 13, Color = new Color(120, 125, 140), Align = TextAlign.Left });
        _root.SetActive(false);
    }

    public bool Visible
    {
        // Once the strip is destroyed this reads false, and setting it does nothing.
        get => _root.IsAlive() && _root.ActiveSelf;
        set
        {
            if (_root.IsAlive()) _root.SetActive(value);
        }
    }

    public void Remove()
    {
        if (_root.IsAlive()) _root.Destroy();
    }
}
