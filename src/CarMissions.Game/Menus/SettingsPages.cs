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

    protected override void OnUpdate()
    {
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

    private void Refresh()
    {
        var s = Settings;
        muteCaption.SetText(s.Muted ? "MUTED (M)" : "SOUND ON (M)");
        modeCaption.SetText(s.DisplayMode.ToString().ToUpperInvariant());
        sizeCaption.SetText($"{s.Width} x {s.Height}");
        vsyncCaption.SetText(s.VSync ? "ON" : "OFF");
        frameCapCaption.SetText(s.FrameCap == 0 ? "UNLIMITED" : s.FrameCap.ToString(CultureInfo.InvariantCulture));
        focusCaption.SetText(s.PauseOnFocusLoss ? "ON" : "OFF");
        uiScaleCaption.SetText(MathF.Round(s.UiScale * 100).ToString(CultureInfo.InvariantCulture) + "%");
    }
}
