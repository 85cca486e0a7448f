/*
 * Fills the main menu in one pass: first the 3D showroom with the player's chosen car, then the
 * controller objects, the canvas of buttons and a separate dialog canvas. The top bar, the cards
 * and the bottom row all call into one ButtonController, so it has to exist before them. The
 * statistics read at the start supply both the car index and the top bar. ModeCard turns a plain
 * button into each of the large mission cards.
 */
using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>Builds the main menu: the three mission types, garage, settings, shop, free cash and both balances over the showroom.</summary>
public static class MainMenuScene
{
    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var stats = MenuParts.Statistics();

        // The last car shown in the garage turns on the stage behind the menu.
        Showroom.Lights(engine);
        Showroom.Stage(Vector3.Zero);
        var templates = CarLineup.Templates(engine);
        // The stored index is forced into the line-up's range: with 5 templates, a stored 7 shows
        // car 4 and a stored -1 shows car 0. The line-up must hold at least one template, because
        // Math.Clamp throws when its maximum falls below its minimum.
        var carId = Math.Clamp(stats.GetChoosedCar(), 0, templates.Count - 1);
        Showroom.DisplayCar(templates[carId], new Vector3(0, Showroom.DeckHeight, 0), -120);
        var target = Showroom.Marker("CameraTarget", new Vector3(0, 2.3f, 0));
        Showroom.OrbitCamera(target.Transform, 9.5f, 1.4f, idleSpeed: 0.15f, dragSpeed: 1.5f);

        var menuObj = new SceneObject("MainMenu");
        var mainMenu = menuObj.AddComponent<MainMenu>();
        var controller = new SceneObject("ButtonController").AddComponent<ButtonController>();

        var canvas = UiKit.Canvas();
        MenuParts.TopBar(canvas, "CAR MISSIONS", null, stats, controller);

        // The cards are 320 wide and placed 360 apart, which leaves gaps of 40. Challenges and
        // races share one handler, told apart by the 1 or 2 they pass.
        ModeCard(canvas, "ChallengesButton", "CHALLENGES", "20 levels: checkpoints, crashes and falling bricks",
            UiKit.Icon(SpriteShape.Check, UiKit.Accent), -360, new Color(214, 120, 24), () => controller.OnClickChoseMission(1));
        ModeCard(canvas, "RacesButton", "RACES", "18 time trials against three par times",
            UiKit.Icon(SpriteShape.Play, new Color(120, 200, 255)), 0, new Color(38, 110, 200), () => controller.OnClickChoseMission(2));
        ModeCard(canvas, "DiamondsButton", "DIAMONDS", "Free ride: find the diamonds, 100 cash each",
            new Sprite("diamond", SpriteShape.Diamond, new Color(120, 230, 255)), 360, new Color(118, 60, 190), controller.DiamondLevel);

        var bottom = new Vector2(0.5f, 0f);
        // Four buttons 250 wide stand 280 apart, from -420 to 420, so the row is centred with gaps
        // of 30.
        UiKit.Button(canvas, "GarageButton", "GARAGE", bottom, new Vector2(250, 76), controller.OnClickGarageButton, new Vector2(-420, 36),
            UiKit.PanelLight, icon: UiKit.Icon(SpriteShape.Garage));
        UiKit.Button(canvas, "SettingsButton", "SETTINGS", bottom, new Vector2(250, 76), controller.OnClickSettingsButton, new Vector2(-140, 36),
            UiKit.PanelLight, icon: UiKit.Icon(SpriteShape.Gear));
        UiKit.Button(canvas, "ShopButton", "SHOP", bottom, new Vector2(250, 76), controller.BuyCash, new Vector2(140, 36),
            UiKit.PanelLight, icon: UiKit.Icon(SpriteShape.Cart));
        UiKit.Button(canvas, "FreeCashButton", "FREE 500", bottom, new Vector2(250, 76), controller.FreeCash, new Vector2(420, 36),
            UiKit.Good, icon: UiKit.CashIcon);

        // MainMenu was added before any UI existed, so it gets its dialog object only here.
        var dialogCanvas = UiKit.Canvas("DialogCanvas", 10);
        mainMenu._rateUsUI = MenuParts.RateUsDialog(dialogCanvas).SceneObject;
    }

    private static void ModeCard(SceneObject canvas, string name, string title, string blurb, Sprite icon, float x, Color color, Action onClick)
    {
        // The button's own label stays empty because the title and blurb are added below as
        // separate texts with their own sizes.
        var card = UiKit.Button(canvas, name, "", new Vector2(0.5f, 0.5f), new Vector2(320, 300), onClick, new Vector2(x, 40), color).SceneObject;
        card.GetComponent<Image>()!.Roundness = 0.18f;
        var iconBox = UiKit.Node(card, name + "Badge", new Vector2(0.5f, 1f), new Vector2(120, 120), new Vector2(0, -28));
        // The badge and its icon are not raycast targets, so they don't take presses meant for the
        // card under them.
        iconBox.AddComponent(new Image { Color = new Color(0, 0, 0, 70), Roundness = 1f, RaycastTarget = false });
        var ic = UiKit.Fill(iconBox, name + "Icon", 26);
        ic.AddComponent(new Image { Sprite = icon, Color = icon.Color, RaycastTarget = false });
        UiKit.Text(card, name + "Caption", title, new Vector2(0.5f, 0f), new Vector2(300, 50), new Vector2(0, 100), fontSize: 38, outline: true);
        var text = UiKit.Text(card, name + "Blurb", blurb, new Vector2(0.5f, 0f), new Vector2(280, 70), new Vector2(0, 22), fontSize: 21,
            color: new Color(240, 240, 250, 220));
        text.WordWrap = true;
    }
}
