/*
 * Lays out the shop screen in code and wires its widgets to two components: InGamePurchase, which
 * gets the three tabs and their panels, and ShopOffers, which gets the starter pack's widgets, the
 * message line and the purchase clicks. Build creates both components before their widgets,
 * because the buttons take their methods as click handlers, then fills their fields as the widgets
 * are made. Tab, Panel and Pack build the repeated pieces. Panel hands its box back hidden and
 * Build switches on just the intro, so the screen opens on the welcome text.
 */
using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>Builds the shop: coins, cash and specials tabs, each with a panel that says what it offers.</summary>
public static class ShopScene
{
    /// <summary>
    /// The order matters: a field of shop or offers stays unset until its assignment below, so no
    /// click may be handled before Build returns.
    /// </summary>
    public static void Build(Scene scene)
    {
        var stats = MenuParts.Statistics(scene);
        var controller = new SceneObject("ButtonController", scene).AddComponent<ButtonController>();
        // The two tab sprites go in through the initialiser, so they are set before AddComponent
        // receives the component. The buttons, captions and panels can't be, as they need the
        // canvas and handlers bound to shop itself.
        var shop = new SceneObject("InGamePurchase", scene).AddComponent(new InGamePurchase
        {
            _onSelectButtonImage = UiKit.TabOn,
            _NotSelectButtonImage = UiKit.TabOff,
        });

        var canvas = UiKit.Canvas(scene);
        MenuParts.FlatBackdrop(canvas);
        MenuParts.TopBar(canvas, "SHOP", controller.ClickToMainMenu, stats);

        (shop._coinsButton, shop._coinsText) = Tab(canvas, "TabCoins", "COINS", -300, shop.OpenCoinsLabel);
        (shop._cashButton, shop._cashText) = Tab(canvas, "TabCash", "CASH", 0, shop.OpenCashLabel);
        (shop._specialButton, shop._speciaText) = Tab(canvas, "TabSpecials", "SPECIALS", 300, shop.OpenSpecialLabel);

        // Shown until a tab is chosen; each tab's panel covers it.
        var intro = Panel(canvas, "ShopIntro", UiKit.Icon(SpriteShape.Cart, UiKit.Accent), "WELCOME TO THE SHOP",
            "Pick a tab above. Nothing in this shop costs real money.");
        intro.SetActive(true);

        var offers = new SceneObject("ShopOffers", scene).AddComponent<ShopOffers>();
        shop._coinsLabel = Panel(canvas, "CoinsPanel", UiKit.CoinIcon, "COINS",
            "Coins buy the two coin cars of the garage. Get them here from the simulated store: no real money is charged.");
        // The product supplies the number in the caption while the handler decides what is bought,
        // so both arguments must mean the same pack. Buttons 260 wide at steps of 290 leave gaps
        // of 30 and span 840 of the panel's 880.
        Pack(shop._coinsLabel, "CoinPack10", StoreProducts.Coins10, -290, offers.BuyCoins10);
        Pack(shop._coinsLabel, "CoinPack30", StoreProducts.Coins30, 0, offers.BuyCoins30);
        Pack(shop._coinsLabel, "CoinPack80", StoreProducts.Coins80, 290, offers.BuyCoins80);
        shop._cashLabel = Panel(canvas, "CashPanel", UiKit.CashIcon, "CASH",
            "Cash buys most cars in the garage. Win challenges and races to earn it, or watch a short video for 500 free cash. Nothing here costs real money.");
        // The 500 here and in the panel text is typed in, not read from MyAds.FreeCashReward, so a
        // change to that constant needs both texts edited.
        UiKit.Button(shop._cashLabel, "FreeCashButton", "WATCH VIDEO: +500", new Vector2(0.5f, 0f), new Vector2(380, 76), shop.FreeCash,
            new Vector2(0, 36), UiKit.Good, icon: UiKit.Icon(SpriteShape.Play));
        // The panel text takes its amounts from this product, so it follows a change to the pack
        // by itself.
        var starter = StoreProducts.StarterPack;
        shop._specialsLabe = Panel(canvas, "SpecialsPanel", new Sprite("diamond", SpriteShape.Diamond, new Color(120, 230, 255)), "STARTER PACK",
            $"{starter.Cash} cash and {starter.Coins} coins to start with, once per player, from the simulated store: no real money is charged.");
        offers.starterButton = UiKit.Button(shop._specialsLabe, "StarterPackButton", "GET THE STARTER PACK", new Vector2(0.5f, 0f), new Vector2(420, 76),
            offers.BuyStarterPack, new Vector2(0, 36), UiKit.Accent, icon: UiKit.Icon(SpriteShape.Cart)).SceneObject;
        // Lies over the same spot as the starter button, so the two are meant to be shown one at a
        // time; both are kept as scene objects that can be switched on and off.
        offers.starterBought = UiKit.Text(shop._specialsLabe, "StarterPackBought", "Starter pack bought: enjoy the ride!", new Vector2(0.5f, 0f),
            new Vector2(700, 60), new Vector2(0, 44), fontSize: 28, color: UiKit.Good, outline: true).SceneObject;
        offers.starterBought.SetActive(false);
        // Hangs on the canvas and not on a panel, so a message stays visible whichever tab is
        // open. It starts empty.
        offers.messageLabel = UiKit.Text(canvas, "ShopMessage", "", new Vector2(0.5f, 0f), new Vector2(900, 40), new Vector2(0, 36), fontSize: 26,
            color: UiKit.TextDim, outline: true);
    }

    /// <summary>A coin pack: the coin icon, how many coins, and what pressing it does.</summary>
    private static void Pack(SceneObject panel, string name, StoreProduct product, float x, Action onClick)
    {
        UiKit.Button(panel, name, product.Coins + " COINS", new Vector2(0.5f, 0f), new Vector2(260, 96), onClick, new Vector2(x, 34), UiKit.Good,
            fontSize: 32, icon: UiKit.CoinIcon);
    }

    private static (SceneObject, Label) Tab(SceneObject canvas, string name, string caption, float x, Action onClick)
    {
        // The button's own caption is left empty because the text is a separate label below, which
        // the caller stores and can restyle.
        var b = UiKit.Button(canvas, name, "", new Vector2(0.5f, 1f), new Vector2(280, 70), onClick, new Vector2(x, -130), Color.White);
        // Relies on UiKit.Button putting an Image on the button's object; without one the next
        // line fails on null.
        var look = b.GetComponent<Image>()!;
        look.Sprite = UiKit.TabOff;
        SpriteTint.Follow(look);
        var label = UiKit.Text(b.SceneObject, name + "Caption", caption, new Vector2(0.5f, 0.5f), new Vector2(260, 60), fontSize: 32);
        return (b.SceneObject, label);
    }

    private static SceneObject Panel(SceneObject canvas, string name, Sprite icon, string title, string text)
    {
        // Panels share one size and place, and full alpha keeps a panel underneath from showing
        // through the one on top.
        var p = UiKit.PanelBox(canvas, name, new Vector2(0.5f, 0.5f), new Vector2(880, 400), new Vector2(0, -80), UiKit.PanelLight.WithAlpha(255));
        var ic = UiKit.Node(p, name + "Icon", new Vector2(0.5f, 1f), new Vector2(80, 80), new Vector2(0, -22));
        // The icon is tinted with its sprite's own colour and takes no pointer hits.
        ic.AddComponent(new Image { Sprite = icon, Color = icon.Color, RaycastTarget = false });
        UiKit.Text(p, name + "Title", title, new Vector2(0.5f, 1f), new Vector2(800, 50), new Vector2(0, -110), fontSize: 38, color: UiKit.Accent,
            outline: true);
        var t = UiKit.Text(p, name + "Text", text, new Vector2(0.5f, 1f), new Vector2(760, 110), new Vector2(0, -166), fontSize: 26);
        t.WordWrap = true;
        // Hidden by default, so a new panel can't appear over the intro unless its caller switches
        // it on.
        p.SetActive(false);
        return p;
    }
}
