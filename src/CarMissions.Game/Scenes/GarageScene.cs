/*
 * Assembles the garage in code, from the 3D stage and cameras to the canvas drawn over it. The
 * order in Build matters: the spawner, purchase and controller components come first because the
 * buttons take the controller's methods as handlers. The finished widgets are then stored in the
 * components that work with them. Private helpers make the repeated pieces: price icons, the info
 * panel with its stat bars, and the alerts.
 */
using System.Numerics;
using CarMissions.Engine;
using CarMissions.Vehicles;

namespace CarMissions.Game;

/// <summary>Builds the garage: the showroom with the car on display, arrows, price, buy and start, the alerts and both balances.</summary>
public static class GarageScene
{
    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        // The same statistics component goes to the spawner, the purchase and the top bar.
        var stats = MenuParts.Statistics(scene);

        Showroom.Lights(engine);
        Showroom.Stage(scene, Vector3.Zero);
        var target = Showroom.Marker(scene, "CameraTarget", new Vector3(0, 1.0f, 0));
        Showroom.OrbitCamera(scene, target.Transform, 8f, 1.6f, idleSpeed: 0.2f, dragSpeed: 1.5f);
        new SceneObject("CameraInput", scene).AddComponent<LimitCameraRotation>();

        // The vehicle package's chase camera keeps the car as its target; the showroom's orbit does the looking.
        var drive = new SceneObject("DriveCamera", scene).AddComponent(new ChaseCamera { Enabled = false });

        // The spawner lifts each car by one unit onto the turntable.
        var spot = Showroom.Marker(scene, "DisplaySpot", new Vector3(0, Showroom.DeckHeight - 1, 0));
        var spawner = spot.AddComponent(new InstantiateVehicle
        {
            vehicles = [.. CarLineup.Templates(engine)],
            _statistics = stats,
            _dRIVE_Camera = drive,
        });
        // Purchase and controller refer to each other, so purchase is created without its
        // controller and gets it once both exist.
        var purchase = new SceneObject("PurchaseCar", scene).AddComponent(new PurchaseCar { _statistics = stats });
        var controller = new SceneObject("ButtonController", scene).AddComponent(new ButtonController
        {
            _choseVehicle = spawner,
            purchaseSystem = purchase,
        });
        purchase.buttonController = controller;

        var canvas = UiKit.Canvas(scene);
        // Behind every control: dragging here turns the camera.
        var drag = UiKit.Fill(canvas, "CameraControlArea");
        // The tag is LimitCameraRotation's own constant, which ties this area to the CameraInput
        // object made above.
        drag.Tag = LimitCameraRotation.CameraControlTag;
        // Transparent, so the showroom stays visible through it. RaycastTarget is left at its
        // default here, while the decorative images below turn it off to keep out of the way of
        // the pointer.
        drag.AddComponent(new Image { Color = Color.Clear });

        MenuParts.TopBar(canvas, "GARAGE", controller.ClickBackChooseLevel, stats);

        controller.leftButton = UiKit.IconButton(canvas, "LeftButton", UiKit.Icon(SpriteShape.ArrowLeft), new Vector2(0, 0.5f), 96,
            controller.OnClickLeftButton, new Vector2(36, 0));
        controller.rightButton = UiKit.IconButton(canvas, "RightButton", UiKit.Icon(SpriteShape.ArrowRight), new Vector2(1, 0.5f), 96,
            controller.OnClickRightButton, new Vector2(-36, 0));

        // Takes the two arrow buttons themselves, so they must already be stored in the controller
        // at this point.
        canvas.AddComponent(new GarageKeys { left = controller.leftButton, right = controller.rightButton });
        InfoPanel(canvas, spawner);

        // The button's own caption is empty because the word BUY, the currency icon and the price
        // are separate children placed side by side.
        var buy = UiKit.Button(canvas, "PurchaseButton", "", new Vector2(0.5f, 0f), new Vector2(360, 90), controller.OnClickPurchsaseButton,
            new Vector2(0, 34), UiKit.Good).SceneObject;
        UiKit.Text(buy, "PurchaseCaption", "BUY", new Vector2(0, 0.5f), new Vector2(120, 60), new Vector2(26, 0), fontSize: 36,
            align: TextAlign.Left, outline: true);
        // Both icons are made at the same spot in the button, so they would overlap if shown
        // together; purchase receives both.
        var cashIcon = IconIn(buy, "PriceCashIcon", UiKit.CashIcon);
        var coinIcon = IconIn(buy, "PriceCoinsIcon", UiKit.CoinIcon);
        purchase._cashImage = cashIcon;
        purchase._coinsImage = coinIcon;
        // The "0" only fills the label until purchase, which holds it from here on, writes a
        // price.
        purchase._priceLabel = UiKit.Text(buy, "PriceLabel", "0", new Vector2(1, 0.5f), new Vector2(150, 60), new Vector2(-22, 0), fontSize: 38,
            align: TextAlign.Right, outline: true);
        controller.purchaseButton = buy;

        var start = UiKit.Button(canvas, "StartButton", "START", new Vector2(0.5f, 0f), new Vector2(360, 90), controller.OnClickStartButton,
            new Vector2(0, 34), UiKit.Accent, fontSize: 40, icon: UiKit.Icon(SpriteShape.Play)).SceneObject;
        // Start has the same anchor, size and offset as the buy button, so it begins hidden to
        // leave that place to the other. The controller holds both.
        start.SetActive(false);
        controller.startButton = start;

        var noCash = Alert(canvas, "NotEnoughCashAlert", "Not enough cash", "Win missions or watch a video in the shop. Opening the shop...", UiKit.CashIcon);
        var noCoins = Alert(canvas, "NotEnoughCoinsAlert", "Not enough coins", "This car is sold for coins. Opening the shop...", UiKit.CoinIcon);
        // Purchase and controller share these two panels rather than owning one each. The fields
        // named for diamonds receive the coins alert.
        purchase._dontHaveMoney = noCash;
        purchase._dontHaveDiamonds = noCoins;
        controller._notEnoughtMoney = noCash;
        controller._notEnougthDiamonds = noCoins;

        // The key comes from the stats field, and the flag is 1 here, not the FlagSet value of
        // other saved flags. It is read while building, so a later change does not add or remove
        // the hint.
        if (engine.Prefs.GetInt(stats.openGarage) == 1)
        {
            // Above the buy button, clear of its caption and price.
            UiKit.Text(canvas, "ShowroomHint", "Showroom: pick Challenges, Races or Diamonds in the main menu to drive", new Vector2(0.5f, 0f),
                new Vector2(900, 34), new Vector2(0, 138), fontSize: 24, color: UiKit.TextDim, outline: true);
        }
        UiKit.Text(canvas, "DragHint", "Drag to look around", new Vector2(1, 0f), new Vector2(300, 30), new Vector2(-20, 14), fontSize: 20,
            color: UiKit.TextDim, align: TextAlign.Right);
    }

    private static Image IconIn(SceneObject button, string name, Sprite icon)
    {
        var o = UiKit.Node(button, name, new Vector2(0.5f, 0.5f), new Vector2(46, 46), new Vector2(10, 0));
        return o.AddComponent(new Image { Sprite = icon, Color = icon.Color, RaycastTarget = false });
    }

    private static void InfoPanel(SceneObject canvas, InstantiateVehicle spawner)
    {
        var panel = UiKit.PanelBox(canvas, "CarInfoPanel", new Vector2(0, 1), new Vector2(330, 250), new Vector2(150, -110));
        // Keeps the panel's background from catching the pointer over the camera drag area.
        panel.GetComponent<Image>()!.RaycastTarget = false;
        // The texts start empty and the bars carry no values yet; GarageCarInfo gets the spawner
        // as its source for the car on display.
        var info = panel.AddComponent(new GarageCarInfo { spawner = spawner });
        info.nameLabel = UiKit.Text(panel, "CarName", "", new Vector2(0, 1), new Vector2(300, 44), new Vector2(16, -12), fontSize: 34,
            color: UiKit.TextLight, align: TextAlign.Left, outline: true);
        info.placeLabel = UiKit.Text(panel, "CarPlace", "", new Vector2(0, 1), new Vector2(200, 28), new Vector2(16, -56), fontSize: 22,
            color: UiKit.TextDim, align: TextAlign.Left);
        info.statusLabel = UiKit.Text(panel, "CarStatus", "", new Vector2(1, 1), new Vector2(130, 28), new Vector2(-16, -56), fontSize: 22,
            align: TextAlign.Right);
        info.speedBar = StatBar(panel, "Speed", 0);
        info.powerBar = StatBar(panel, "Power", 1);
        info.gripBar = StatBar(panel, "Grip", 2);
    }

    /// <summary>
    /// Builds one caption and bar, and returns the coloured fill rather than the track, since the
    /// fill is the part that stands for the value.
    /// </summary>
    private static Image StatBar(SceneObject panel, string name, int row)
    {
        // Rows are 46 units apart going down: rows 0, 1 and 2 give -102, -148 and -194.
        var y = -102 - row * 46f;
        UiKit.Text(panel, name + "StatLabel", name.ToUpperInvariant(), new Vector2(0, 1), new Vector2(100, 30), new Vector2(16, y), fontSize: 20,
            color: UiKit.TextDim, align: TextAlign.Left);
        var track = UiKit.Node(panel, name + "StatTrack", new Vector2(0, 1), new Vector2(190, 16), new Vector2(122, y - 7));
        track.AddComponent(new Image { Color = new Color(255, 255, 255, 40), Roundness = 1f, RaycastTarget = false });
        var fill = UiKit.Fill(track, name + "StatFill");
        return fill.AddComponent(new Image { Color = UiKit.Accent, Roundness = 1f, RaycastTarget = false });
    }

    /// <summary>
    /// Builds a message box and returns it hidden, so whoever holds it has to activate it. Both
    /// alerts use the same position and are meant to be seen one at a time.
    /// </summary>
    private static SceneObject Alert(SceneObject canvas, string name, string title, string text, Sprite icon)
    {
        var box = UiKit.PanelBox(canvas, name, new Vector2(0.5f, 0f), new Vector2(620, 150), new Vector2(0, 150), new Color(150, 30, 30, 240));
        var ic = UiKit.Node(box, name + "Icon", new Vector2(0, 0.5f), new Vector2(70, 70), new Vector2(28, 0));
        ic.AddComponent(new Image { Sprite = icon, Color = icon.Color, RaycastTarget = false });
        UiKit.Text(box, name + "Title", title, new Vector2(0, 1), new Vector2(480, 50), new Vector2(118, -18), fontSize: 36,
            align: TextAlign.Left, outline: true);
        var t = UiKit.Text(box, name + "Text", text, new Vector2(0, 1), new Vector2(480, 60), new Vector2(118, -70), fontSize: 22,
            color: new Color(255, 225, 225), align: TextAlign.Left);
        // Lets a longer message break into lines within the label's 480 units instead of running
        // on past the box.
        t.WordWrap = true;
        box.SetActive(false);
        return box;
    }
}
