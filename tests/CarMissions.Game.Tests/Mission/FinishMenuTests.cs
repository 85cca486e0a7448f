/*
 * Exercises the panel shown after a won mission: the stored best times, the stars, the doubled
 * reward, the rating dialog and the ways out. Many tests start a mission, set the result by hand
 * on Timer or Manager and call the menu's methods directly, so no mission has to be driven to its
 * end. Results go into Stats and Prefs and are read back from there, with challenges and races
 * stored under separate keys. Scene changes take effect on the next frame, so the tests run one
 * before they check the scene.
 */
using CarMissions.Engine;

namespace CarMissions.Game.Tests;

public sealed class FinishMenuTests : GameTestKit
{
    /// <summary>
    /// The menu is inactive until a mission is won, and a search of active objects alone would not
    /// find it.
    /// </summary>
    private FinishMenu Menu => Engine.FindObjectOfType<FinishMenu>(includeInactive: true)!;

    /// <summary>
    /// Zero marks an empty place. With 40 and 50 stored, a run of 45 takes second place and moves
    /// 50 to third; with 60 in third, that time drops out. An equal run goes behind the stored one,
    /// so 40 against 40 fills second place.
    /// </summary>
    [Theory]
    // stored places, run -> stored places after
    [InlineData(0f, 0f, 0f, 42.5f, 42.5f, 0f, 0f)]
    [InlineData(40f, 50f, 0f, 45f, 40f, 45f, 50f)]
    [InlineData(40f, 50f, 60f, 35f, 35f, 40f, 50f)]
    [InlineData(40f, 50f, 60f, 70f, 40f, 50f, 60f)]
    [InlineData(40f, 0f, 0f, 40f, 40f, 40f, 0f)]
    [InlineData(40f, 50f, 60f, 55f, 40f, 50f, 55f)]
    public void A_run_time_goes_in_before_the_first_slower_time(float a, float b, float c, float run, float x, float y, float z)
    {
        Stats.SetLevelTime(2, 1, a);
        Stats.SetLevelTime(2, 2, b);
        Stats.SetLevelTime(2, 3, c);
        StartChallenge(2);
        Timer.currentLevelTime = run;
        Menu.ChangeLevelTime();
        Assert.Equal((x, y, z), (Stats.getLevelTime(2, 1), Stats.getLevelTime(2, 2), Stats.getLevelTime(2, 3)));
        // The label is written after the insertion, so a new record shows as the best time
        // straight away.
        Assert.Equal("Best time " + TimeCounter.ShowTime(x), Text("BestLevelTime"));
        Assert.Equal("Your time " + TimeCounter.ShowTime(run), Text("CurrentTime"));
    }

    [Fact]
    public void Race_times_go_under_the_race_keys()
    {
        StartRace(4);
        Timer.currentLevelTime = 55f;
        Menu.ChangeLevelTime();
        // The key ends in the race number followed by the place: race 4, place 1. The level key
        // with the same digits must stay unused.
        Assert.Equal(55f, Engine.Prefs.GetFloat("raceTimeKey41"));
        Assert.False(Engine.Prefs.HasKey("levelTime41"));
    }

    /// <summary>
    /// Both a challenge and a race numbered 2 bring up the dialog; an answer already stored keeps
    /// it away.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 0, true)]
    [InlineData(1, 1, 0, false)]
    [InlineData(1, 3, 0, false)]
    [InlineData(1, 2, 13, false)]
    [InlineData(2, 2, 0, true)]
    public void The_rate_us_dialog_comes_after_winning_mission_two_until_answered(int type, int number, int answered, bool shown)
    {
        if (answered != 0) Engine.Prefs.SetInt("RateUsYes", answered);
        if (type == 1) StartChallenge(number);
        else StartRace(number);
        var rate = new SceneObject("RateUs", Engine.ActiveScene);
        rate.SetActive(false);
        // A bare object in the dialog's place lets the test read whether the menu shows it,
        // without the dialog's own behaviour.
        Menu._rateUsUI = rate;
        Menu.OpenMenu();
        Assert.Equal(shown, rate.ActiveSelf);
        Assert.True(Obj("FinishMenu").ActiveSelf);
    }

    [Fact]
    public void The_mission_scene_brings_its_own_rate_us_dialog()
    {
        StartChallenge(2);
        Menu.OpenMenu();
        Assert.True(Obj("RateUsDialog").ActiveSelf);
        Click("RateNo");
        Engine.RunSeconds(0.6f);
        Assert.False(Obj("RateUsDialog").ActiveSelf);
        Assert.Equal(13, Engine.Prefs.GetInt("RateUsNo"));
    }

    [Fact]
    public void The_double_reward_pays_the_payout_once_more_when_the_video_has_paid()
    {
        StartChallenge(3);
        // Cash and payout are equal at the start, as if the win had already been credited, so one
        // more payout gives 720.
        Manager.totalCoins = 360;
        Stats.SetCash(360);
        Menu.OpenMenu();
        Menu.ChangeAcumulatedLabel(360);
        Menu.DoubleCoinsLabel(360);
        Assert.Equal("720", Text("DoubleCoinsLabel"));

        Click("DoubleButton");
        Assert.Contains("ShowRewardedVideo ADS_DOUBLE_COINS", Ads.Calls);
        Assert.Contains("DoubleCoinsButton", Engine.Log.Lines);
        // The click only asks for the video; the cash must not change until the reward arrives.
        Assert.Equal(360, Stats.getCash());

        // The ad facade finds the controller by what it can do when the reward arrives.
        Engine.FindObjectOfType<IDoubleReward>()!.SetDoubleCOins();
        Assert.Equal(720, Stats.getCash());
        Assert.Equal("720", Text("AcumulatedCoinsLabel"));
        Assert.Equal("720", Text("DoubleCoinsLabel"));
        // With the button gone, the same payout cannot be doubled again from this menu.
        Assert.False(Obj("DoubleButton").ActiveSelf);
    }

    /// <summary>
    /// The last challenge is 20 and the last race 18. After either one the grid opens and the
    /// stored choice stays as it was, so a number without a mission is never stored.
    /// </summary>
    [Theory]
    [InlineData(1, 7, 8, GameScenes.Mission, 8)]
    [InlineData(1, 20, 21, GameScenes.MissionSelect, 20)]
    [InlineData(2, 18, 19, GameScenes.MissionSelect, 18)]
    [InlineData(2, 3, 4, GameScenes.Mission, 4)]
    public void Next_opens_the_next_mission_or_the_grid_after_the_last(int type, int number, int next, int scene, int storedAfter)
    {
        if (type == 1) StartChallenge(number);
        else StartRace(number);
        Menu.ShowNextLevelButton(next);
        Assert.Contains("HideBanner", Ads.Calls);
        Menu.SceneObject.SetActive(true);
        Press("NextButton");
        Assert.Contains("ShowInterstitial FINISH_LEVEL", Ads.Calls);
        Assert.Equal(storedAfter, type == 1 ? Stats.GetChoosedLevel() : Stats.GetChoosedRace());
        Engine.RunFrames(1);
        Assert.Equal(scene, Engine.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Replay_reloads_without_an_interstitial_and_close_gives_back_the_controls_only()
    {
        StartChallenge(3);
        Engine.RunSeconds(3.5f);
        Menu.OpenMenu();
        Assert.False(Obj("DriveCanvas").ActiveSelf);
        Click("CloseButton");
        Assert.False(Obj("FinishMenu").ActiveSelf);
        Assert.True(Obj("DriveCanvas").ActiveSelf);
        // The drive panel is back, but the car itself stays locked after the menu has been closed.
        Assert.False(Controller.CanControl);

        Menu.SceneObject.SetActive(true);
        // Stops the clock first, so that the check after the click proves that replay sets the
        // time scale back to 1.
        Engine.Clock.TimeScale = 0;
        Click("FinishReplayButton");
        Assert.Equal(1f, Engine.Clock.TimeScale);
        Assert.DoesNotContain(Ads.Calls, c => c.StartsWith("ShowInterstitial"));
        Engine.RunFrames(1);
        Assert.Equal(GameScenes.Mission, Engine.ActiveScene.BuildIndex);
    }

    [Fact]
    public void The_stars_show_when_the_menu_opens_and_each_won_star_chimes()
    {
        StartChallenge(3);
        Engine.RunSeconds(3.5f);
        var stars = Enumerable.Range(1, 3).Select(i => Obj("Star" + i).GetComponent<Image>()!).ToArray();
        // Emptied beforehand, so a full star afterwards can only come from opening the menu.
        foreach (var s in stars) s.FillAmount = 0;
        // Two of the three stars are marked as won, which is why two chimes are expected below.
        stars[0].Sprite = stars[1].Sprite = UiKit.StarGreen;
        Menu.OpenMenu();
        Assert.All(stars, s => Assert.Equal(1f, s.FillAmount));
        Assert.Equal(UiKit.StarGreen.Color, stars[1].Color);
        Assert.Equal(UiKit.StarEmpty.Color, stars[2].Color);
        // Leaves time for the chimes to play, since they are counted only at the end.
        Engine.RunSeconds(2f);
        var played = ((SilentAudio)Engine.Audio).Played.Count(p => p == Sounds.Star);
        Assert.Equal(2, played);
    }
}
