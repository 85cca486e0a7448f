using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game;

/// <summary>The mission's pause panel: pauses by time scale and offers home, replay and the garage.</summary>
public sealed class PauseMenu : Component
{
    public SceneObject? driveCanvas;
    public SceneObject? pauseMenuCanvas;
    public SceneObject? levelTimeUI;

    private UserStatistics _statistics = null!;
    private LevelManager? levelManager;

    // Set by a way out: a toggle later in the same frame (the Escape key after the garage button)
    // would pause the next scene with no panel to resume it.
    private bool _leaving;

    /// <summary>One flag for the whole game, kept across scene loads; every way out clears it.</summary>
    public bool pause
    {
        get => ProgramState.Of(Engine).Pause;
        private set => ProgramState.Of(Engine).Pause = value;
    }

    protected override void OnStart()
    {
        _statistics = new UserStatistics(Engine);
        levelManager = FindObjectOfType<LevelManager>();
    }

    public void OpenPauseMenwu() => OpenMenu(true);

    public void ClosePauseMenu() => OpenMenu(false);

    private void OpenMenu(bool open)
    {
        if (_leaving) return;
        // The time scale follows the flag; open only decides what is shown.
        if (pause)
        {
            Engine.Clock.TimeScale = 1;
            pause = false;
        }
        else
        {
            Engine.Clock.TimeScale = 0;
            pause = true;
        }
        driveCanvas?.SetActive(!open);
        pauseMenuCanvas?.SetActive(open);
        Engine.Log.Info("levelTimeUI " + (levelTimeUI?.Name ?? "none"));
        levelTimeUI?.SetActive(!open);
    }

    private void Resume()
    {
        _leaving = true;
        Engine.Clock.TimeScale = 1;
        pause = false;
    }

    public void HomeButton()
    {
        Resume();
        Engine.ServiceHub.Ads.ShowInterstitial(nameof(interstitialAds.FINISH_LEVEL));
        Engine.ServiceHub.Ads.HideBanner();
        var stats = _statistics ?? new UserStatistics(Engine);
        if (stats.GetChoosedLevetType() == levelsType.Diamonds)
        {
            var collected = levelManager.IsAlive() ? levelManager!._collectedDiamondsPerSession : 0;
            stats.PayUnpaidDiamonds();
            Engine.ServiceHub.Analytics.NewProgressionEvent(ProgressionStatus.Complete, "FREE_RIDE", "COLLECT_DIAMONDS", collected);
        }
        Engine.LoadScene(GameScenes.MainMenu);
    }

    public void ReloadButton()
    {
        Resume();
        Engine.ServiceHub.Ads.ShowInterstitial(nameof(interstitialAds.START_LEVEL));
        Engine.LoadScene(GameScenes.Mission);
    }

    public void CarsButton()
    {
        Resume();
        Engine.LoadScene(GameScenes.Garage);
    }
}
