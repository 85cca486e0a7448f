/*
 * Checks how a played challenge is turned into payout, stars, unlocked levels and events. Score
 * stores the starting state, starts level 3 and calls Play, which produces the wanted counts
 * through real contacts; the tests then read the menus, Stats, the log and the analytics. The
 * payout decides between winning and losing by a threshold that depends on the difficulty, and its
 * share of the maximum decides the stars.
 */
using CarMissions.Engine;

namespace CarMissions.Game.Tests;

public sealed class ChallengeScoringTests : GameTestKit
{
    /// <summary>
    /// Level 3 with 5 checkpoints, 2 parked cars and 10 bricks (maximum 410), played through its
    /// contacts, then scored.
    /// </summary>
    private void Score(float difficulty, int checkpoints, int cars, int bricks, bool inactive, int storedStars = 0, int openLevels = 1, int cash = 1000)
    {
        // Difficulty and saved progress are set before the challenge starts, so that the mission
        // runs with them from the beginning.
        Engine.Prefs.SetFloat("difficulty", difficulty);
        Stats.SetLevelStars(3, storedStars);
        Stats.SetOpenLevel(openLevels);
        Stats.SetCash(cash);
        StartChallenge(3, checkpoints: 5, cars: 2, bricks: 10);
        Play(checkpoints, cars, bricks, inactive);
        // The result appears only after the hand-off that follows the end of the mission, and this
        // wait covers it.
        Engine.RunSeconds(5.2f);
    }

    /// <summary>
    /// Drives the counts in: an idle car first when the mission is to end by inactivity, then the
    /// checkpoints in order, bricks knocked against each other (two count per knock), the parked
    /// cars and the other bricks hit by the car. Counting goes on after the end, in the hand-off.
    /// </summary>
    private void Play(int checkpoints, int cars, int bricks, bool inactive)
    {
        // Past the countdown and past the first seconds in which knocked bricks do not count.
        Engine.RunSeconds(4.5f);
        if (inactive) RunUntilOver();
        Assert.Equal(inactive, State.StartCalculate);
        var level = Engine.FindObjectOfType<Level>()!;
        for (var i = 0; i < checkpoints; i++) Pass(i);
        // The car hits at most bricks 0 to 7; the rest come from knocking 8 and 9 together, two
        // per knock. For 14 that is 8 hits and 3 knocks, more than the ten bricks placed. The
        // excess over 8 must be even, or the count checked below falls short.
        var hits = Math.Min(bricks, 8);
        for (var k = 0; k < (bricks - hits) / 2; k++) Knock(level.bricks[8].SceneObject, level.bricks[9].SceneObject);
        for (var i = 0; i < cars; i++) Hit(level.sceneCars[i].SceneObject);
        for (var i = 0; i < hits; i++) Hit(level.bricks[i].SceneObject);
        var idle = inactive;
        // With fewer than all checkpoints passed the mission is still running here, so it is left
        // to end by inactivity, and the flag checked below is expected to be set.
        if (!State.StartCalculate)
        {
            RunUntilOver();
            idle = true;
        }
        Assert.Equal((checkpoints, cars, bricks), (Manager._collectedCheckpoints, Manager._collectedCars, Manager._collectedBricks));
        Assert.Equal(idle, Manager._startCalculateInactive);
    }

    private Sprite?[] StarsShown => Enumerable.Range(1, 3).Select(i => Obj("Star" + i).GetComponent<Image>()!.Sprite).ToArray();

    /// <summary>
    /// Compares with the one shared green sprite, so a star showing another image does not count.
    /// </summary>
    private int GreenStars => StarsShown.Count(s => s == UiKit.StarGreen);

    [Theory]
    // difficulty, checkpoints, cars, bricks, inactive, stored stars before -> payout, stars shown, stars stored
    [InlineData(0.5f, 5, 1, 6, false, 0, 360, 2, 2)]
    [InlineData(0.5f, 5, 1, 6, false, 1, 360, 2, 2)]
    [InlineData(0.5f, 5, 1, 6, false, 3, 360, 2, 3)]
    [InlineData(0.5f, 5, 1, 6, true, 0, 285, 1, 1)]
    [InlineData(0.5f, 5, 1, 10, false, 0, 380, 2, 2)]
    [InlineData(0.5f, 5, 2, 10, false, 2, 410, 3, 3)]
    [InlineData(0.5f, 5, 2, 14, false, 0, 430, 3, 3)]
    [InlineData(0.0f, 2, 1, 0, false, 3, 195, 0, 0)]
    public void A_won_challenge_pays_and_earns_stars_by_percentage(float difficulty, int cps, int cars, int bricks, bool inactive,
        int storedBefore, int payout, int shown, int storedAfter)
    {
        // The first row pays 75 + 5 x 45 + 1 x 30 + 6 x 5 = 360, which is 87.8 % of 410 and gives
        // two stars. The row that idles first lacks the 75 and gets 285, or 69.5 %, for one star.
        // Stored stars only rise: with 3 saved and 2 shown, 3 remain.
        Score(difficulty, cps, cars, bricks, inactive, storedBefore);
        Assert.Equal(payout, Manager.totalCoins);
        Assert.Equal(1000 + payout, Stats.getCash());
        Assert.Equal(shown, GreenStars);
        Assert.Equal(storedAfter, Stats.GetLevelStars(3));
        Assert.True(Obj("FinishMenu").ActiveSelf);
        Assert.False(Obj("LoseMenu").ActiveSelf);
        Assert.Equal(payout.ToString(), Text("AcumulatedCoinsLabel"));
        Assert.Equal((payout * 2).ToString(), Text("DoubleCoinsLabel"));
        Assert.True(Obj("NextButton").ActiveSelf);
        Assert.Equal(4, Engine.FindObjectOfType<FinishMenu>()!.nextLevelId);
        Assert.Contains($"Complete CAREER LEVEL3 {payout}", Analytics.Events);
        // Level 3 was won with one level open, so the count rises to 4, the number of the next
        // level.
        Assert.Equal(4, Stats.getOpenLevels());
        Assert.Contains("<color=green>This level stars saved</color> " + storedAfter, Engine.Log.Lines);
        Assert.False(Controller.CanControl);
    }

    [Theory]
    // payout out of 1000 -> stars shown and stored: the bands start at 50, 85 and 93 %
    [InlineData(499, 0)]
    [InlineData(500, 1)]
    [InlineData(849, 1)]
    [InlineData(850, 2)]
    [InlineData(929, 2)]
    [InlineData(930, 3)]
    [InlineData(1000, 3)]
    public void Stars_change_exactly_at_the_band_edges(int payout, int stars)
    {
        Stats.SetLevelStars(3, 0);
        StartChallenge(3);
        // A maximum of 1000 makes each unit a tenth of a percent, so 849 is 84.9 % and stays at
        // one star while 850 reaches two.
        Manager.CalculatePercentsForStars(1000, payout);
        Assert.Equal(stars, GreenStars);
        Assert.Equal(stars, Stats.GetLevelStars(3));
    }

    [Fact]
    public void A_win_near_the_top_of_the_int_range_stops_there_instead_of_wrapping_negative()
    {
        // 2147483600 + 360 would pass the largest int by 313.
        Score(0.5f, 5, 1, 6, false, cash: 2147483600);
        Assert.Equal(int.MaxValue, Stats.getCash());
    }

    [Fact]
    public void The_worked_example_writes_its_log_lines()
    {
        Score(0.5f, 5, 1, 6, false);
        string[] lines =
        [
            "_collectedCheckpoints 5 _collectedCars 1 _collectedBricks 6",
            "minCoins205",
            "totalCoins360",
            "<color=yellow>ShowStars maxCoins :  410  totalcoins : 360 </color>",
            "Percentage 87.8048780487805",
            "second",
        ];
        var log = Engine.Log.Lines.ToList();
        // IndexOf gives -1 for a missing line, which is ruled out first. The positions must then
        // already be sorted, though other lines may lie between them.
        var at = lines.Select(l => log.IndexOf(l)).ToArray();
        Assert.DoesNotContain(-1, at);
        Assert.Equal(at.Order(), at);
    }

    [Theory]
    // A payout equal to the threshold loses: 75 + 90 + 30 + 10 = 205 = 410 / 2.0.
    [InlineData(0.5f, 2, 1, 2)]
    [InlineData(0.5f, 1, 0, 0)]
    [InlineData(1.0f, 3, 1, 4)]
    public void A_payout_not_above_the_threshold_loses_and_changes_nothing(float difficulty, int cps, int cars, int bricks)
    {
        // A best time is saved beforehand to show that a lost run neither replaces it nor adds a
        // second one.
        Stats.SetLevelTime(3, 1, 40f);
        Score(difficulty, cps, cars, bricks, false, storedStars: 3, openLevels: 3);
        Assert.True(Obj("LoseMenu").ActiveSelf);
        Assert.False(Obj("FinishMenu").ActiveSelf);
        Assert.Equal(1000, Stats.getCash());
        Assert.Equal(3, Stats.GetLevelStars(3));
        Assert.Equal(3, Stats.getOpenLevels());
        Assert.Equal(40f, Stats.getLevelTime(3, 1));
        Assert.Equal(0f, Stats.getLevelTime(3, 2));
        Assert.Equal(["Start CAREER LEVEL3", "Fail CAREER LEVEL3"], Analytics.Events);
    }

    [Fact]
    public void Replaying_an_early_level_never_lowers_the_unlocked_count()
    {
        // Winning level 3 would set the count to 4, but 5 levels are already open and must stay
        // so.
        Score(0.5f, 5, 1, 6, false, openLevels: 5);
        Assert.Equal(5, Stats.getOpenLevels());
    }

    [Fact]
    public void Without_a_finish_menu_a_win_still_pays_and_stores_stars_but_unlocks_nothing()
    {
        Engine.Prefs.SetFloat("difficulty", 0.5f);
        StartChallenge(3, 5, 2, 10);
        // The menu is removed after the start and before the mission ends, so the win is scored
        // without it.
        Manager._finishMenu = null;
        Play(5, 1, 6, inactive: false);
        Engine.RunSeconds(5.2f);
        // Score is not used here, so the cash starts at zero and the balance equals the payout.
        // The unlock and the Complete event depend on the finish menu and are missing.
        Assert.Equal(360, Stats.getCash());
        Assert.Equal(2, Stats.GetLevelStars(3));
        Assert.Equal(1, Stats.getOpenLevels());
        Assert.DoesNotContain(Analytics.Events, e => e.StartsWith("Complete"));
    }
}
