/*
 * Builds the settings screen as four panels of equal size in the same place, with a row of tabs
 * above them. The first panel's two bars and the touch button go to a GameSettings component,
 * while the sound, display and controls pages belong to one SettingsPages object. That object is
 * created early so that buttons can call its methods, its label and page fields are filled as the
 * widgets are made, and it joins the scene last. The helpers at the end make the repeated widgets
 * and return the part whose text or look changes later.
 */
using System.Globalization;
using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>
/// Builds the settings screen: volume and difficulty bars on the first tab, as they always were, and
/// the sound and display tabs of the settings file.
/// </summary>
public static class SettingsScene
{
    /// <summary>Where both bars sit in the scene before the stored values are shown.</summary>
    public const float PlacedValue = 0.5f;

    public static void Build(Scene scene)
    {
        var stats = MenuParts.Statistics(scene);
        var controller = new SceneObject("ButtonController", scene).AddComponent<ButtonController>();
        var canvas = UiKit.Canvas(scene);
        MenuParts.FlatBackdrop(canvas);
        MenuParts.TopBar(canvas, "SETTINGS", controller.ClickToMainMenu, stats);

        var panel = UiKit.PanelBox(canvas, "SettingsPanel", new Vector2(0.5f, 0.45f), new Vector2(820, 430), color: UiKit.PanelLight);
        var volume = Bar(panel, "Volume", "VOLUME", "Sound of the whole game; it applies when you leave this screen.", 105, "Quiet", "Loud");
        var difficulty = Bar(panel, "Difficulty", "DIFFICULTY",
            "A challenge pays when you earn 40% (Easy) to 67% (Hard) of its best payout.", -100, "Easy", "Hard");
        // In the bottom corner, clear of the pages and of the keys line under them.
        var touch = UiKit.Button(canvas, "TouchControlsButton", "", new Vector2(1f, 0f), new Vector2(420, 48), null, new Vector2(-20, 12), UiKit.PanelLight);
        // The button is made without a caption or click handler; this separate label and the
        // button both go to GameSettings.
        var touchLabel = UiKit.Text(touch.SceneObject, "TouchControlsCaption", "", new Vector2(0.5f, 0.5f), new Vector2(400, 44), fontSize: 21, outline: true);
        new SceneObject("GameSettings", scene).AddComponent(new GameSettings
        {
            volumeScrollbar = volume,
            difficultyScrollbar = difficulty,
            touchButton = touch,
            touchLabel = touchLabel,
        });

        // A plain object until the end of the method. Its methods can already be bound to buttons
        // here, and its fields are complete before the engine receives it.
        var pages = new SettingsPages();
        var sound = Page(canvas, "SoundPanel");
        // A bar's texts reach from y + 72 down to y - 87, so these two, 163 apart, leave 4 units
        // between the first hint and the second title. The mute button starts 7 below the second
        // hint; moving one of them means moving the others.
        pages.musicBar = Bar(sound, "Music", "MUSIC", "The menu and mission music, under the volume of the first tab.", 105, "Off", "Full");
        pages.effectsBar = Bar(sound, "Effects", "EFFECTS", "Engine, crashes, gates and the menus' clicks.", -58, "Off", "Full");
        pages.muteCaption = Choice(sound, "MuteButton", "", -178, pages.ToggleMute, wide: true);

        var display = Page(canvas, "DisplayPanel");
        // Seven rows, 56 apart and centred on the page, from 168 to -168. The buttons are 52 high,
        // so 4 remains between them.
        pages.modeCaption = Row(display, "DisplayMode", "DISPLAY MODE", 168, pages.NextMode);
        pages.sizeCaption = Row(display, "WindowSize", "WINDOW SIZE", 112, pages.NextSize);
        pages.vsyncCaption = Row(display, "VSync", "VSYNC", 56, pages.ToggleVSync);
        pages.frameCapCaption = Row(display, "FrameCap", "FRAME CAP", 0, pages.NextFrameCap);
        pages.uiScaleCaption = Row(display, "UiScale", "UI SCALE", -56, pages.NextUiScale);
        pages.focusCaption = Row(display, "FocusPause", "PAUSE WHEN AWAY", -112, pages.ToggleFocusPause);
        pages.paletteCaption = Row(display, "Palette", "COLOURS", -168, pages.NextPalette);
        // A child of the canvas and not of the display page, so it is not part of the pages array.
        // It is centred 240 below the pages' middle, and its top edge clears their bottom edge at
        // -215 by 10.
        UiKit.Text(canvas, "DisplayHint", "F11 or Alt+Enter: full screen.   M: mute.", new Vector2(0.5f, 0.45f), new Vector2(820, 30), new Vector2(0, -240),
            fontSize: 20, color: UiKit.TextDim);

        var controls = Page(canvas, "ControlsPanel");
        Header(controls, "ACTION", -270, TextAlign.Left);
        Header(controls, "KEY", -55, TextAlign.Center);
        Header(controls, "SECOND KEY", 125, TextAlign.Center);
        Header(controls, "GAMEPAD", 305, TextAlign.Center);
        var rows = SettingsPages.ControlRows;
        // One flat array for all key captions, row after row: the caption of row i and slot s is
        // at i * KeySlots + s. With two slots, row 3 and slot 1 use index 7.
        pages.keyCaptions = new Label[rows.Length * ActionMap.KeySlots];
        pages.padCaptions = new Label[rows.Length];
        // Driving actions, then camera and menu actions, fill the page in turn; a footer button switches between them.
        var groups = new[] { UiKit.Fill(controls, "DrivingRows"), UiKit.Fill(controls, "MenuRows") };
        // Counts the rows already placed in each group, so both groups start at the top of the
        // page. A row's Group indexes these two-element arrays and must be 0 or 1.
        int[] inGroup = [0, 0];
        int[] groupSize = [rows.Count(r => r.Group == 0), rows.Count(r => r.Group == 1)];
        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            // Copies for the click handlers. A for loop has a single i and a single slot that the
            // lambdas would share, so without the copies each button would pass the values left
            // after the loops ended.
            var r = i;
            var g = row.Group;
            // A long group packs its rows closer so that they stay above the footer.
            var pitch = groupSize[g] > 7 ? 36f : 40f;
            // Eight rows are the most that fit: at a pitch of 36 the last sits at 140 - 7 * 36 =
            // -112 and its bottom edge at -128, exactly where the footer buttons begin. A ninth
            // would overlap them.
            var height = pitch - 4;
            // The increment yields the old count, so a group's first row lands at 140.
            var y = 140 - inGroup[g]++ * pitch;
            var name = row.Name;
            UiKit.Text(groups[g], name + "Title", row.Title, new Vector2(0.5f, 0.5f), new Vector2(240, height), new Vector2(-270, y), fontSize: 22,
                color: UiKit.Accent, align: TextAlign.Left, outline: true);
            for (var slot = 0; slot < ActionMap.KeySlots; slot++)
            {
                var k = slot;
                // Slots stand at -55 and 125, under the KEY and SECOND KEY headers; the pad button
                // below uses the GAMEPAD header's 305. Moving a column means changing both places.
                pages.keyCaptions[i * ActionMap.KeySlots + slot] = Small(groups[g], $"{name}Key{slot + 1}Button", -55 + slot * 180, y, () => pages.Listen(r, k), height: height);
            }
            pages.padCaptions[i] = Small(groups[g], name + "PadButton", 305, y, () => pages.ListenPad(r), height: height);
        }
        pages.controlGroups = groups;
        pages.groupCaption = Small(controls, "ControlGroupButton", -300, -150, pages.NextControlGroup, 190);
        pages.deadZoneCaption = Small(controls, "DeadZoneButton", -100, -150, pages.NextDeadZone, 190);
        pages.sensitivityCaption = Small(controls, "SteeringButton", 100, -150, pages.NextSensitivity, 190);
        // This caption never changes, so it is written here; the neighbouring labels are kept in
        // pages to be filled there.
        Small(controls, "ResetControlsButton", 300, -150, pages.ResetControls, 190).Text = "RESET ALL";
        pages.controlsStatus = UiKit.Text(controls, "ControlsStatus", "", new Vector2(0.5f, 0.5f), new Vector2(800, 30), new Vector2(0, -194), fontSize: 20,
            color: UiKit.TextLight);

        // The order matters: a tab passes its page's position in this array to Show, and tabLooks
        // below follows the same order.
        pages.pages = [panel, sound, display, controls];
        pages.tabLooks =
        [
            Tab(canvas, "TabGeneral", "GENERAL", -315, () => pages.Show(0)),
            Tab(canvas, "TabSound", "SOUND", -105, () => pages.Show(1)),
            Tab(canvas, "TabDisplay", "DISPLAY", 105, () => pages.Show(2)),
            Tab(canvas, "TabControls", "CONTROLS", 315, () => pages.Show(3)),
        ];
        // Comes last so that the component finds its pages, tabs and captions all assigned.
        new SceneObject("SettingsPages", scene).AddComponent(pages);
    }

    private static SceneObject Page(SceneObject canvas, string name) =>
        UiKit.PanelBox(canvas, name, new Vector2(0.5f, 0.45f), new Vector2(820, 430), color: UiKit.PanelLight);

    /// <summary>
    /// Makes one tab and returns its image, which starts with the unselected sprite and is kept so
    /// that the look can change with the page. The tab's bottom edge is at 245 - 25 = 220, 5 above
    /// the panel's top.
    /// </summary>
    private static Image Tab(SceneObject canvas, string name, string caption, float x, Action onClick)
    {
        // Tied to the panel, not the top bar, so they sit just above it on any screen shape.
        var b = UiKit.Button(canvas, name, "", new Vector2(0.5f, 0.45f), new Vector2(200, 50), onClick, new Vector2(x, 245), Color.White);
        var look = b.GetComponent<Image>()!;
        look.Sprite = UiKit.TabOff;
        SpriteTint.Follow(look);
        UiKit.Text(b.SceneObject, name + "Caption", caption, new Vector2(0.5f, 0.5f), new Vector2(190, 48), fontSize: 26);
        return look;
    }

    /// <summary>
    /// A left-aligned header has the same width and centre as the row titles, 240 at -270, so their
    /// left edges line up. Spaces are taken out of the object name: "SECOND KEY" becomes
    /// "HeaderSECONDKEY".
    /// </summary>
    private static void Header(SceneObject panel, string text, float x, TextAlign align) =>
        UiKit.Text(panel, "Header" + text.Replace(" ", ""), text, new Vector2(0.5f, 0.5f), new Vector2(align == TextAlign.Left ? 240 : 170, 28), new Vector2(x, 182),
            fontSize: 18, color: UiKit.TextDim, align: align);

    /// <summary>
    /// Returns the button's label, not the button, since callers go on to change just the text. The
    /// one-space caption is there so that this label exists.
    /// </summary>
    private static Label Small(SceneObject panel, string name, float x, float y, Action onClick, float width = 170, float height = 44)
    {
        var b = UiKit.Button(panel, name, " ", new Vector2(0.5f, 0.5f), new Vector2(width, height), onClick, new Vector2(x, y), new Color(20, 24, 38, 255), fontSize: 20);
        return b.SceneObject.GetComponentInChildren<Label>()!;
    }

    // A label on the left and, on the right, a button whose caption is the value; a click moves to the next value.
    private static Label Row(SceneObject panel, string name, string title, float y, Action onClick)
    {
        UiKit.Text(panel, name + "Title", title, new Vector2(0.5f, 0.5f), new Vector2(360, 44), new Vector2(-180, y), fontSize: 30,
            color: UiKit.Accent, align: TextAlign.Left, outline: true);
        // The title to the left is fixed; the label returned is the one that shows the value.
        return Choice(panel, name + "Button", "", y, onClick, wide: false);
    }

    private static Label Choice(SceneObject panel, string name, string caption, float y, Action onClick, bool wide)
    {
        // A caption of one space makes the label the value is written into.
        var b = UiKit.Button(panel, name, caption.Length == 0 ? " " : caption, new Vector2(0.5f, 0.5f), new Vector2(wide ? 400 : 320, 52), onClick,
            new Vector2(wide ? 0 : 190, y), new Color(20, 24, 38, 255), fontSize: 26);
        return b.SceneObject.GetComponentInChildren<Label>()!;
    }

    /// <summary>
    /// Lays out title, value, bar, end captions and hint around y, the bar's centre, and returns
    /// the bar so that its owner can read and set it.
    /// </summary>
    private static Scrollbar Bar(SceneObject panel, string name, string title, string hint, float y, string low, string high)
    {
        UiKit.Text(panel, name + "Title", title, new Vector2(0.5f, 0.5f), new Vector2(500, 44), new Vector2(-120, y + 50), fontSize: 34,
            color: UiKit.Accent, align: TextAlign.Left, outline: true);
        var valueLabel = UiKit.Text(panel, name + "Value", "", new Vector2(0.5f, 0.5f), new Vector2(200, 44), new Vector2(270, y + 50), fontSize: 32,
            align: TextAlign.Right);
        var barObj = UiKit.Node(panel, name + "Bar", new Vector2(0.5f, 0.5f), new Vector2(740, 44), new Vector2(0, y));
        barObj.AddComponent(new Image { Color = Color.White, Roundness = 1f });
        var bar = barObj.AddComponent(new Scrollbar
        {
            HandleSize = 0.08f,
            HandleColor = UiKit.Accent,
            TrackColor = new Color(20, 24, 38, 230),
        });
        // Sets the starting position without raising the change event, so placing the bar does not
        // count as a change by the player.
        bar.SetValueWithoutNotify(PlacedValue);
        barObj.AddComponent(new PercentLabel { bar = bar, label = valueLabel });
        UiKit.Text(panel, name + "Low", low, new Vector2(0.5f, 0.5f), new Vector2(200, 28), new Vector2(-270, y - 40), fontSize: 20,
            color: UiKit.TextDim, align: TextAlign.Left);
        UiKit.Text(panel, name + "High", high, new Vector2(0.5f, 0.5f), new Vector2(200, 28), new Vector2(270, y - 40), fontSize: 20,
            color: UiKit.TextDim, align: TextAlign.Right);
        var h = UiKit.Text(panel, name + "Hint", hint, new Vector2(0.5f, 0.5f), new Vector2(740, 30), new Vector2(0, y - 72), fontSize: 20,
            color: UiKit.TextDim);
        h.WordWrap = true;
        return bar;
    }

    /// <summary>Shows a bar's value as a percentage.</summary>
    private sealed class PercentLabel : Component
    {
        public Scrollbar? bar;
        public Label? label;
        private readonly ShownText<float> _shown = new();

        protected override void OnLateUpdate()
        {
            // Reads the bar every frame instead of listening for changes, so values set without
            // notification appear too. The value is rounded to a whole percent, 0.346 showing as
            // 35%, and the static lambda captures nothing, which avoids a new closure per frame.
            if (bar.IsAlive()) label.SetText(_shown.For(MathF.Round(bar!.Value * 100), static v => v.ToString(CultureInfo.InvariantCulture) + "%"));
        }
    }
}
