/*
 * Shows the result of a won mission, files its time among the three best and leads on to the next
 * mission or a replay. The race scoring first calls ShowNextLevelButton and the two coin label
 * methods, then OpenMenu, which stops the car, shows the panel and ends in ChangeLevelTime.
 * OpenNextLevel relies on the number ShowNextLevelButton left in nextLevelId. Race or level is
 * decided afresh from the stored mission type, which selects the set of times and choices used.
 */
using CarMissions.Engine;
using CarMissions.Sdk;
using CarMissions.Vehicles;

namespace CarMissions.Game;

/// <summary>The end-of-mission panel after a win: payout, best times, the double reward, next and replay.</summary>
public sealed class FinishMenu : Component
{
    public SceneObject? _driveCanvas;
    public SceneObject? _2xButton;
    public Label? _acumulatedCoinsLabel;
    public Label? _doubleCoinsLabel;
    public Label? _bestLevelTime;
    public Label? _currentTime;
    public SceneObject? _nextLevelButton;
    public UserStatistics? _statistics;
    public TimeCounter? _timeCounter;
    public SceneObject? _rateUsUI;
    public int nextLevelId;

    // The scene's store facade, or a fresh one: it keeps nothing in memory either way.
    private UserStatistics Stats => _statistics.IsAlive() ? _statistics! : (_statistics = new UserStatistics(Engine));

    private bool IsRace => Stats.GetChoosedLevetType() == levelsType.Race;

    /// <summary>
    /// Call it once per finish: each call files the run's time again.
    /// </summary>
    public void OpenMenu()
    {
        var type = Stats.GetChoosedLevetType();
        _driveCanvas?.SetActive(false);
        if (Owner is not null && !SceneObject.IsDestroyed)
        {
            var car = FindObjectOfType<CarController>();
            if (car is not null) car.CanControl = false;
            SceneObject.SetActive(true);
            var won = type == levelsType.Race ? Stats.GetChoosedRace() : Stats.GetChoosedLevel();
            // The rating prompt comes only after winning mission number 2, race or level, and only
            // while neither answer is stored.
            if (_rateUsUI is not null && Engine.Prefs.GetInt("RateUsNo") != UserStatistics.FlagSet &&
                Engine.Prefs.GetInt("RateUsYes") != UserStatistics.FlagSet && won == 2)
            {
                _rateUsUI.SetActive(true);
            }
        }
        // Outside the guard above, so the time is stored even when the panel's object is gone.
        ChangeLevelTime();
    }

    /// <summary>Puts this run's time among the three best: before the first slower one or into the first empty place.</summary>
    public void ChangeLevelTime()
    {
        var t = _timeCounter.IsAlive() ? _timeCounter!.currentLevelTime : 0f;
        var carry = 0f;
        var shifting = false;
        var race = IsRace;
        var id = race ? Stats.GetChoosedRace() : Stats.GetChoosedLevel();
        for (var k = 1; k <= 3; k++)
        {
            var s = race ? Stats.GetRaceTime(id, k) : Stats.getLevelTime(id, k);
            // A stored 0 means an empty place. With 50, 60, 70 stored and a run of 55, place 2
            // takes 55, place 3 takes the carried 60, and 70 drops out.
            if (s > t || s == 0)
            {
                var value = shifting ? carry : t;
                if (race) Stats.SetRaceTime(id, k, value);
                else Stats.SetLevelTime(id, k, value);
                shifting = true;
                // Holds the time read before the write, for the next place down; a carried 0 keeps
                // that place empty.
                carry = s;
            }
            var best = race ? Stats.GetRaceTime(id, 1) : Stats.getLevelTime(id, 1);
            if (_bestLevelTime.IsAlive()) _bestLevelTime!.Text = "Best time " + TimeCounter.ShowTime(best);
            if (_currentTime.IsAlive()) _currentTime!.Text = "Your time " + TimeCounter.ShowTime(t);
        }
    }

    public void ChangeAcumulatedLabel(int coins)
    {
        if (_acumulatedCoinsLabel.IsAlive()) _acumulatedCoinsLabel!.Text = coins.ToString();
    }

    /// <summary>
    /// Only displays the doubled sum, 500 as 1000; no cash is paid here.
    /// </summary>
    public void DoubleCoinsLabel(int coins)
    {
        if (_doubleCoinsLabel.IsAlive()) _doubleCoinsLabel!.Text = (coins * 2).ToString();
    }

    /// <summary>
    /// The number may be one past the last mission; OpenNextLevel handles that case.
    /// </summary>
    public void ShowNextLevelButton(int levelId)
    {
        Engine.ServiceHub.Ads.HideBanner();
        _nextLevelButton?.SetActive(true);
        nextLevelId = levelId;
    }

    public void Hide2xButton() => _2xButton?.SetActive(false);

    public void CloseDriveCanvas() => _driveCanvas?.SetActive(false);

    public void OpenNextLevel()
    {
        var race = IsRace;
        var last = race ? MissionCounts.Races : MissionCounts.Levels;
        Engine.ServiceHub.Ads.ShowInterstitial(nameof(interstitialAds.FINISH_LEVEL));
        if (nextLevelId > last)
        {
            // Past the last level or race there is nothing to load: back to the grid, the choice kept.
            Engine.Log.Info("No mission after " + (race ? "race " : "level ") + last + "; back to the mission grid");
            Engine.LoadScene(GameScenes.MissionSelect);
            return;
        }
        // Stored before the load, because race scoring finds its par times by the chosen number.
        if (race) Stats.SetChoosedRace(nextLevelId);
        else Stats.SetChoosedLevel(nextLevelId);
        Engine.LoadScene(GameScenes.Mission);
    }

    public void ReloadButton()
    {
        Engine.Clock.TimeScale = 1;
        Engine.LoadScene(GameScenes.Mission);
    }

    public void CloseFinishMenu() => CloseMenu();

    private void CloseMenu()
    {
        _driveCanvas?.SetActive(true);
        if (Owner is not null && !SceneObject.IsDestroyed) SceneObject.SetActive(false);
    }
}
