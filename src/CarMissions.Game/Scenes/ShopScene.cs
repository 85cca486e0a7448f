using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>Builds the shop: coins, cash and specials tabs, each with a panel that says what it offers.</summary>
public static class ShopScene
{
    public static void Build(Scene scene)
    {
        var stats = MenuParts.Statistics(scene);
        var controller = new SceneObject("ButtonController", scene).AddComponent<ButtonController>();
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

        shop._coinsLabel = Panel(canvas, "CoinsPanel", UiKit.CoinIcon, "COINS",
            "Coins buy the two coin cars of the garage. This game sells nothing for real money, so coins cannot be bought here.");
        shop._cashLabel = Panel(canvas, "CashPanel", UiKit.CashIcon, "CASH",
            "Cash buys most cars in the garage. Win challenges and races to earn it, or watch a short video for 500 free cash. Nothing here costs real money.");
        UiKit.Button(shop._cashLabel, "FreeCashButton", "WATCH VIDEO: +500", new Vector2(0.5f, 0f), new Vector2(380, 76), shop.FreeCash,
            new Vector2(0, 36), UiKit.Good, icon: UiKit.Icon(SpriteShape.Play));
        shop._specialsLabe = Panel(canvas, "SpecialsPanel", new Sprite("diamond", SpriteShape.Diamond, new Color(120, 230, 255)), "SPECIALS",
            "No special offers today. Nothing here costs real money: every car is won by playing.");
    }

    private static (SceneObject, Label) Tab(SceneObject canvas, string name, string caption, float x, Action onClick)
    {
        var b = UiKit.Button(canvas, name, "", new Vector2(0.5f, 1f), new Vector2(280, 70), onClick, new Vector2(x, -130), Color.White);
        var look = b.GetComponent<Image>()!;
        look.Sprite = UiKit.TabOff;
        SpriteTint.Follow(look);
        var label = UiKit.Text(b.SceneObject, name + "Caption", caption, new Vector2(0.5f, 0.5f), new Vector2(260, 60), fontSize: 32);
        return (b.SceneObject, label);
    }

    private static SceneObject Panel(SceneObject canvas, string name, Sprite icon, string title, string text)
    {
        var p = UiKit.PanelBox(canvas, name, new Vector2(0.5f, 0.5f), new Vector2(880, 400), new Vector2(0, -80), UiKit.PanelLight.WithAlpha(255));
        var ic = UiKit.Node(p, name + "Icon", new Vector2(0.5f, 1f), new Vector2(80, 80), new Vector2(0, -22));
        ic.AddComponent(new Image { Sprite = icon, Color = icon.Color, RaycastTarget = false });
        UiKit.Text(p, name + "Title", title, new Vector2(0.5f, 1f), new Vector2(800, 50), new Vector2(0, -110), fontSize: 38, color: UiKit.Accent,
            outline: true);
        var t = UiKit.Text(p, name + "Text", text, new Vector2(0.5f, 1f), new Vector2(760, 110), new Vector2(0, -166), fontSize: 26);
        t.WordWrap = true;
        p.SetActive(false);
        return p;
    }
}
