using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>Volume and difficulty bars, each bound to a stored float; every move is stored at once.</summary>
public sealed class GameSettings : Component
{
    public Scrollbar? volumeScrollbar;
    public Scrollbar? difficultyScrollbar;
    public Button? touchButton;
    public Label? touchLabel;

    protected override void OnStart()
    {
        // Listeners go on before the stored values are shown, so a stored value that differs from
        // the bar's placed value is written back once on start.
        volumeScrollbar?.OnValueChanged.AddListener(v => OnSetValue(v, "volume"));
        difficultyScrollbar?.OnValueChanged.AddListener(v => OnSetValue(v, "difficulty"));
        if (volumeScrollbar is not null) volumeScrollbar.Value = Engine.Prefs.GetFloat("volume");
        if (difficultyScrollbar is not null) difficultyScrollbar.Value = Engine.Prefs.GetFloat("difficulty");
        touchButton?.OnClick.AddListener(NextTouchMode);
        ShowTouchMode();
    }

    /// <summary>The on-screen driving buttons: after a touch (auto), always, or never.</summary>
    public void NextTouchMode()
    {
        var mode = (Engine.Prefs.GetInt(DriveControls.ModeKey) + 1) % 3;
        Engine.Prefs.SetInt(DriveControls.ModeKey, mode);
        ShowTouchMode();
    }

    private void ShowTouchMode()
    {
        if (!touchLabel.IsAlive()) return;
        touchLabel!.Text = "TOUCH BUTTONS: " + Engine.Prefs.GetInt(DriveControls.ModeKey) switch
        {
            DriveControls.AlwaysOn => "ON",
            DriveControls.AlwaysOff => "OFF",
            _ => "AFTER A TOUCH",
        };
    }

    public void OnSetValue(float value, string key)
    {
        Engine.Log.Info(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Engine.Prefs.SetFloat(key, value);
    }
}
