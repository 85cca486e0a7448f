/*
 * Judges a finished race by comparing the mission clock with the three par times in the chosen
 * race's row of _racingTimings. CalculatePercentsForRaceStars sets totalCoins, shows and stores
 * the stars, and then either opens the lose menu or pays the cash, unlocks the next race and opens
 * the finish menu. A run that ended before the last checkpoint is lost whatever its time.
 * ShowBestRaceTimes puts the same row's par times on the labels.
 */
using System.Globalization;
using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game;

// Race scoring: the mission clock against the race's three par times.
public sealed partial class LevelManager
{
    private bool IsChosenRace(LevelTimings row) => row._levelId == _statistics.GetChoosedRace();

    /// <summary>
    /// Takes any race number, not just the chosen one, and gives null when no row has it.
    /// </summary>
    private LevelTimings? FindTimings(int race) => _racingTimings.Find(r => r._levelId == race);

    /// <summary>
    /// The labels get the par times of the chosen race, not the player's own records; without a row
    /// they stay as they are.
    /// </summary>
    private void ShowBestRaceTimes()
    {
        var row = _racingTimings.Find(IsChosenRace);
        if (row is null) return;
        SetTimeLabel(_levelFirstTimeLabel, row._firstPlaceTime);
        SetTimeLabel(_levelSecondTimeLabel, row._secondPlaceTime);
        SetTimeLabel(_levelThirdTimeLabel, row._thirdPlaceTime);
    }

    private static void SetTimeLabel(Label? label, float time)
    {
        if (label.IsAlive()) label!.Text = TimeCounter.ShowTime(time);
    }

    /// <summary>
    /// Invariant culture keeps the decimal point in the log on every system, 61.5 and not 61,5.
    /// </summary>
    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    private void CalculatePercentsForRaceStars()
    {
        var t = _timerCounter.IsAlive() ? _timerCounter!.currentLevelTime : 0f;
        Engine.Log.Info("<color=green>After finish race _timerCounter.currentLevelTime </color>" + F(t));
        var race = _statistics.GetChoosedRace();
        var row = _racingTimings.Find(IsChosenRace);
        if (row is null)
        {
            // A race without par times is turned away on creation; nothing to judge against here.
            Engine.Log.Error("Race " + race + " has no par times");
            return;
        }
        Engine.Log.Info("<color=yellow>Level Id  </color>" + race + " find in _racingTimings = " + row._levelId);
        // Cleared before any outcome is judged, so a lost race leaves 0 coins.
        totalCoins = 0;

        // Without the last checkpoint the race is lost: the method leaves before stars, cash or
        // unlocking, and the end cause picks the reason shown.
        if (!_raceLastCheckpoint)
        {
            if (_loseMenu.IsAlive())
            {
                ShowLoseMenu(_endCause == CrashBanner ? "Crashed before the finish" : IdleReason(_levelMaxWaitTime));
                Engine.ServiceHub.Analytics.NewProgressionEvent(ProgressionStatus.Fail, "RACING", "LEVEL" + race);
            }
            return;
        }

        Engine.Log.Info("race id " + row._levelId + " 1 : " + F(row._firstPlaceTime));
        Engine.Log.Info("race id " + row._levelId + " 2 : " + F(row._secondPlaceTime));
        Engine.Log.Info("race id " + row._levelId + " 3 : " + F(row._thirdPlaceTime));

        var stored = _statistics.GetRaceStars(race);
        var won = true;
        // Limits are inclusive and tested from fastest to slowest, so par times must ascend. With
        // pars of 60, 75 and 90, a run of 75 takes second place: 2 stars and 200 coins.
        if (t <= row._firstPlaceTime)
        {
            Engine.Log.Info("_firstPlaceTime");
            totalCoins = 500;
            if (stored <= 3)
            {
                ShowStar(3);
                Engine.Log.Info("first place SetRaceStars");
                _statistics.SetRaceStars(race, 3);
            }
            Engine.Log.Info("first place SetRaceStars");
        }
        else if (t <= row._secondPlaceTime)
        {
            Engine.Log.Info("_secondPlaceTime");
            ShowStar(2);
            totalCoins = 200;
            // Stored only over 0 or 1 star, so a slower replay does not lower an earlier 2 or 3.
            // The screen still shows this run's 2.
            if (stored <= 1)
            {
                Engine.Log.Info("second place SetRaceStars");
                _statistics.SetRaceStars(race, 2);
            }
            Engine.Log.Info("second place SetRaceStars");
        }
        else if (t <= row._thirdPlaceTime)
        {
            Engine.Log.Info("_thirdPlaceTime");
            ShowStar(1);
            totalCoins = 100;
            // One star is stored only where none was, for the same reason.
            if (stored <= 0)
            {
                Engine.Log.Info("third place SetRaceStars");
                _statistics.SetRaceStars(race, 1);
            }
            Engine.Log.Info("third place SetRaceStars 2");
        }
        else
        {
            Engine.Log.Info("something else");
            ShowStar(0);
            _statistics.SetRaceStars(race, 0);
            ShowLoseMenu($"Slower than the third par time: {TimeCounter.ShowTime(t)} against {TimeCounter.ShowTime(row._thirdPlaceTime)}");
            Engine.ServiceHub.Analytics.NewProgressionEvent(ProgressionStatus.Fail, "RACING", "LEVEL" + race);
            won = false;
        }

        if (won)
        {
            // Every win pays, replays included, whatever stars are already stored.
            _statistics.SetCash(Balance.Add(_statistics.getCash(), totalCoins));
            if (_finishMenu.IsAlive())
            {
                // The button, its target and the labels are set before the menu opens below.
                _finishMenu!.ShowNextLevelButton(race + 1);
                _finishMenu.ChangeAcumulatedLabel(totalCoins);
                _finishMenu.DoubleCoinsLabel(totalCoins);
            }
            Engine.ServiceHub.Analytics.NewProgressionEvent(ProgressionStatus.Complete, "RACING", "LEVEL" + race, totalCoins);
            // The unlock only moves forward: winning race 4 with 4 open gives 5, while replaying
            // race 2 with 5 open changes nothing.
            if (_statistics.GetOpenRaces() < race + 1) _statistics.SetOpenRaces(race + 1);
            if (_finishMenu.IsAlive()) _finishMenu!.OpenMenu();
        }
        Engine.Log.Info("<color=green>This level stars saved</color> " + _statistics.GetRaceStars(race));
    }
}
