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
    public Label[] keyCaptions = [];
    public Label[] padCaptions = [];
    public Label? deadZoneCaption;
    public Label? sensitivityCaption;
    public Label? controlsStatus;

    // Keys the menus answer to; binding them would also press the menus' buttons.
    private static readonly Key[] MenuKeys = [Key.Escape, Key.Tab, Key.Enter];

    private (GameAction Action, int Slot)? _listening;
    private bool _armed;

    private bool _dirty;

    private DesktopSettings Settings => Engine.Options.Settings;

    public int Page { get; private set; }

    protected override void OnStart()
    {
        musicBar?.SetValueWithoutNotify(Settings.MusicVolume);
        effectsBar?.SetValueWithoutNotify(Settings.EffectsVolume);
        musicBar?.OnValueChanged.AddListener(v => Preview(() => Settings.MusicVolume = v));
        effectsBar?.OnValueChanged.AddListener(v => Preview(() => Settings.EffectsVolume = v));
        Show(0);
        Refresh();
    }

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

    public static string ActionName(GameAction a) => a switch
    {
        GameAction.SteerLeft => "STEER LEFT",
        GameAction.SteerRight => "STEER RIGHT",
        _ => a.ToString().ToUpperInvariant(),
    };

    private ActionMap Controls => Settings.Controls;

    /// <summary>Waits for the next key to bind to the slot; a second click on it cancels.</summary>
    public void Listen(GameAction action, int slot)
    {
        if (_listening == (action, slot))
        {
            _listening = null;
            controlsStatus.SetText("");
            return;
        }
        _listening = (action, slot);
        _armed = false;
        controlsStatus.SetText($"Press a key for {ActionName(action)} (click again to cancel)");
    }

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
            if (MenuKeys.Contains(key))
            {
                controlsStatus.SetText("Esc, Tab and Enter belong to the menus; press another key");
                return;
            }
            _listening = null;
            var clash = Controls.Rebind(l.Action, l.Slot, key);
            controlsStatus.SetText(clash is { } other
                ? $"{key} moved from {ActionName(other)} to {ActionName(l.Action)}; {ActionName(other)} took the key it replaced"
                : $"{ActionName(l.Action)}: {key}");
            Engine.Log.Info($"Controls: {l.Action} key {l.Slot + 1} is {key}" + (clash is { } o ? $", taken from {o}" : ""));
            Store();
            return;
        }
    }

    public void NextPad(GameAction action)
    {
        var pad = DesktopSettings.Next(Enum.GetValues<PadInput>(), Controls.PadFor(action));
        var clash = Controls.RebindPad(action, pad);
        controlsStatus.SetText(clash is { } other ? $"{pad} moved from {ActionName(other)} to {ActionName(action)}" : $"{ActionName(action)}: {pad}");
        Store();
    }

    public void NextDeadZone() => Change(s => s.Controls.DeadZone = DesktopSettings.Next(ActionMap.DeadZones, s.Controls.DeadZone));

    public void NextSensitivity() => Change(s => s.Controls.SteeringSensitivity = DesktopSettings.Next(ActionMap.Sensitivities, s.Controls.SteeringSensitivity));

    public void ResetControls()
    {
        _listening = null;
        Change(s => s.Controls.ResetToDefaults());
        controlsStatus.SetText("Controls reset: WASD and the arrows drive, Space is the handbrake");
    }

    protected override void OnUpdate()
    {
        ReadKeyToBind();
        if (_dirty && !Engine.Input.GetMouseButton(0) && Engine.Input.Touches.Count == 0) Store();
        Refresh();
    }

    protected override void OnDestroyed()
    {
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

    public void ToggleFocusPause() => Change(s => s.PauseOnFocusLoss = !s.PauseOnFocusLoss);

    private void Change(Action<DesktopSettings> change)
    {
        change(Settings);
        _dirty = false;
        Settings.Commit();
        Refresh();
    }

    private static string PadName(PadInput p) => p switch
    {
        PadInput.None => "-",
        PadInput.RightTrigger => "RIGHT TRIGGER",
        PadInput.LeftTrigger => "LEFT TRIGGER",
        PadInput.LeftStickLeft => "STICK LEFT",
        PadInput.LeftStickRight => "STICK RIGHT",
        PadInput.LeftStickUp => "STICK UP",
        PadInput.LeftStickDown => "STICK DOWN",
        _ => p + " BUTTON",
    };

    private void Refresh()
    {
        var s = Settings;
        muteCaption.SetText(s.Muted ? "MUTED (M)" : "SOUND ON (M)");
        modeCaption.SetText(s.DisplayMode.ToString().ToUpperInvariant());
        sizeCaption.SetText($"{s.Width} x {s.Height}");
        vsyncCaption.SetText(s.VSync ? "ON" : "OFF");
        frameCapCaption.SetText(s.FrameCap == 0 ? "UNLIMITED" : s.FrameCap.ToString(CultureInfo.InvariantCulture));
        focusCaption.SetText(s.PauseOnFocusLoss ? "ON" : "OFF");
        var actions = Enum.GetValues<GameAction>();
        for (var i = 0; i < actions.Length && i < padCaptions.Length; i++)
        {
            for (var slot = 0; slot < ActionMap.KeySlots; slot++)
            {
                var key = s.Controls.KeyFor(actions[i], slot);
                var caption = _listening == (actions[i], slot) ? "..." : key == Key.None ? "-" : key.ToString().ToUpperInvariant();
                keyCaptions[i * ActionMap.KeySlots + slot].SetText(caption);
            }
            padCaptions[i].SetText(PadName(s.Controls.PadFor(actions[i])));
        }
        deadZoneCaption.SetText($"DEAD ZONE {MathF.Round(s.Controls.DeadZone * 100)}%");
        sensitivityCaption.SetText($"STEERING {MathF.Round(s.Controls.SteeringSensitivity * 100)}%");
        uiScaleCaption.SetText(MathF.Round(s.UiScale * 100).ToString(CultureInfo.InvariantCulture) + "%");
    }
}
