/*
 * Assembles the driving aids in code and wires each to one shared WayfindHud. Build makes that hud
 * first, because the helper methods store it in the components they create. Each helper returns
 * the top object of its aid, which Build registers with hud.Add; that hides the piece at once, and
 * from then on the hud's update alone decides when it shows. The recover hint and the pause menu's
 * box stay outside this scheme: the hint is handed to CarRecovery, and the box hangs under the
 * pause menu's own canvas.
 */
using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>
/// Builds the mission's way-finding aids: speedometer, objective line, arrow, minimap, turn
/// chevron, the recover hint, and beside the pause menu the recover button and the aid switches.
/// </summary>
public static class WayfindParts
{
    // Clear of the on-screen controls: the pedals reach 230 up on the right, the steering 144 on the left.
    private const float AboveControls = 250f;

    public static WayfindHud Build(SceneObject canvas, PauseMenu pauseMenu)
    {
        var scene = canvas.Scene;
        var hud = new SceneObject("Wayfinding", scene).AddComponent<WayfindHud>();
        var root = UiKit.Fill(canvas, "WayfindHud");

        hud.Add(DrivingAid.Speedometer, Speedometer(root, hud));
        hud.Add(DrivingAid.Objective, Objective(root, hud));
        hud.Add(DrivingAid.Minimap, Map(root, hud));
        hud.Add(DrivingAid.TurnWarning, Chevron(root, hud));

        var arrow = new SceneObject("GuideArrow", scene);
        // The arrow is an object of the scene rather than a child of the canvas, yet the hud
        // switches it like the other pieces.
        arrow.AddComponent(new GuideArrow { hud = hud });
        GuideArrow.Build(arrow);
        hud.Add(DrivingAid.Arrow, arrow);

        var hint = UiKit.PanelBox(root, "RecoverHint", new Vector2(0.5f, 0), new Vector2(380, 60), new Vector2(0, 170), new Color(22, 28, 44, 215));
        UiKit.Text(hint, "RecoverHintLabel", CarRecovery.HintText, new Vector2(0.5f, 0.5f), new Vector2(370, 54), fontSize: 30, color: UiKit.Accent, outline: true);
        // The hint is not registered with the hud, so nothing else here hides it; CarRecovery
        // holds the reference.
        hint.SetActive(false);
        var recovery = new SceneObject("CarRecovery", scene).AddComponent(new CarRecovery { hud = hud, hint = hint });

        AidsBox(pauseMenu, recovery);
        return hud;
    }

    private static SceneObject Speedometer(SceneObject root, WayfindHud hud)
    {
        var box = UiKit.PanelBox(root, "Speedometer", new Vector2(1, 0), new Vector2(230, 104), new Vector2(-24, AboveControls));
        var speed = UiKit.Text(box, "SpeedLabel", "0", new Vector2(0, 1), new Vector2(120, 58), new Vector2(10, -4), fontSize: 50, align: TextAlign.Right, outline: true);
        var unit = UiKit.Text(box, "SpeedUnitLabel", "km/h", new Vector2(0, 1), new Vector2(56, 30), new Vector2(128, -26), fontSize: 18, color: UiKit.TextDim, align: TextAlign.Left);
        var gearBox = UiKit.PanelBox(box, "GearBox", new Vector2(1, 1), new Vector2(44, 50), new Vector2(-10, -8), UiKit.PanelLight);
        var gear = UiKit.Text(gearBox, "GearLabel", "N", new Vector2(0.5f, 0.5f), new Vector2(44, 50), fontSize: 32, color: UiKit.Accent, outline: true);
        // The lamp count is set only here: Speedometer scales its thresholds by the array's
        // length. A larger count also needs room, as lamp 12 already sits at 12 + 11 * 17.5 =
        // 204.5 in a box 230 wide.
        var lamps = new Image[12];
        for (var i = 0; i < lamps.Length; i++)
        {
            var lamp = UiKit.Node(box, "RevLamp" + i, new Vector2(0, 0), new Vector2(14, 18 + i * 1.2f), new Vector2(12 + i * 17.5f, 10));
            lamps[i] = lamp.AddComponent(new Image { Color = Color.Gray, Roundness = 0.4f, RaycastTarget = false });
        }
        box.AddComponent(new Speedometer { hud = hud, speedLabel = speed, unitLabel = unit, gearLabel = gear, lamps = lamps });
        return box;
    }

    private static SceneObject Objective(SceneObject root, WayfindHud hud)
    {
        // Under the mission clock, above the middle of the view.
        var box = UiKit.PanelBox(root, "ObjectiveLine", new Vector2(0.5f, 1), new Vector2(300, 44), new Vector2(0, -148), new Color(22, 28, 44, 200));
        var label = UiKit.Text(box, "ObjectiveLabel", "", new Vector2(0.5f, 0.5f), new Vector2(290, 40), fontSize: 26, outline: true);
        box.AddComponent(new ObjectiveLine { hud = hud, label = label });
        return box;
    }

    private static SceneObject Map(SceneObject root, WayfindHud hud)
    {
        // The offset of 250 - 80 = 170 still clears the steering controls, which end at 144.
        var box = UiKit.PanelBox(root, "Minimap", new Vector2(0, 0), new Vector2(200, 200), new Vector2(24, AboveControls - 80), new Color(30, 70, 40, 215));
        var area = UiKit.Fill(box, "MinimapRoads", 5);
        var shape = area.AddComponent(new UiShape());
        // The radius of 95 is half the box's 200 less the 5 given to Fill, so a change to either
        // number should be carried over here.
        box.AddComponent(new Minimap { hud = hud, shape = shape, radius = 95f });
        return box;
    }

    private static SceneObject Chevron(SceneObject root, WayfindHud hud)
    {
        // Two objects because two owners switch them: the hud turns the holder on and off with the
        // aid, while TurnChevron shows the box only when a turn is near and shifts it sideways
        // within the holder. The component sits on the holder, so hiding the box leaves its own
        // object active.
        var holder = UiKit.Node(root, "TurnWarning", new Vector2(0.5f, 0.6f), new Vector2(220, 120));
        var box = UiKit.PanelBox(holder, "TurnWarningBox", new Vector2(0.5f, 0.5f), new Vector2(220, 120), color: new Color(200, 120, 10, 220));
        var area = UiKit.Node(box, "TurnChevron", new Vector2(0.5f, 1), new Vector2(120, 76), new Vector2(0, -4));
        var shape = area.AddComponent(new UiShape());
        var label = UiKit.Text(box, "TurnWarningLabel", "", new Vector2(0.5f, 0), new Vector2(210, 36), new Vector2(0, 4), fontSize: 26, outline: true);
        box.SetActive(false);
        holder.AddComponent(new TurnChevron { hud = hud, shape = shape, label = label, box = box });
        return holder;
    }

    /// <summary>Beside the pause menu's box: the recover button and a switch for every aid.</summary>
    private static void AidsBox(PauseMenu menu, CarRecovery recovery)
    {
        // Without a pause canvas there is no recover button and no aid switch, but the aids
        // themselves are already built.
        if (menu.pauseMenuCanvas is not { } panel) return;
        var box = UiKit.PanelBox(panel, "AidsBox", new Vector2(1, 0.5f), new Vector2(300, 480), new Vector2(-20, 0));
        var aids = box.AddComponent<AidsPanel>();
        UiKit.Text(box, "AidsTitle", "DRIVING AIDS", new Vector2(0.5f, 1), new Vector2(280, 40), new Vector2(0, -10), fontSize: 26, color: UiKit.Accent, outline: true);
        aids.recoverButton = UiKit.Button(box, "RecoverButton", "RECOVER CAR", new Vector2(0.5f, 1), new Vector2(260, 54), () =>
        {
            menu.ClosePauseMenu();
            recovery.Recover();
        }, new Vector2(0, -56), UiKit.Good, 22).SceneObject;
        var y = -120f;
        // Every enum value gets a row, 46 below the last, and the unit button follows them; with
        // six aids it would sit at -120 - 6 * 46 = -396. The box keeps its height of 480, so check
        // the fit when adding an aid. The loop variable is new in each pass, so each button
        // toggles its own aid.
        foreach (var aid in Enum.GetValues<DrivingAid>())
        {
            var b = UiKit.Button(box, "Aid" + aid + "Button", DrivingAids.Title(aid), new Vector2(0.5f, 1), new Vector2(260, 40), () => aids.Toggle(aid),
                new Vector2(0, y), UiKit.PanelLight, 18);
            // Inactive objects are searched too, so the caption is found even if the pause panel
            // is hidden while this runs.
            aids.switches.Add((aid, b.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!));
            y -= 46f;
        }
        var unit = UiKit.Button(box, "AidUnitsButton", "UNITS", new Vector2(0.5f, 1), new Vector2(260, 40), aids.ToggleUnit, new Vector2(0, y), UiKit.PanelLight, 18);
        aids.unitCaption = unit.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
    }
}
