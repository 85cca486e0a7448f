using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>
/// Opens the pause menu when the window loses focus while the player drives, as if the pause button
/// were pressed; the settings turn it off. Only while the pause button can be pressed: not during the
/// countdown, a finish or an open menu. The gamepad's Start does what Esc does: pause, or resume.
/// </summary>
public sealed class FocusPause : Component
{
    public Button? pauseButton;

    private bool _focused = true;

    protected override void OnUpdate()
    {
        if (Engine.Input.Gamepad.PressedStart) Engine.Ui.PressBack();
        var focused = Engine.Input.WindowFocused;
        if (focused == _focused) return;
        _focused = focused;
        if (focused || !Engine.Options.Settings.PauseOnFocusLoss || ProgramState.Of(Engine).Pause) return;
        if (pauseButton is { IsActiveAndEnabled: true, Interactable: true } && pauseButton.Owner is { ActiveInHierarchy: true })
        {
            Engine.Log.Info("Window lost focus: pausing");
            pauseButton.Click();
        }
    }
}
