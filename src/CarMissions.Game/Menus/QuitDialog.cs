using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>
/// Asks before the game closes from the main menu (its Quit button, or Esc / B with nothing
/// over the menu). Every change is already in the store, so quitting loses nothing.
/// </summary>
public sealed class QuitDialog : Component
{
    public Button? yesButton;
    public Button? noButton;

    protected override void OnCreate()
    {
        yesButton?.OnClick.AddListener(Quit);
        noButton?.OnClick.AddListener(Stay);
    }

    public void Ask() => SceneObject.SetActive(true);

    public void Stay() => SceneObject.SetActive(false);

    public void Quit()
    {
        Engine.Log.Info("Quit from the main menu");
        Engine.Quit();
    }
}
