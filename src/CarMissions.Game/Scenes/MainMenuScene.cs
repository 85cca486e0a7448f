/*
 * Shows a car turning in a 3D showroom with the menu's canvas drawn over it and a second canvas
 * for the dialogs. Build sets up the stage and camera, then creates the controller before the
 * canvas, because the buttons bind to its methods. MenuUi builds the bar, cards and bottom row
 * through ModeCard and MenuButton. It is separate from Build so that MissionScene can draw the
 * same face over an attract mission with a null controller. The statistics object made at the
 * start supplies the car choice and receives the balance labels.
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
        var stats = MenuParts.Statistics(scene);

        // The last car shown in the garage turns on the stage behind the menu.
        Showroom.Lights(engine);
        Showroom.Stage(scene, Vector3.Zero);
        var templates = CarLineup.Templates(engine);
        // The stored car id goes through OrFirstCar together with the template count before it
        // indexes the list, because an id outside the list would throw on the next line.
        var carId = CarLineup.OrFirstCar(stats.GetChoosedCar(), templates.Count);
        Showroom.DisplayCar(scene, templates[carId], new Vector3(0, Showroom.DeckHeight, 0), -120);
        // Looking above the car puts it in the gap between the mission cards and the bottom row.
        var target = Showroom.Marker(scene, "CameraTarget", new Vector3(0, 2.6f, 0));
        Showroom.OrbitCamera(scene, target.Transform, 9.5f, 1.6f, idleSpeed: 0.15f, dragSpeed: 1.5f);

        var menuObj = new SceneObject("MainMenu", scene);
        var mainMenu = menuObj.AddComponent<MainMenu>();
        var controller = new SceneObject("ButtonController", scene).AddComponent<ButtonController>();
        // The permission prompt belongs over the main menu, never over a mission started directly.
        new SceneObject(nameof(NotifierMainMenu), scene).AddComponent(new NotifierMainMenu());

        var canvas = MenuUi(scene, stats, controller);
        // The lookup goes by name, so it depends on MenuParts.TopBar calling its object "TopBar";
        // after a rename there, the quit button below would have no parent.
        var bar = canvas.FindChild("TopBar")!;

        var dialogCanvas = UiKit.Canvas(scene, "DialogCanvas", 10);
        // MainMenu and AttractMode get the same dialog object, so both see whether it is open.
        // RateUsDialog hands it back inactive.
        mainMenu._rateUsUI = MenuParts.RateUsDialog(dialogCanvas).SceneObject;
        new SceneObject("AttractMode", scene).AddComponent(new AttractMode { rateUs = mainMenu._rateUsUI });
        var quit = QuitDialog(dialogCanvas);
        // Quit takes the back button's place, so Esc on the menu asks too.
        var quitButton = UiKit.Button(bar, "QuitButton", "QUIT", new Vector2(0, 0.5f), new Vector2(116, 60), quit.Ask, new Vector2(14, 0),
            UiKit.PanelLight, fontSize: 24);
        quitButton.SceneObject.Tag = UiSystem.BackTag;
        // TopBar puts the title at x 28 when it gets no back action. The quit button starts at 14
        // and is 116 wide, so the title moves on to 156 to clear its end at 130.
        bar.FindChild("Title")!.GetComponent<UiRect>()!.AnchoredPosition += new Vector2(128, 0);
    }

    /// <summary>
    /// Builds the dialog inactive and returns its component, whose Ask becomes the click action of
    /// the top bar's QUIT button. STAY and QUIT are made with a null action and reach the component
    /// through its fields.
    /// </summary>
    private static QuitDialog QuitDialog(SceneObject canvas)
    {
        var dialog = UiKit.Fill(canvas, "QuitDialog");
        dialog.AddComponent(new Image { Color = new Color(0, 0, 0, 170) });
        var box = UiKit.PanelBox(dialog, "QuitBox", new Vector2(0.5f, 0.5f), new Vector2(560, 260), color: UiKit.PanelLight with { A = 255 });
        UiKit.Text(box, "QuitTitle", "Quit Car Missions?", new Vector2(0.5f, 1f), new Vector2(520, 60), new Vector2(0, -30),
            fontSize: 38, color: UiKit.Accent, outline: true);
        UiKit.Text(box, "QuitText", "Your progress is saved.", new Vector2(0.5f, 1f), new Vector2(520, 40), new Vector2(0, -90),
            fontSize: 24, color: UiKit.TextDim);
        var menu = new QuitDialog
        {
            noButton = UiKit.Button(box, "QuitNo", "STAY", new Vector2(0.5f, 0f), new Vector2(220, 70), null, new Vector2(-125, 30), UiKit.Good),
            yesButton = UiKit.Button(box, "QuitYes", "QUIT", new Vector2(0.5f, 0f), new Vector2(220, 70), null, new Vector2(125, 30), UiKit.Bad),
        };
        // The back tag sits on STAY, so backing out of the question keeps the game running.
        menu.noButton.SceneObject.Tag = UiSystem.BackTag;
        dialog.AddComponent(menu);
        dialog.SetActive(false);
        return menu;
    }

    /// <summary>
    /// The menu's own face: the top bar, the three mission cards and the bottom row. Without a
    /// controller the buttons do nothing (the copy drawn over the attract mission).
    /// </summary>
    public static SceneObject MenuUi(Scene scene, UserStatistics stats, ButtonController? controller)
    {
        var engine = scene.Engine;
        // Without a controller this returns an empty action and ignores its argument, so a null
        // argument is harmless then. With a controller the argument must not be null, as the "!"
        // merely silences the compiler.
        Action Or(Action? a) => controller is null ? static () => { } : a!;
        var canvas = UiKit.Canvas(scene);
        // TopBar stores the new balance labels in stats, replacing earlier ones. A null controller
        // also drops the "+" buttons, which moves the cash box from -362 to -254.
        var bar = MenuParts.TopBar(canvas, "CAR MISSIONS", null, stats, controller);
        UiKit.Button(bar, "RecordsButton", "RECORDS", new Vector2(0, 0.5f), new Vector2(200, 58), Or(() => engine.LoadScene(GameScenes.Records)),
            new Vector2(470, 0), UiKit.PanelLight, 24, UiKit.Icon(SpriteShape.Star, UiKit.Accent));

        ModeCard(canvas, "ChallengesButton", "CHALLENGES", MissionCounts.Levels + " levels: checkpoints, crashes and falling bricks",
            UiKit.Icon(SpriteShape.Check, UiKit.Accent), -380, new Color(214, 120, 24), Or(() => controller!.OnClickChoseMission((int)levelsType.Challenges)));
        ModeCard(canvas, "RacesButton", "RACES", MissionCounts.Races + " time trials against three par times",
            UiKit.Icon(SpriteShape.Play, new Color(120, 200, 255)), 0, new Color(38, 110, 200), Or(() => controller!.OnClickChoseMission((int)levelsType.Race)));
        // A method group needs its instance as soon as the delegate is created, so a null
        // controller has to be tested here. The lambdas of the two cards above touch the
        // controller on click and need no such test.
        ModeCard(canvas, "DiamondsButton", "DIAMONDS", "Free ride: find the diamonds, 100 cash each",
            new Sprite("diamond", SpriteShape.Diamond, new Color(120, 230, 255)), 380, new Color(118, 60, 190), Or(controller is null ? null : controller.DiamondLevel));

        MenuButton(canvas, "GarageButton", "GARAGE", UiKit.Icon(SpriteShape.Garage), -450, UiKit.PanelLight, Or(controller is null ? null : controller.OnClickGarageButton));
        MenuButton(canvas, "SettingsButton", "SETTINGS", UiKit.Icon(SpriteShape.Gear), -150, UiKit.PanelLight, Or(controller is null ? null : controller.OnClickSettingsButton));
        MenuButton(canvas, "ShopButton", "SHOP", UiKit.Icon(SpriteShape.Cart), 150, UiKit.PanelLight, Or(controller is null ? null : controller.BuyCash));
        MenuButton(canvas, "FreeCashButton", "FREE 500", UiKit.CashIcon, 450, UiKit.Good, Or(controller is null ? null : controller.FreeCash));
        return canvas;
    }

    /// <summary>A bottom-row button: icon on the left, caption in the rest.</summary>
    private static void MenuButton(SceneObject canvas, string name, string caption, Sprite icon, float x, Color color, Action onClick)
    {
        // The button's own caption stays empty because the text has to leave room for the icon.
        // The icon covers x 22 to 68, and the 190 wide caption, ending 12 before the right edge of
        // 270, starts at 68.
        var b = UiKit.Button(canvas, name, "", new Vector2(0.5f, 0f), new Vector2(270, 76), onClick, new Vector2(x, 30), color).SceneObject;
        var ic = UiKit.Node(b, name + "Icon", new Vector2(0, 0.5f), new Vector2(46, 46), new Vector2(22, 0));
        ic.AddComponent(new Image { Sprite = icon, Color = icon.Color, RaycastTarget = false });
        UiKit.Text(b, name + "Caption", caption, new Vector2(1, 0.5f), new Vector2(190, 60), new Vector2(-12, 0), fontSize: 28, outline: true);
    }

    private static void ModeCard(SceneObject canvas, string name, string title, string blurb, Sprite icon, float x, Color color, Action onClick)
    {
        // The card starts 104 below the top edge, 20 under the 84 high top bar. Measured from the
        // card's bottom, the blurb takes 12 to 68, the caption 70 to 116 and the badge 118 to 214
        // of the 230, so a taller blurb or caption would run into its neighbour.
        var card = UiKit.Button(canvas, name, "", new Vector2(0.5f, 1f), new Vector2(340, 230), onClick, new Vector2(x, -104), color).SceneObject;
        card.GetComponent<Image>()!.Roundness = 0.18f;
        var iconBox = UiKit.Node(card, name + "Badge", new Vector2(0.5f, 1f), new Vector2(96, 96), new Vector2(0, -16));
        iconBox.AddComponent(new Image { Color = new Color(0, 0, 0, 70), Roundness = 1f, RaycastTarget = false });
        var ic = UiKit.Fill(iconBox, name + "Icon", 20);
        ic.AddComponent(new Image { Sprite = icon, Color = icon.Color, RaycastTarget = false });
        UiKit.Text(card, name + "Caption", title, new Vector2(0.5f, 0f), new Vector2(320, 46), new Vector2(0, 70), fontSize: 36, outline: true);
        var text = UiKit.Text(card, name + "Blurb", blurb, new Vector2(0.5f, 0f), new Vector2(310, 56), new Vector2(0, 12), fontSize: 20,
            color: new Color(240, 240, 250, 225));
        text.WordWrap = true;
    }
}
