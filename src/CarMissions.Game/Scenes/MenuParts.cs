using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>Pieces the menu screens share: backdrop, top bar, balances and the rate-us dialog.</summary>
public static class MenuParts
{
    public static readonly Color Backdrop = new(16, 22, 38);

    /// <summary>The scene's store facade; made first so its start writes the volume default before anything reads it.</summary>
    public static UserStatistics Statistics(Scene scene) => new SceneObject("UserStatistics", scene).AddComponent<UserStatistics>();

    /// <summary>A flat backdrop for screens without a 3D view.</summary>
    public static void FlatBackdrop(SceneObject canvas)
    {
        var bg = UiKit.Fill(canvas, "Backdrop");
        bg.AddComponent(new Image { Color = Backdrop, RaycastTarget = false });
    }

    /// <summary>The bar across the top: back button (when given), title, and the two balances on the right.</summary>
    public static SceneObject TopBar(SceneObject canvas, string title, Action? back, UserStatistics stats, ButtonController? shop = null)
    {
        var bar = canvas.CreateChild("TopBar");
        bar.AddComponent(new UiRect { AnchorMin = new Vector2(0, 1), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(0, 84) });
        bar.AddComponent(new Image { Color = UiKit.Panel, RaycastTarget = true });
        var titleX = 28f;
        if (back is not null)
        {
            var backButton = UiKit.IconButton(bar, "BackButton", UiKit.Icon(SpriteShape.ArrowLeft), new Vector2(0, 0.5f), 64, back, new Vector2(14, 0));
            backButton.SceneObject.Tag = UiSystem.BackTag;
            titleX = 96;
        }
        UiKit.Text(bar, "Title", title, new Vector2(0, 0.5f), new Vector2(560, 60), new Vector2(titleX, 0), fontSize: 40,
            color: UiKit.Accent, align: TextAlign.Left, outline: true);
        Balances(bar, stats, shop);
        return bar;
    }

    /// <summary>Cash and coins with their icons, right-aligned; with a controller each gets a "+" to its shop tab.</summary>
    public static void Balances(SceneObject parent, UserStatistics stats, ButtonController? shop)
    {
        var plus = shop is not null ? 54f : 0f;
        stats.coinsLabel = Balance(parent, "Coins", UiKit.CoinIcon, new Vector2(-24 - plus, 0), shop is null ? null : shop.BuyCoins);
        stats.cashLabel = Balance(parent, "Cash", UiKit.CashIcon, new Vector2(-24 - plus - 230 - plus, 0), shop is null ? null : shop.BuyCash);
    }

    private static Label Balance(SceneObject parent, string name, Sprite icon, Vector2 offset, Action? buy)
    {
        var box = UiKit.Node(parent, name + "Balance", new Vector2(1, 0.5f), new Vector2(210, 56), offset);
        box.AddComponent(new Image { Color = UiKit.PanelLight, Roundness = 0.6f, RaycastTarget = false });
        var ic = UiKit.Node(box, name + "BalanceIcon", new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(10, 0));
        ic.AddComponent(new Image { Sprite = icon, Color = icon.Color, RaycastTarget = false });
        var label = UiKit.Text(box, name + "Label", "0", new Vector2(1, 0.5f), new Vector2(150, 50), new Vector2(-12, 0), fontSize: 30,
            align: TextAlign.Right);
        if (buy is not null)
        {
            UiKit.Button(parent, "Buy" + name + "Button", "+", new Vector2(1, 0.5f), new Vector2(48, 48), buy,
                offset + new Vector2(54, 0), UiKit.Good, fontSize: 34);
        }
        return label;
    }

    /// <summary>
    /// The rate-us dialog, inactive: a dimmed screen, five stars, yes and no. The store link comes
    /// from the settings; the finish menu may build its own copy with this too.
    /// </summary>
    public static RateUsMenu RateUsDialog(SceneObject canvas)
    {
        var dialog = UiKit.Fill(canvas, "RateUsDialog");
        dialog.AddComponent(new Image { Color = new Color(0, 0, 0, 170) });
        // Opaque, so the menu's card captions do not show through the question.
        var box = UiKit.PanelBox(dialog, "RateUsBox", new Vector2(0.5f, 0.5f), new Vector2(640, 380), color: UiKit.PanelLight with { A = 255 });
        UiKit.Text(box, "RateUsTitle", "Enjoying Car Missions?", new Vector2(0.5f, 1f), new Vector2(600, 60), new Vector2(0, -24),
            fontSize: 40, color: UiKit.Accent, outline: true);
        UiKit.Text(box, "RateUsText", "Tap a star to rate the game", new Vector2(0.5f, 1f), new Vector2(600, 40), new Vector2(0, -84),
            fontSize: 26, color: UiKit.TextDim);

        var menu = new RateUsMenu
        {
            googlePlayLink = canvas.Engine.ServiceSettings.StorePageLink ?? "",
            star_full = UiKit.StarFull,
            star_null = UiKit.StarEmpty,
        };
        var stars = new SceneObject?[5];
        var rateStars = new RateStar[5];
        for (var i = 0; i < 5; i++)
        {
            var star = UiKit.Node(box, "RateStar" + (i + 1), new Vector2(0.5f, 0.55f), new Vector2(76, 76), new Vector2((i - 2) * 92, 0));
            SpriteTint.Follow(star.AddComponent(new Image { Sprite = UiKit.StarEmpty, Color = Color.White }));
            star.AddComponent(new Button());
            rateStars[i] = star.AddComponent(new RateStar { value = i + 1 });
            stars[i] = star;
        }
        menu.stars = stars;
        menu.yesButton = UiKit.Button(box, "RateYes", "RATE NOW", new Vector2(0.5f, 0f), new Vector2(240, 70), null, new Vector2(-135, 34), UiKit.Good);
        menu.noButton = UiKit.Button(box, "RateNo", "NO, THANKS", new Vector2(0.5f, 0f), new Vector2(240, 70), null, new Vector2(135, 34), UiKit.Bad);
        dialog.AddComponent(menu);
        var close = UiKit.IconButton(box, "RateClose", UiKit.Icon(SpriteShape.Cross), new Vector2(1, 1), 52, menu.Dismiss, new Vector2(-14, -14), UiKit.Panel);
        close.SceneObject.Tag = UiSystem.BackTag;
        foreach (var s in rateStars) s.rateUs = menu;
        dialog.SetActive(false);
        return menu;
    }
}
