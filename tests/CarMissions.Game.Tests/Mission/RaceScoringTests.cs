using CarMissions.Engine;

namespace CarMissions.Game.Tests;

public sealed class RaceScoringTests : GameTestKit
{
    /// <summary>Drives through the race's three checkpoints, then scores it as if the clock had read <paramref name="time"/>.</summary>
    private void FinishRace(int race, float time, int storedStars, int openRaces = 1)
    {
        Stats.SetRaceStars(race, storedStars);
        Stats.SetOpenRaces(openRaces);
        StartRace(race);
        Engine.RunSeconds(3.5f);
        for (var i = 0; i < 3; i++) Pass(i);
        Assert.True(Manager._raceLastCheckpoint && State.StartCalculate);
        Engine.RunFrames(1);
        Timer.currentLevelTime = time;
        Engine.RunSeconds(5.2f);
    }

    private int GreenStars => Enumerable.Range(1, 3).Count(i => Obj("Star" + i).GetComponent<Image>()!.Sprite == UiKit.StarGreen);

    [Theory]
    // race, time, stored before -> payout, stars shown, stored after
    [InlineData(5, 45.2f, 0, 500, 3, 3)]
    [InlineData(5, 45.21f, 1, 200, 2, 2)]
    [InlineData(5, 48.3f, 1, 200, 2, 2)]
    [InlineData(5, 48.3f, 3, 200, 2, 3)]
    [InlineData(5, 52.2f, 0, 100, 1, 1)]
    [InlineData(5, 50f, 2, 100, 1, 2)]
    [InlineData(18, 64.2f, 3, 500, 3, 3)]
    public void A_race_within_a_par_time_pays_by_place(int race, float time, int storedBefore, int payout, int shown, int storedAfter)
    {
        Stats.SetCash(10);
        FinishRace(race, time, storedBefore);
        Assert.Equal(10 + payout, Stats.getCash());
        Assert.Equal(shown, GreenStars);
        Assert.Equal(storedAfter, Stats.GetRaceStars(race));
        Assert.Contains($"Complete RACING LEVEL{race} {payout}", Analytics.Events);
        Assert.Equal(race + 1, Stats.GetOpenRaces());
        Assert.True(Obj("FinishMenu").ActiveSelf);
        Assert.Equal(payout.ToString(), Text("AcumulatedCoinsLabel"));
        Assert.Equal((payout * 2).ToString(), Text("DoubleCoinsLabel"));
        Assert.Equal(race + 1, Engine.FindObjectOfType<FinishMenu>()!.nextLevelId);
        Assert.Contains("<color=green>This level stars saved</color> " + storedAfter, Engine.Log.Lines);
        Assert.Contains($"<color=yellow>Level Id  </color>{race} find in _racingTimings = {race}", Engine.Log.Lines);
    }

    [Theory]
    [InlineData(45f, 3, "first place SetRaceStars", 2)]
    [InlineData(48f, 3, "second place SetRaceStars", 1)]
    [InlineData(48f, 0, "second place SetRaceStars", 2)]
    [InlineData(48f, 2, "second place SetRaceStars", 1)]
    [InlineData(50f, 2, "third place SetRaceStars 2", 1)]
    [InlineData(50f, 1, "third place SetRaceStars", 0)]
    public void The_place_lines_follow_their_guards(float time, int stored, string line, int times)
    {
        FinishRace(5, time, stored);
        Assert.Equal(times, LogCount(line));
    }

    [Fact]
    public void Too_slow_resets_the_stars_and_loses()
    {
        FinishRace(5, 52.3f, 3, openRaces: 5);
        Assert.Equal(0, Stats.GetRaceStars(5));
        Assert.Equal(0, GreenStars);
        Assert.Equal(0, Stats.getCash());
        Assert.Equal(5, Stats.GetOpenRaces());
        Assert.True(Obj("LoseMenu").ActiveSelf);
        Assert.False(Obj("FinishMenu").ActiveSelf);
        Assert.Contains("Fail RACING LEVEL5", Analytics.Events);
        Assert.Contains("something else", Engine.Log.Lines);
        Assert.Contains("<color=green>This level stars saved</color> 0", Engine.Log.Lines);
        Assert.Equal(0f, Stats.GetRaceTime(5, 1));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_unfinished_race_changes_nothing_and_fails_only_with_a_lose_panel(bool losePanel)
    {
        Stats.SetRaceStars(5, 2);
        StartRace(5);
        if (!losePanel) Manager._loseMenu = null;
        Engine.RunSeconds(3.5f);
        Pass(0);
        RunUntilOver();
        Engine.RunSeconds(5.2f);
        Assert.Equal(2, Stats.GetRaceStars(5));
        Assert.Equal(0, Stats.getCash());
        Assert.Equal(losePanel, Obj("LoseMenu").ActiveSelf);
        Assert.Equal(losePanel, Analytics.Events.Contains("Fail RACING LEVEL5"));
        Assert.DoesNotContain(Engine.Log.Lines, l => l.StartsWith("<color=green>This level stars saved"));
    }

    [Fact]
    public void A_race_driven_through_its_checkpoints_is_timed_by_the_mission_clock()
    {
        StartRace(1, checkpoints: 3);
        while (!Timer.showLevelTime) Engine.RunFrames(1);
        Engine.RunSeconds(5f);
        Pass(0);
        Engine.RunSeconds(5f);
        Pass(1);
        Engine.RunSeconds(5f);
        Pass(2);
        Engine.RunFrames(1);
        var t = Timer.currentLevelTime;
        Engine.RunSeconds(5.2f);
        Assert.InRange(t, 14.9f, 15.1f);
        Assert.Equal(t, Timer.currentLevelTime);
        Assert.Equal(500, Stats.getCash());
        Assert.Equal(t, Stats.GetRaceTime(1, 1));
    }
}
