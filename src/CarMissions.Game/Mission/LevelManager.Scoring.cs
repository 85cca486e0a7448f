/*
 * Scores a challenge once the mission has ended: StartCalculateScore calls CalculateLevelScore
 * after its five-second wait, so the collected counts include late knocks. The payout is compared
 * with a share of the level's maximum, and the run ends either in the lose menu or in stars, cash
 * and the finish menu. The maximum relies on the totals that OnStart took from the level. The
 * payout stays in the totalCoins field, which the double reward later pays out again.
 */
using System.Globalization;
using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game;

// Challenge scoring: payout, the win threshold set by the difficulty, stars by percentage.
public sealed partial class LevelManager
{
    private void CalculateLevelScore()
    {
        var difficulty = Engine.Prefs.GetFloat("difficulty");
        Engine.Log.Info("_collectedCheckpoints " + _collectedCheckpoints + " _collectedCars " + _collectedCars + " _collectedBricks " + _collectedBricks);

        var n = _statistics.GetChoosedLevel();
        // Once the idle rule has fired the level bonus is lost, but maxCoins still includes it, so
        // both the win and the star percentage get harder.
        var bonus = _startCalculateInactive ? 0 : n * coinsPerLevel;
        totalCoins = bonus + _collectedCheckpoints * coinsPerCheckpoint + _collectedCars * coinsPerCar + _collectedBricks * coinsPerBrick;
        var maxCoins = n * coinsPerLevel + _totalCheckPoints * coinsPerCheckpoint + _totalCars * coinsPerCar + _totalBricks * coinsPerBrick;
        // A higher difficulty shrinks the divisor and raises the bar: with maxCoins 310,
        // difficulty 0 asks for 124 and 0.5 asks for 155.
        var minCoins = (float)maxCoins / (2.5f - difficulty);
        Engine.Log.Info("minCoins" + minCoins.ToString(CultureInfo.InvariantCulture));
        Engine.Log.Info("totalCoins" + totalCoins);

        var cash = _statistics.getCash();
        // A tie loses: 155 against a minimum of 155 fails, and the message asks for 156.
        if (!(minCoins < totalCoins))
        {
            // A payout must beat the minimum, so the least that wins is the next whole number above it.
            var needed = (int)MathF.Floor(minCoins) + 1;
            ShowLoseMenu(_endCause == IdleBanner ? IdleReason(_levelMaxWaitTime) : $"Too few points: {totalCoins} of the {needed} needed");
            Engine.ServiceHub.Analytics.NewProgressionEvent(ProgressionStatus.Fail, "CAREER", "LEVEL" + n);
            return;
        }

        CalculatePercentsForStars(maxCoins, totalCoins);
        _statistics.SetCash(Balance.Add(cash, totalCoins));
        if (!_finishMenu.IsAlive()) return;
        _finishMenu!.OpenMenu();
        _finishMenu.ChangeAcumulatedLabel(totalCoins);
        _finishMenu.DoubleCoinsLabel(totalCoins);
        _finishMenu.ShowNextLevelButton(n + 1);
        Engine.ServiceHub.Analytics.NewProgressionEvent(ProgressionStatus.Complete, "CAREER", "LEVEL" + n, totalCoins);
        // Only ever raised, so replaying an early level keeps later ones open.
        if (_statistics.getOpenLevels() < n + 1) _statistics.SetOpenLevel(n + 1);
    }

    internal void CalculatePercentsForStars(int maxCoins, int totalCoins)
    {
        Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "<color=yellow>ShowStars maxCoins :  {0}  totalcoins : {1} </color>", maxCoins, totalCoins));
        // Dividing by 100.0 keeps the fraction: 264 of 310 gives about 85.2, two stars, where
        // integer division would give 88.
        var percentage = totalCoins / (maxCoins / 100.0);
        Engine.Log.Info("Percentage " + percentage.ToString(CultureInfo.InvariantCulture));

        var n = _statistics.GetChoosedLevel();
        var stored = _statistics.GetLevelStars(n);
        if (percentage >= 50 && percentage < 85)
        {
            Engine.Log.Info("first");
            ShowStar(1);
            // A stored 2 or 3 survives a one-star replay.
            if (stored <= 0) _statistics.SetLevelStars(n, 1);
        }
        else if (percentage >= 85 && percentage < 93)
        {
            Engine.Log.Info("second");
            ShowStar(2);
            if (stored <= 1) _statistics.SetLevelStars(n, 2);
        }
        else if (percentage >= 93)
        {
            Engine.Log.Info("third");
            ShowStar(3);
            if (stored <= 2) _statistics.SetLevelStars(n, 3);
        }
        else
        {
            Engine.Log.Info("something else");
            ShowStar(0);
            _statistics.SetLevelStars(n, 0);
        }
        Engine.Log.Info("<color=green>This level stars saved</color> " + _statistics.GetLevelStars(n));
    }

    private void ShowStar(int stars)
    {
        // Stops at the shorter of three and the array length, and empty slots are skipped; 2 stars
        // gives green, green, empty.
        for (var i = 0; i < 3 && i < _acummulatedStars.Length; i++)
        {
            var image = _acummulatedStars[i]?.GetComponent<Image>();
            if (image is not null) image.Sprite = i < stars ? _greenStar : _emptyStar;
        }
    }
}
