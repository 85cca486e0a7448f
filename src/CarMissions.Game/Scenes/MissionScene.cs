/*
 * Assembles a mission scene in code: camera, start point, autopilot and a HUD canvas, then the
 * TimeCounter and LevelManager that work on the HUD. Build goes in order of dependency, since the
 * panels need the driving controls, the lose panel needs the pause menu's handlers, and the timer
 * and manager need the finished labels and panels. References travel through return values, out
 * parameters and the Hud record into the components' fields. The 2x button is wired after the
 * manager exists, because its handler lives there. When the attract state is active, the main
 * menu's face is laid over the result.
 */
using System.Numerics;
using CarMissions.Engine;
using CarMissions.Vehicles;

namespace CarMissions.Game;

/// <summary>
/// Builds the mission screen: the controller and its clock, the start point and camera, and the
/// HUD with the driving controls, the pause panel, the finish menu and the lose panel.
/// </summary>
public static class MissionScene
{
    // The top strip stays free for the mission banner.
    private const float BannerRoom = 64;

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        // Created ahead of the other objects, as in the menu scenes. The finish menu keeps this
        // instance, and the attract face writes its balance labels into it.
        var stats = new SceneObject("UserStatistics", scene).AddComponent<UserStatistics>();

        var cameraObj = new SceneObject("MainCamera", scene);
        cameraObj.Transform.Position = new Vector3(0, 4, -9);
        cameraObj.AddComponent<Camera>();
        cameraObj.AddComponent<ChaseCamera>();

        new SceneObject("StartPoint", scene).AddComponent<StartPoint>();
        new SceneObject("Autopilot", scene).AddComponent<AutopilotDriver>();

        var canvas = UiKit.Canvas(scene, "MissionHud", sortOrder: 10);
        var hud = BuildHud(canvas);
        var goBanner = Banner(canvas, "GoBanner", "GO!", UiKit.Good);
        // The manager receives this banner as a Label, while the timer gets the "GO!" banner as a
        // bare object that it can show or hide.
        var endBanner = Banner(canvas, "EndBanner", LevelManager.FinishBanner, UiKit.Accent);
        // The driving controls come before the pause panel, which places its pause button inside
        // them. The pause menu in turn comes before the lose panel, whose buttons call its reload
        // and home methods.
        var drive = BuildDriveControls(canvas);
        var pauseMenu = BuildPausePanel(canvas, drive, hud.TimeUi);
        var lose = BuildLosePanel(canvas, pauseMenu, out var loseReason);
        var finish = BuildFinishPanel(canvas, drive, stats, out var stars);
        finish._rateUsUI = MenuParts.RateUsDialog(canvas).SceneObject;

        // The initializer fills the fields before AddComponent receives the object, so the timer
        // is attached with its references in place. The countdown is still active at this point,
        // while the driving controls, the clock panel and the "GO!" banner are inactive.
        var timer = new SceneObject("TimeCounter", scene).AddComponent(new TimeCounter
        {
            _preStartCounter = hud.Countdown,
            _driveCanvas = drive,
            _preStartCounterLabel = hud.CountdownLabel,
            _levelTimeLabel = hud.Clock,
            _timeUI = hud.TimeUi,
            _goBanner = goBanner.SceneObject,
        });
        // The finish menu was built before the timer, so this reference has to be filled in
        // afterwards.
        finish._timeCounter = timer;

        // The manager shares the clock label with the timer, so both can write to the same text.
        // The star objects come from the finish panel and the reason label from the lose panel,
        // which is why both panels are built first.
        var manager = new SceneObject("LevelManager", scene).AddComponent(new LevelManager(scene.Engine)
        {
            _finishMenu = finish,
            _loseMenu = lose,
            _levelTimeLabel = hud.Clock,
            _levelFirstTimeLabel = hud.First,
            _levelSecondTimeLabel = hud.Second,
            _levelThirdTimeLabel = hud.Third,
            _timerCounter = timer,
            _acummulatedStars = stars,
            _greenStar = UiKit.StarGreen,
            _emptyStar = UiKit.StarEmpty,
            _diamondsText = hud.Diamonds,
            _endBanner = endBanner,
            _loseReasonLabel = loseReason,
            vehicles = MissionCars.LineUp(engine),
        });
        WireDoubleButton(finish, manager);
        WayfindParts.Build(canvas, pauseMenu);
        // The offset comes to 72, the same distance from the top at which the clock panel starts.
        RaceGhost.AddTo(scene, canvas, BannerRoom + 8);
        if (AttractState.Of(engine).Active) AddAttractFace(scene, canvas, stats);
    }

    /// <summary>The attract show: the menu's face over the mission, a line saying how to play, and a cover that takes every click.</summary>
    private static void AddAttractFace(Scene scene, SceneObject hud, UserStatistics stats)
    {
        // The null controller turns the menu's buttons into no-ops and leaves out the "+" buttons
        // beside the balances.
        var face = MainMenuScene.MenuUi(scene, stats, null);
        // The HUD canvas has sort order 10, so 20 puts the menu's face above it.
        face.GetComponent<Canvas>()!.SortOrder = 20;
        var cover = UiKit.Fill(face, "AttractCover");
        // The image is invisible but has to stay a raycast target. Setting RaycastTarget to false,
        // as the decorative images do, would let clicks through to what lies below.
        cover.AddComponent(new Image { Color = Color.Clear });
        // The bottom row's buttons start at 30 and are 76 high, so they end at 106; a height of
        // 124 keeps the hint 18 above them.
        var hint = UiKit.PanelBox(face, "AttractHint", new Vector2(0.5f, 0), new Vector2(520, 56), new Vector2(0, 124), new Color(10, 14, 26, 200));
        UiKit.Text(hint, "AttractHintText", "PRESS ANY KEY TO PLAY", new Vector2(0.5f, 0.5f), new Vector2(500, 50), fontSize: 28, color: UiKit.Accent, outline: true);
        new SceneObject("AttractShow", scene).AddComponent(new AttractShow { missionHud = hud });
    }

    /// <summary>
    /// Carries what BuildHud made to the timer, the manager and the pause menu. TimeUi and
    /// Countdown are the panels to show or hide, Clock and CountdownLabel the texts inside them.
    /// Diamonds has no separate panel because its label sits on the box itself.
    /// </summary>
    private sealed record Hud(SceneObject TimeUi, Label Clock, Label First, Label Second, Label Third, Label Diamonds,
        SceneObject Countdown, Label CountdownLabel);

    /// <summary>
    /// Builds the clock, the reference times, the diamond counter and the countdown. The clock and
    /// the diamond counter start inactive until a mission needs them, while the countdown is left
    /// active so that it is there from the start.
    /// </summary>
    private static Hud BuildHud(SceneObject canvas)
    {
        var timeUi = UiKit.PanelBox(canvas, "TimeUI", new Vector2(0.5f, 1), new Vector2(300, 64), new Vector2(0, -BannerRoom - 8));
        var clock = UiKit.Text(timeUi, "LevelTimeLabel", TimeCounter.ShowTime(0), new Vector2(0.5f, 0.5f), new Vector2(290, 56), fontSize: 38, outline: true);
        timeUi.SetActive(false);

        // Holds three rows, each 58 high and 66 apart, so the last one ends at 190 of the 200. The
        // rows run from three full stars for the first time down to one for the third.
        var refs = UiKit.Node(canvas, "ReferenceTimes", new Vector2(1, 1), new Vector2(250, 200), new Vector2(-12, -BannerRoom - 8));
        var first = RefPanel(refs, "FirstTimePanel", 3, 0);
        var second = RefPanel(refs, "SecondTimePanel", 2, 1);
        var third = RefPanel(refs, "ThirdTimePanel", 1, 2);

        // One object carries the box and the counter, so activating the label shows the whole panel.
        var diamondsBox = UiKit.PanelBox(canvas, "DiamondsText", new Vector2(0, 1), new Vector2(380, 56), new Vector2(96, -BannerRoom - 12));
        // Sized so even "25/25" clears the gem icon at the box's left end.
        var diamonds = diamondsBox.AddComponent(new Label { Text = "Collected diamonds 0/0", FontSize = 23, Color = UiKit.Accent });
        var gem = UiKit.Node(diamondsBox, "DiamondsIcon", new Vector2(0, 0.5f), new Vector2(34, 34), new Vector2(4, 0));
        gem.AddComponent(new Image { Sprite = UiKit.Icon(SpriteShape.Diamond, new Color(90, 200, 255)), Color = new Color(90, 200, 255), RaycastTarget = false });
        diamondsBox.SetActive(false);

        var countdown = UiKit.PanelBox(canvas, "PreStartCounter", new Vector2(0.5f, 0.55f), new Vector2(220, 220), color: new Color(22, 28, 44, 190));
        var countdownLabel = UiKit.Text(countdown, "PreStartCounterLabel", "3", new Vector2(0.5f, 0.5f), new Vector2(200, 200), fontSize: 150, color: UiKit.Accent, outline: true);
        // Goes with the countdown panel when the start hands over.
        ControlsHint.Build(countdown, "CountdownControlsHint", new Vector2(0.5f, 0f), new Vector2(0, -110), onlyFirstMissions: true);
        return new Hud(timeUi, clock, first, second, third, diamonds, countdown, countdownLabel);
    }

    /// <summary>A big word across the middle of the screen, hidden until the mission shows it.</summary>
    private static Label Banner(SceneObject canvas, string name, string text, Color color)
    {
        // Above the car in the chase view, so the car stays in sight under it.
        var label = UiKit.Text(canvas, name, text, new Vector2(0.5f, 0.74f), new Vector2(900, 170), fontSize: 120, color: color, outline: true);
        label.SceneObject.SetActive(false);
        return label;
    }

    /// <summary>
    /// Makes one reference time row and returns its time label. The row number sets the height: row
    /// 2 sits at -132, with a gap of 8 to the row above.
    /// </summary>
    private static Label RefPanel(SceneObject parent, string name, int starCount, int row)
    {
        var panel = UiKit.PanelBox(parent, name, new Vector2(1, 1), new Vector2(250, 58), new Vector2(0, -row * 66));
        // The first starCount stars are full and the rest empty, so a count of 2 gives full, full,
        // empty. They are 20 wide at x 10, 30 and 50 and end at 70, just before the time label,
        // which starts at 72.
        for (var i = 0; i < 3; i++)
        {
            var star = UiKit.Node(panel, name + "Star" + (i + 1), new Vector2(0, 0.5f), new Vector2(20, 20), new Vector2(10 + i * 20, 0));
            var sprite = i < starCount ? UiKit.StarFull : UiKit.StarEmpty;
            star.AddComponent(new Image { Sprite = sprite, Color = sprite.Color, RaycastTarget = false });
        }
        // The label is named after its panel, so "FirstTimePanel" gives "FirstTimeLabel". A panel
        // name without "Panel" in it would leave both objects with the same name.
        return UiKit.Text(panel, name.Replace("Panel", "Label"), TimeCounter.ShowTime(0), new Vector2(1, 0.5f), new Vector2(170, 50), new Vector2(-8, 0),
            fontSize: 26, align: TextAlign.Right);
    }

    /// <summary>
    /// Builds the touch controls inactive. The pedals have their own child object, so DriveControls
    /// can address them apart from the pause button, which BuildPausePanel later adds directly to
    /// the same root.
    /// </summary>
    private static SceneObject BuildDriveControls(SceneObject canvas)
    {
        var drive = UiKit.Fill(canvas, "DriveCanvas");
        var controls = drive.AddComponent<DriveControls>();
        var pedals = UiKit.Fill(drive, "Pedals");
        controls.pedals = pedals;
        // Left and right cover x 24 to 144 and 164 to 284. On the other side the gas and brake
        // mirror this with the same gap of 20, and the handbrake shares the brake's column,
        // starting at height 160, above the brake's top at 144.
        controls.left = Pedal(UiKit.IconButton(pedals, "LeftButton", UiKit.Icon(SpriteShape.ArrowLeft), new Vector2(0, 0), 120, offset: new Vector2(24, 24)));
        controls.right = Pedal(UiKit.IconButton(pedals, "RightButton", UiKit.Icon(SpriteShape.ArrowRight), new Vector2(0, 0), 120, offset: new Vector2(164, 24)));
        controls.accelerate = Pedal(UiKit.Button(pedals, "AccelerateButton", "GAS", new Vector2(1, 0), new Vector2(120, 170), offset: new Vector2(-24, 24), color: UiKit.Good, fontSize: 30));
        controls.brake = Pedal(UiKit.Button(pedals, "BrakeButton", "BRAKE", new Vector2(1, 0), new Vector2(120, 120), offset: new Vector2(-164, 24), color: UiKit.Bad, fontSize: 26));
        controls.handbrake = Pedal(UiKit.Button(pedals, "HandbrakeButton", "HAND", new Vector2(1, 0), new Vector2(120, 70), offset: new Vector2(-164, 160), color: UiKit.PanelLight, fontSize: 24));
        drive.SetActive(false);
        return drive;
    }

    /// <summary>
    /// Sets Silent and returns the same button, so that it can wrap the creation call inside an
    /// assignment.
    /// </summary>
    private static Button Pedal(Button b)
    {
        b.Silent = true;
        return b;
    }

    private static PauseMenu BuildPausePanel(SceneObject canvas, SceneObject drive, SceneObject timeUi)
    {
        var panel = UiKit.Fill(canvas, "PauseMenuCanvas");
        UiKit.AddImage(panel, new Color(8, 10, 18, 170), null, 0);
        var box = UiKit.PanelBox(panel, "PauseBox", new Vector2(0.5f, 0.56f), new Vector2(520, 440));
        UiKit.Text(box, "PauseTitle", "PAUSED", new Vector2(0.5f, 1), new Vector2(480, 80), new Vector2(0, -16), fontSize: 52, color: UiKit.Accent, outline: true);
        // The component lives on an object of its own, so hiding the panel does not deactivate it.
        // It must exist before the buttons below, which bind to its methods as they are made.
        var menu = new SceneObject("PauseMenu", canvas.Scene).AddComponent(new PauseMenu { driveCanvas = drive, pauseMenuCanvas = panel, levelTimeUI = timeUi });
        UiKit.Button(box, "ResumeButton", "RESUME", new Vector2(0.5f, 1), new Vector2(360, 70), menu.ClosePauseMenu, new Vector2(0, -120), UiKit.Good, 30, UiKit.Icon(SpriteShape.Play));
        UiKit.Button(box, "HomeButton", "HOME", new Vector2(0.5f, 1), new Vector2(360, 64), menu.HomeButton, new Vector2(0, -204), UiKit.PanelLight, 26, UiKit.Icon(SpriteShape.Home));
        UiKit.Button(box, "ReplayButton", "REPLAY", new Vector2(0.5f, 1), new Vector2(360, 64), menu.ReloadButton, new Vector2(0, -280), UiKit.PanelLight, 26, UiKit.Icon(SpriteShape.Replay));
        UiKit.Button(box, "GarageButton", "GARAGE", new Vector2(0.5f, 1), new Vector2(360, 64), menu.CarsButton, new Vector2(0, -356), UiKit.PanelLight, 26, UiKit.Icon(SpriteShape.Garage));
        ControlsHint.Build(panel, "PauseControlsHint", new Vector2(0.5f, 0f), new Vector2(0, 24), onlyFirstMissions: false);
        panel.SetActive(false);

        // The pause button sits with the driving controls, so it cannot be pressed while the panel is open.
        var pause = UiKit.IconButton(drive, "PauseButton", UiKit.Icon(SpriteShape.Pause), new Vector2(0, 1), 72, menu.OpenPauseMenwu, new Vector2(12, -BannerRoom - 4));
        // This object stands directly in the scene and not under the driving controls, which are
        // inactive at this point and come and go with the pause state.
        new SceneObject("FocusPause", drive.Scene).AddComponent(new FocusPause { pauseButton = pause });
        // Escape pauses while driving and resumes on the open panel.
        pause.SceneObject.Tag = UiSystem.BackTag;
        // Finds the button by the name given above, so the two strings have to change together.
        box.FindChild("ResumeButton")!.Tag = UiSystem.BackTag;
        return menu;
    }

    /// <summary>
    /// The buttons reuse the pause menu's reload and home methods, so the panel needs no component
    /// of its own. The reason label goes out to Build, which passes it to the LevelManager.
    /// </summary>
    private static SceneObject BuildLosePanel(SceneObject canvas, PauseMenu menu, out Label reason)
    {
        var panel = UiKit.Fill(canvas, "LoseMenu");
        UiKit.AddImage(panel, new Color(30, 6, 6, 150), null, 0);
        var box = UiKit.PanelBox(panel, "LoseBox", new Vector2(0.5f, 0.5f), new Vector2(560, 380));
        var head = UiKit.PanelBox(box, "LoseHeader", new Vector2(0.5f, 1), new Vector2(560, 96), color: UiKit.Bad);
        UiKit.Text(head, "LoseTitle", "MISSION FAILED", new Vector2(0.5f, 0.5f), new Vector2(540, 80), fontSize: 50, outline: true);
        var cross = UiKit.Node(box, "LoseIcon", new Vector2(0.5f, 1), new Vector2(64, 64), new Vector2(0, -110));
        cross.AddComponent(new Image { Sprite = UiKit.Icon(SpriteShape.Cross, UiKit.Bad), Color = UiKit.Bad, RaycastTarget = false });
        reason = UiKit.Text(box, "LoseText", "No cash earned this time", new Vector2(0.5f, 1), new Vector2(520, 84), new Vector2(0, -180), fontSize: 26, color: UiKit.TextLight);
        // The manager can put another reason in this label, so the text has to break inside the
        // 520 by 84 box instead of running past its edges.
        reason.WordWrap = true;
        UiKit.Button(box, "LoseReplayButton", "TRY AGAIN", new Vector2(0.5f, 0), new Vector2(240, 72), menu.ReloadButton, new Vector2(-130, 28), UiKit.Good, 28);
        UiKit.Button(box, "LoseHomeButton", "HOME", new Vector2(0.5f, 0), new Vector2(240, 72), menu.HomeButton, new Vector2(130, 28), UiKit.PanelLight, 28, UiKit.Icon(SpriteShape.Home));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds the panel inactive and returns its FinishMenu with some fields still open: Build adds
    /// the timer and the rate-us dialog later. The stars go out separately because the LevelManager
    /// uses them too.
    /// </summary>
    private static FinishMenu BuildFinishPanel(SceneObject canvas, SceneObject drive, UserStatistics stats, out SceneObject[] stars)
    {
        var panel = UiKit.Fill(canvas, "FinishMenu");
        UiKit.AddImage(panel, new Color(4, 20, 8, 150), null, 0);
        var box = UiKit.PanelBox(panel, "FinishBox", new Vector2(0.5f, 0.5f), new Vector2(640, 560), new Vector2(0, -20));
        var head = UiKit.PanelBox(box, "FinishHeader", new Vector2(0.5f, 1), new Vector2(640, 90), color: UiKit.Good);
        UiKit.Text(head, "FinishTitle", "MISSION COMPLETE", new Vector2(0.5f, 0.5f), new Vector2(620, 80), fontSize: 50, outline: true);

        var row = UiKit.Node(box, "StarRow", new Vector2(0.5f, 1), new Vector2(330, 100), new Vector2(0, -100));
        stars = new SceneObject[3];
        var images = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            // The middle star is larger and sits higher: 100 wide at height 6, against 84 at -4
            // for the outer two. With centres 110 apart, that leaves 18 between neighbours.
            var s = UiKit.Node(row, "Star" + (i + 1), new Vector2(0.5f, 0.5f), new Vector2(i == 1 ? 100 : 84, i == 1 ? 100 : 84), new Vector2((i - 1) * 110, i == 1 ? 6 : -4));
            images[i] = s.AddComponent(new Image { Sprite = UiKit.StarEmpty, Color = UiKit.StarEmpty.Color, RaycastTarget = false });
            stars[i] = s;
        }
        // StarRow holds the images of the very objects the manager gets through the out parameter.
        // Both arrays run from left to right and must keep the same order.
        row.AddComponent(new StarRow { stars = images, wonStar = UiKit.StarGreen });

        var pay = UiKit.Node(box, "RewardRow", new Vector2(0.5f, 1), new Vector2(600, 70), new Vector2(0, -210));
        UiKit.Text(pay, "RewardCaption", "REWARD", new Vector2(0, 0.5f), new Vector2(170, 60), new Vector2(20, 0), fontSize: 28, color: UiKit.TextDim, align: TextAlign.Left);
        var cash = UiKit.Node(pay, "RewardIcon", new Vector2(0.5f, 0.5f), new Vector2(52, 52), new Vector2(-70, 0));
        cash.AddComponent(new Image { Sprite = UiKit.CashIcon, Color = UiKit.CashIcon.Color, RaycastTarget = false });
        var acc = UiKit.Text(pay, "AcumulatedCoinsLabel", "0", new Vector2(0.5f, 0.5f), new Vector2(200, 64), new Vector2(60, 0), fontSize: 52, color: UiKit.Good, align: TextAlign.Left, outline: true);

        // Unlike the pause menu, this component sits on the panel itself and is inactive along
        // with it. It is created here because it needs the reward label above, and the buttons
        // below need its methods.
        var menu = panel.AddComponent(new FinishMenu { _driveCanvas = drive, _statistics = stats, _acumulatedCoinsLabel = acc });
        // The click action stays null because the handler belongs to the LevelManager, which does
        // not exist yet; WireDoubleButton adds it. The built-in caption is empty because a fixed
        // text and a changing amount share the button.
        var dbl = UiKit.Button(box, "DoubleButton", "", new Vector2(0.5f, 1), new Vector2(400, 64), null, new Vector2(0, -292), UiKit.Accent);
        UiKit.Text(dbl.SceneObject, "DoubleCaption", "WATCH VIDEO: 2x =", new Vector2(0, 0.5f), new Vector2(260, 56), new Vector2(14, 0), fontSize: 24, align: TextAlign.Left, outline: true);
        var dblLabel = UiKit.Text(dbl.SceneObject, "DoubleCoinsLabel", "0", new Vector2(1, 0.5f), new Vector2(120, 56), new Vector2(-16, 0), fontSize: 32, align: TextAlign.Right, outline: true);
        menu._2xButton = dbl.SceneObject;
        menu._doubleCoinsLabel = dblLabel;

        menu._bestLevelTime = UiKit.Text(box, "BestLevelTime", "Best time " + TimeCounter.ShowTime(0), new Vector2(0.5f, 1), new Vector2(600, 40), new Vector2(0, -372), fontSize: 26, color: UiKit.Accent);
        menu._currentTime = UiKit.Text(box, "CurrentTime", "Your time " + TimeCounter.ShowTime(0), new Vector2(0.5f, 1), new Vector2(600, 40), new Vector2(0, -410), fontSize: 26);

        var next = UiKit.Button(box, "NextButton", "NEXT", new Vector2(1, 0), new Vector2(180, 72), menu.OpenNextLevel, new Vector2(-24, 24), UiKit.Good, 30);
        // Hidden until the finish menu, which receives the button on the next line, chooses to
        // offer a next level.
        next.SceneObject.SetActive(false);
        menu._nextLevelButton = next.SceneObject;
        UiKit.Button(box, "FinishReplayButton", "REPLAY", new Vector2(0.5f, 0), new Vector2(180, 72), menu.ReloadButton, new Vector2(0, 24), UiKit.PanelLight, 28);
        var close = UiKit.Button(box, "CloseButton", "CLOSE", new Vector2(0, 0), new Vector2(180, 72), menu.CloseFinishMenu, new Vector2(24, 24), UiKit.PanelLight, 28);
        close.SceneObject.Tag = UiSystem.BackTag;
        panel.SetActive(false);
        return menu;
    }

    /// <summary>Wires the 2x button once the controller exists (the button calls the controller).</summary>
    internal static void WireDoubleButton(FinishMenu menu, LevelManager manager)
    {
        // A missing 2x button or Button component is skipped without an error, and the click then
        // does nothing.
        menu._2xButton?.GetComponent<Button>()?.OnClick.AddListener(manager.DoubleCoinsButton);
    }
}
