/*
 * Shows the settings tabs, applies changes to the shared DesktopSettings and rebinds keys and
 * gamepad inputs. Clicks go through Change, which edits, commits and redraws; bar drags go through
 * Preview, which changes the sound mix at once and leaves the commit to OnUpdate. Rebinding spans
 * several updates: Listen or ListenPad records what is awaited, then ReadKeyToBind or
 * ReadPadToBind takes the next press and stores it. Captions are pulled from the settings by
 * Refresh, not pushed by the setters.
 */
using System.Globalization;
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>
/// The settings screen's tabs: the general page (volume and difficulty, in the store) and the sound
/// and display pages, whose values live in the settings file. Bars store when the drag ends; the
/// display choices store at each click.
/// </summary>
public sealed class SettingsPages : Component
{
    public static readonly (int W, int H)[] WindowSizes = [(1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2340, 1080), (2560, 1440)];

    public SceneObject[] pages = [];
    public Image[] tabLooks = [];
    public Scrollbar? musicBar;
    public Scrollbar? effectsBar;
    public Label? muteCaption;
    public Label? modeCaption;
    public Label? sizeCaption;
    public Label? vsyncCaption;
    public Label? frameCapCaption;
    public Label? uiScaleCaption;
    public Label? focusCaption;
    public Label? paletteCaption;
    /// <summary>
    /// A flat list, row by row: row i, slot s is at i * ActionMap.KeySlots + s. The rows follow
    /// ControlRows.
    /// </summary>
    public Label[] keyCaptions = [];
    public Label[] padCaptions = [];
    public Label? deadZoneCaption;
    public Label? sensitivityCaption;
    public Label? controlsStatus;

    /// <summary>
    /// The row and slot waiting for a key, or null. Listen and ListenPad clear each other's field,
    /// so a key wait and a pad wait do not run together.
    /// </summary>
    private (int Row, int Slot)? _listening;
    private int? _listeningPad;
    /// <summary>
    /// False until one update has passed since the wait began; both kinds of wait share it, so
    /// whichever starts must reset it.
    /// </summary>
    private bool _armed;

    /// <summary>
    /// True while a bar's new value is in Settings but not yet committed.
    /// </summary>
    private bool _dirty;

    private DesktopSettings Settings => Engine.Options.Settings;

    public int Page { get; private set; }

    protected override void OnStart()
    {
        // The bars are filled without notifying and before the listeners are added, so opening the
        // screen neither marks the settings dirty nor resets the mix.
        musicBar?.SetValueWithoutNotify(Settings.MusicVolume);
        effectsBar?.SetValueWithoutNotify(Settings.EffectsVolume);
        musicBar?.OnValueChanged.AddListener(v => Preview(() => Settings.MusicVolume = v));
        effectsBar?.OnValueChanged.AddListener(v => Preview(() => Settings.EffectsVolume = v));
        Show(0);
        ShowControlGroup();
        Refresh();
    }

    /// <summary>
    /// Tabs and pages have separate loops, so their arrays may differ in length. The index is not
    /// checked: one outside the array leaves all pages hidden.
    /// </summary>
    public void Show(int page)
    {
        Page = page;
        for (var i = 0; i < pages.Length; i++) pages[i].SetActive(i == page);
        for (var i = 0; i < tabLooks.Length; i++) tabLooks[i].Sprite = i == page ? UiKit.TabOn : UiKit.TabOff;
    }

    // A bar moves every frame of a drag: the mix follows at once, the file is written when it ends.
    private void Preview(Action set)
    {
        set();
        _dirty = true;
        Engine.Audio.SetMix(Settings.EffectsVolume, Settings.MusicVolume, Settings.Muted);
    }

    /// <summary>
    /// Two-word names are listed by hand because upper-casing alone would join them: SteerLeft
    /// would read "STEERLEFT".
    /// </summary>
    public static string ActionName(GameAction a) => a switch
    {
        GameAction.SteerLeft => "STEER LEFT",
        GameAction.SteerRight => "STEER RIGHT",
        GameAction.LookLeft => "LOOK LEFT",
        GameAction.LookRight => "LOOK RIGHT",
        GameAction.LookUp => "LOOK UP",
        GameAction.LookDown => "LOOK DOWN",
        _ => a.ToString().ToUpperInvariant(),
    };

    public static string ActionName(MenuAction a) => a switch
    {
        MenuAction.MenuConfirm => "CONFIRM",
        MenuAction.NextTab => "NEXT TAB",
        MenuAction.PreviousTab => "PREVIOUS TAB",
        _ => a.ToString().ToUpperInvariant(),
    };

    /// <summary>One row of the controls page: a driving action or a menu action.</summary>
    public readonly record struct ControlRow(GameAction Drive, MenuAction? Menu)
    {
        public bool IsMenu => Menu is not null;
        /// <summary>
        /// The "or" parts belong to the pattern, so the null test guards all four look actions. It
        /// is needed because a menu row still carries the default GameAction in Drive, which says
        /// nothing about the row.
        /// </summary>
        public bool IsLook => Menu is null && Drive is GameAction.LookLeft or GameAction.LookRight or GameAction.LookUp or GameAction.LookDown;
        /// <summary>Which group of the controls page the row is on: 0 driving, 1 camera and menus.</summary>
        public int Group => IsMenu || IsLook ? 1 : 0;
        public string Name => Menu?.ToString() ?? Drive.ToString();
        public string Title => Menu is { } m ? ActionName(m) : ActionName(Drive);
    }

    /// <summary>
    /// Driving actions come first, then menu actions, both in enum order. A position here is the
    /// row number that Listen, ListenPad and the caption arrays use, so a new enum value shifts the
    /// rows after it and the screen's arrays must follow.
    /// </summary>
    public static readonly ControlRow[] ControlRows =
        [.. Enum.GetValues<GameAction>().Select(a => new ControlRow(a, null)), .. Enum.GetValues<MenuAction>().Select(m => new ControlRow(default, m))];

    private ActionMap Controls => Settings.Controls;

    public SceneObject[] controlGroups = [];
    public Label? groupCaption;

    /// <summary>Which rows the controls page shows: 0 driving, 1 camera and menus.</summary>
    public int ControlGroup { get; private set; }

    public void NextControlGroup()
    {
        // Wraps round: with two groups, 0 goes to 1 and 1 back to 0. Max keeps the divisor at 1
        // when there are no groups. A pending wait is dropped below, since its row may be about to
        // disappear.
        ControlGroup = (ControlGroup + 1) % Math.Max(controlGroups.Length, 1);
        _listening = null;
        _listeningPad = null;
        controlsStatus.SetText("");
        ShowControlGroup();
    }

    private void ShowControlGroup()
    {
        for (var i = 0; i < controlGroups.Length; i++) controlGroups[i].SetActive(i == ControlGroup);
    }

    /// <summary>Waits for the next key to bind to the slot; a second click on it cancels.</summary>
    public void Listen(int row, int slot)
    {
        _listeningPad = null;
        if (_listening == (row, slot))
        {
            _listening = null;
            controlsStatus.SetText("");
            return;
        }
        _listening = (row, slot);
        _armed = false;
        controlsStatus.SetText($"Press a key for {ControlRows[row].Title} (click again to cancel)");
    }

    /// <summary>
    /// Waits for a gamepad button, or a stick or trigger pushed past half way, to bind to the row; a second
    /// click picks the next input from the list instead.
    /// </summary>
    public void ListenPad(int row)
    {
        _listening = null;
        if (_listeningPad == row)
        {
            _listeningPad = null;
            var r = ControlRows[row];
            // Starts from the input the row has now and binds its successor through the same path
            // as a real press, so clashes are handled and the change is stored.
            BindPad(row, DesktopSettings.Next(Enum.GetValues<PadInput>(), r.Menu is { } m ? Controls.PadFor(m) : Controls.PadFor(r.Drive)));
            return;
        }
        _listeningPad = row;
        _armed = false;
        controlsStatus.SetText($"Press a gamepad button or push a stick or trigger for {ControlRows[row].Title} (click again for the next in the list)");
    }

    // Keys the menus answer to; binding them would also press the menus' buttons.
    private bool IsMenuKey(Key key) =>
        Enum.GetValues<MenuAction>().Any(m => Controls.KeyFor(m, 0) == key || Controls.KeyFor(m, 1) == key);

    /// <summary>
    /// Binds the first key, in enum order, that went down this frame. A refused menu key leaves
    /// _listening set, so the wait goes on and the player can press another. The refusal covers
    /// menu rows as well.
    /// </summary>
    private void ReadKeyToBind()
    {
        if (_listening is not { } l) return;
        // The frame of the click itself is skipped, so the key that clicked is not taken.
        if (!_armed)
        {
            _armed = true;
            return;
        }
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None || !Engine.Input.GetKeyDown(key)) continue;
            if (IsMenuKey(key))
            {
                controlsStatus.SetText($"{key} belongs to the menus; press another key");
                return;
            }
            _listening = null;
            var row = ControlRows[l.Row];
            string? clash;
            // Rebind hands back the action that held the key before, or null when nobody did. The
            // two branches differ only in the action type, so the result is turned into text here
            // for one shared message.
            if (row.Menu is { } m) clash = Controls.Rebind(m, l.Slot, key) is { } o ? ActionName(o) : null;
            else clash = Controls.Rebind(row.Drive, l.Slot, key) is { } o ? ActionName(o) : null;
            controlsStatus.SetText(clash is { } other
                ? $"{key} moved from {other} to {row.Title}; {other} took the key it replaced"
                : $"{row.Title}: {key}");
            Engine.Log.Info($"Controls: {row.Name} key {l.Slot + 1} is {key}" + (clash is { } c ? $", taken from {c}" : ""));
            Store();
            return;
        }
    }

    /// <summary>
    /// Works like the key wait, but a missing gamepad only postpones it: the row stays listening
    /// until a pad is connected and pressed, or the wait is cancelled.
    /// </summary>
    private void ReadPadToBind()
    {
        if (_listeningPad is not { } row) return;
        if (!_armed)
        {
            _armed = true;
            return;
        }
        var pad = Engine.Input.Gamepad;
        if (!pad.Connected) return;
        foreach (var p in Enum.GetValues<PadInput>())
        {
            if (p == PadInput.None || !ActionMap.PadPressed(p, pad)) continue;
            _listeningPad = null;
            BindPad(row, p);
            return;
        }
    }

    /// <summary>
    /// Shared by a real press and by the second click in ListenPad. Callers clear _listeningPad
    /// first, so the next Refresh shows the new input instead of "...".
    /// </summary>
    private void BindPad(int index, PadInput pad)
    {
        var row = ControlRows[index];
        string? clash;
        if (row.Menu is { } m) clash = Controls.RebindPad(m, pad) is { } o ? ActionName(o) : null;
        else clash = Controls.RebindPad(row.Drive, pad) is { } o ? ActionName(o) : null;
        controlsStatus.SetText(clash is { } other ? $"{PadName(pad)} moved from {other} to {row.Title}; {other} took the input it replaced" : $"{row.Title}: {PadName(pad)}");
        Engine.Log.Info($"Controls: {row.Name} gamepad is {pad}" + (clash is { } c ? $", taken from {c}" : ""));
        Store();
    }

    public void NextDeadZone() => Change(s => s.Controls.DeadZone = DesktopSettings.Next(ActionMap.DeadZones, s.Controls.DeadZone));

    public void NextSensitivity() => Change(s => s.Controls.SteeringSensitivity = DesktopSettings.Next(ActionMap.Sensitivities, s.Controls.SteeringSensitivity));

    public void ResetControls()
    {
        // Both waits end first; otherwise the next press would still change a binding just after
        // the reset.
        _listening = null;
        _listeningPad = null;
        Change(s => s.Controls.ResetToDefaults());
        controlsStatus.SetText("Controls reset: WASD and the arrows drive, Space is the handbrake, Esc pauses, R recovers");
    }

    protected override void OnUpdate()
    {
        // The shoulders switch tabs; the Tab key keeps moving the focus between buttons.
        if (_listening is null && _listeningPad is null && pages.Length > 0)
        {
            // Checked before the two reads below, so the press that ends a wait does not also
            // switch the tab in the same update. The page count is added because % keeps a minus
            // sign: from page 0 of 4, a step of -1 gives (0 - 1 + 4) % 4 = 3.
            var step = Controls.PadPressed(MenuAction.NextTab, Engine.Input) ? 1 : Controls.PadPressed(MenuAction.PreviousTab, Engine.Input) ? -1 : 0;
            if (step != 0) Show((Page + step + pages.Length) % pages.Length);
        }
        ReadKeyToBind();
        ReadPadToBind();
        // While the page waits for a gamepad input, the pad's A and B must not press the menus' buttons.
        Engine.Ui.NavigationPaused = _listeningPad is not null;
        // Waits for both the left mouse button and the touches to be released. A bar moved by
        // other means has neither held, so it is stored at this check without delay.
        if (_dirty && !Engine.Input.GetMouseButton(0) && Engine.Input.Touches.Count == 0) Store();
        Refresh();
    }

    protected override void OnDestroyed()
    {
        // The pause flag belongs to the engine's UI and outlives this component; left set, it
        // would keep navigation paused in the next menu. A bar value not yet written is committed
        // here too.
        Engine.Ui.NavigationPaused = false;
        if (_dirty) Store();
    }

    private void Store()
    {
        _dirty = false;
        Settings.Commit();
    }

    public void ToggleMute() => Change(s => s.Muted = !s.Muted);

    public void NextMode() => Change(s => s.DisplayMode = DesktopSettings.Next(Enum.GetValues<DisplayMode>(), s.DisplayMode));

    public void NextSize() => Change(s =>
    {
        var (w, h) = DesktopSettings.Next(WindowSizes, (s.Width, s.Height));
        (s.Width, s.Height) = (w, h);
    });

    public void ToggleVSync() => Change(s => s.VSync = !s.VSync);

    public void NextFrameCap() => Change(s => s.FrameCap = DesktopSettings.Next(DesktopSettings.FrameCaps, s.FrameCap));

    public void NextUiScale() => Change(s => s.UiScale = DesktopSettings.Next(DesktopSettings.UiScales, s.UiScale));

    public void NextPalette() => Change(s => s.Palette = DesktopSettings.Next(Enum.GetValues<ColourPalette>(), s.Palette));

    public void ToggleFocusPause() => Change(s => s.PauseOnFocusLoss = !s.PauseOnFocusLoss);

    /// <summary>
    /// The common path of the click settings. Commit also covers a bar value still pending, as
    /// Preview has already put it in Settings, so the dirty flag can be cleared.
    /// </summary>
    private void Change(Action<DesktopSettings> change)
    {
        change(Settings);
        _dirty = false;
        Settings.Commit();
        Refresh();
    }

    /// <summary>
    /// Refresh asks for these names every frame, so the built ones are cached in PadButtonNames and
    /// only the first request for a value joins strings.
    /// </summary>
    public static string PadName(PadInput p) => p switch
    {
        PadInput.None => "-",
        PadInput.RightTrigger => "RIGHT TRIGGER",
        PadInput.LeftTrigger => "LEFT TRIGGER",
        PadInput.LeftStickLeft => "STICK LEFT",
        PadInput.LeftStickRight => "STICK RIGHT",
        PadInput.LeftStickUp => "STICK UP",
        PadInput.LeftStickDown => "STICK DOWN",
        PadInput.RightStickLeft => "R STICK LEFT",
        PadInput.RightStickRight => "R STICK RIGHT",
        PadInput.RightStickUp => "R STICK UP",
        PadInput.RightStickDown => "R STICK DOWN",
        PadInput.LeftShoulder => "LB",
        PadInput.RightShoulder => "RB",
        PadInput.Start => "START",
        _ => PadButtonNames.GetOrAdd(p, static v => v + " BUTTON"),
    };

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<PadInput, string> PadButtonNames = new();

    private void Refresh()
    {
        var s = Settings;
        muteCaption.SetText(s.Muted ? "MUTED (M)" : "SOUND ON (M)");
        modeCaption.SetText(Upper(s.DisplayMode));
        sizeCaption.SetText(_size.For((s.Width, s.Height), static v => $"{v.Item1} x {v.Item2}"));
        vsyncCaption.SetText(s.VSync ? "ON" : "OFF");
        frameCapCaption.SetText(s.FrameCap == 0 ? "UNLIMITED" : _frameCap.For(s.FrameCap, static v => v.ToString(CultureInfo.InvariantCulture)));
        focusCaption.SetText(s.PauseOnFocusLoss ? "ON" : "OFF");
        paletteCaption.SetText(s.Palette == ColourPalette.ColourBlind ? "COLOUR-BLIND SAFE" : "STANDARD");
        // Stops at the shorter of the rows and the pad captions, so a screen with fewer rows built
        // is allowed. The key captions have no such check and need KeySlots entries for each row
        // drawn.
        for (var i = 0; i < ControlRows.Length && i < padCaptions.Length; i++)
        {
            var row = ControlRows[i];
            for (var slot = 0; slot < ActionMap.KeySlots; slot++)
            {
                var key = row.Menu is { } m ? s.Controls.KeyFor(m, slot) : s.Controls.KeyFor(row.Drive, slot);
                // Waiting wins over the bound key, so the slot shows "..." while it listens; an
                // unbound slot shows "-".
                var caption = _listening == (i, slot) ? "..." : key == Key.None ? "-" : Upper(key);
                keyCaptions[i * ActionMap.KeySlots + slot].SetText(caption);
            }
            var pad = row.Menu is { } mp ? s.Controls.PadFor(mp) : s.Controls.PadFor(row.Drive);
            padCaptions[i].SetText(_listeningPad == i ? "..." : PadName(pad));
        }
        // The button names the group it leads to.
        groupCaption.SetText(ControlGroup == 0 ? "LOOK / MENU KEYS" : "DRIVING KEYS");
        // Rounded to whole percent before the lookup, so float noise neither shows nor causes new
        // text: 0.15 gives "DEAD ZONE 15%".
        deadZoneCaption.SetText(_deadZone.For(MathF.Round(s.Controls.DeadZone * 100), static v => $"DEAD ZONE {v}%"));
        sensitivityCaption.SetText(_sensitivity.For(MathF.Round(s.Controls.SteeringSensitivity * 100), static v => $"STEERING {v}%"));
        uiScaleCaption.SetText(_uiScale.For(MathF.Round(s.UiScale * 100), static v => v.ToString(CultureInfo.InvariantCulture) + "%"));
    }

    // The page is refreshed every frame (a key may change a setting under it): each caption is
    // formatted again only when its value changes.
    private readonly ShownText<(int, int)> _size = new();
    private readonly ShownText<int> _frameCap = new();
    private readonly ShownText<float> _deadZone = new();
    private readonly ShownText<float> _sensitivity = new();
    private readonly ShownText<float> _uiScale = new();

    private static string Upper<T>(T value) where T : struct, Enum => UpperNames<T>.Of(value);

    /// <summary>
    /// A static generic class has its own Names for each enum type, so display modes and keys are
    /// cached apart without boxing the values into a common key.
    /// </summary>
    private static class UpperNames<T> where T : struct, Enum
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<T, string> Names = new();

        public static string Of(T value) => Names.GetOrAdd(value, static v => v.ToString().ToUpperInvariant());
    }
}
