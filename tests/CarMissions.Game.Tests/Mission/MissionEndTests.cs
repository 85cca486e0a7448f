using CarMissions.Engine;

namespace CarMissions.Game.Tests;

public sealed class MissionEndTests : GameTestKit
{
    private const string ScoreLinePrefix = "_collectedCheckpoints ";

    private void RunUntilGreen()
    {
        while (!Timer.showLevelTime) Engine.RunFrames(1);
    }

    [Fact]
    public void The_first_parked_car_ends_the_mission_and_later_hits_still_count()
    {
        StartChallenge(3, cars: 3, bricks: 10);
        RunUntilGreen();
        var level = Engine.FindObjectOfType<Level>()!;
        Hit(level.sceneCars[0].SceneObject);
        Assert.True(State.StartCalculate);
        Engine.RunFrames(1);
        Assert.True(State.CalculateIsStarted);
        Assert.False(Timer.showLevelTime);
        Assert.False(Obj("LevelTimeLabel").ActiveSelf);
        Assert.False(Obj("DriveCanvas").ActiveSelf);

        Engine.RunSeconds(2f);
        Hit(level.sceneCars[1].SceneObject);
        Hit(level.sceneCars[2].SceneObject);
        for (var i = 0; i < 3; i++) Hit(level.bricks[i].SceneObject);
        Engine.RunSeconds(3.1f);
        Assert.Equal(1, Engine.Log.Lines.Count(l => l.StartsWith(ScoreLinePrefix)));
        Assert.Contains("_collectedCheckpoints 0 _collectedCars 3 _collectedBricks 3", Engine.Log.Lines);
    }

    [Fact]
    public void A_parked_car_hit_twice_counts_once()
    {
        StartChallenge(3);
        RunUntilGreen();
        var car = Engine.FindObjectOfType<Level>()!.sceneCars[0].SceneObject;
        Hit(car);
        Engine.RunFrames(1);
        Hit(car);
        Assert.Equal(1, Manager._collectedCars);
        Assert.Null(car.GetComponent<SceneCar>());
    }

    [Fact]
    public void Last_checkpoint_and_a_parked_car_in_one_frame_start_one_hand_off()
    {
        StartChallenge(3, checkpoints: 1);
        RunUntilGreen();
        Pass(0);
        Hit(Engine.FindObjectOfType<Level>()!.sceneCars[0].SceneObject);
        Engine.RunSeconds(7f);
        Assert.Equal(1, Engine.Log.Lines.Count(l => l.StartsWith(ScoreLinePrefix)));
        Assert.Contains("Is last checkpoint ", Engine.Log.Lines);
        Assert.True(Manager._raceLastCheckpoint);
    }

    [Fact]
    public void Twenty_idle_seconds_after_the_green_light_end_the_mission()
    {
        StartChallenge(3);
        while (Engine.Clock.TimeAsDouble - Manager._startTime - 3 <= 20f)
        {
            Assert.False(State.StartCalculate);
            Engine.RunFrames(1);
        }
        Assert.True(State.StartCalculate);
        Assert.True(Manager._startCalculateInactive);
        Assert.False(State.CalculateIsStarted);
        Engine.RunFrames(1);
        Assert.True(State.CalculateIsStarted);
    }

    [Fact]
    public void A_checkpoint_at_nineteen_seconds_moves_the_end_to_thirty_nine()
    {
        StartChallenge(3);
        float MissionClock() => (float)(Engine.Clock.TimeAsDouble - Manager._startTime - 3);
        while (MissionClock() < 19f) Engine.RunFrames(1);
        Pass(0);
        while (MissionClock() < 38.9f) Engine.RunFrames(1);
        Assert.False(State.StartCalculate);
        Engine.RunSeconds(0.3f);
        Assert.True(State.StartCalculate);
        Assert.True(Manager._startCalculateInactive);
    }

    [Fact]
    public void Checkpoints_show_one_at_a_time_and_count_once()
    {
        StartChallenge(3, checkpoints: 5);
        var cps = Checkpoints;
        Assert.True(cps[0].SceneObject.ActiveSelf);
        Assert.All(cps.Skip(1), c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.Equal([0, 1, 2, 3, 4], cps.Select(c => c.checkPointId));
        Assert.True(cps[4].isLast);

        RunUntilGreen();
        Pass(0);
        Pass(0);
        Assert.Equal(1, Manager._collectedCheckpoints);
        Assert.True(cps[1].SceneObject.ActiveSelf);
        Assert.False(cps[2].SceneObject.ActiveSelf);
        Assert.Contains("<color=red>Checkpoint deleted deleted</color>", Engine.Log.Lines);
        Engine.RunFrames(1);
        Assert.False(cps[0].IsAlive());

        for (var i = 1; i < 4; i++) Pass(i);
        Assert.False(State.StartCalculate);
        Pass(4);
        Assert.True(State.StartCalculate);
        Assert.True(Manager._raceLastCheckpoint);
        Assert.Equal(5, Manager._collectedCheckpoints);
    }

    [Theory]
    [InlineData(2f, 0)]
    [InlineData(10f, 2)]
    [InlineData(61f, 0)]
    [InlineData(64.5f, 2)]
    public void Bricks_knocked_together_count_outside_seconds_zero_to_three_of_each_minute(float at, int counted)
    {
        StartChallenge(3);
        var bricks = Engine.FindObjectOfType<Level>()!.bricks;
        while (Engine.Clock.Time < at) Engine.RunFrames(1);
        Knock(bricks[0].SceneObject, bricks[1].SceneObject);
        Assert.Equal(counted, Manager._collectedBricks);
        Assert.Equal(counted > 0, bricks[0].isCounted);
    }

    [Fact]
    public void A_brick_the_car_touched_leaves_the_fall_rule()
    {
        StartChallenge(3);
        RunUntilGreen();
        var bricks = Engine.FindObjectOfType<Level>()!.bricks;
        Engine.RunSeconds(3f);
        Hit(bricks[0].SceneObject);
        Hit(bricks[0].SceneObject);
        Assert.Equal(1, Manager._collectedBricks);
        Engine.RunFrames(1);
        Knock(bricks[0].SceneObject, bricks[1].SceneObject);
        Assert.Equal(1, Manager._collectedBricks);
    }

    [Fact]
    public void A_reloaded_mission_starts_with_both_flags_cleared()
    {
        StartChallenge(3);
        RunUntilGreen();
        Hit(Engine.FindObjectOfType<Level>()!.sceneCars[0].SceneObject);
        Engine.RunFrames(2);
        Assert.True(State.CalculateIsStarted);
        Load();
        Assert.False(State.StartCalculate);
        Assert.False(State.CalculateIsStarted);
        Assert.Equal(0, Manager._collectedCars);
    }

    [Fact]
    public void Content_roots_send_the_start_event_and_load_their_banner()
    {
        Engine.Prefs.SetFloat("volume", 0.4f);
        StartChallenge(6);
        Assert.Contains("<color=yellow>LEVEL6</color>", Engine.Log.Lines);
        Assert.Contains("Start CAREER LEVEL6", Analytics.Events);
        Assert.Equal(0.4f, Engine.Audio.MasterVolume);
        Assert.Contains("LoadBanner Adaptive Top OFFLINE_MISSION", Ads.Calls);
        Assert.DoesNotContain("DisplayBanner", Ads.Calls);
        Engine.RunSeconds(2.1f);
        Assert.Contains("DisplayBanner", Ads.Calls);
        Engine.LoadSceneNow(GameScenes.MainMenu);
        Assert.Contains("Destroy level banner", Engine.Log.Lines);
        Assert.Contains("DestroyBanner", Ads.Calls);
    }

    [Fact]
    public void A_race_shows_its_par_times_and_its_own_banner()
    {
        StartRace(7);
        Assert.Equal("00 : 52 : 275", Text("FirstTimeLabel"));
        Assert.Equal("00 : 55 : 600", Text("SecondTimeLabel"));
        Assert.Equal("00 : 58 : 250", Text("ThirdTimeLabel"));
        Assert.Contains("<color=yellow>RACING7</color>", Engine.Log.Lines);
        Assert.Contains("Start RACING LEVEL7", Analytics.Events);
        Assert.Contains("LoadBanner Adaptive Top RACING_MISSION", Ads.Calls);
        var row = Manager._racingTimings.Find(r => r._levelId == 18)!;
        Assert.Equal((64.2f, 68.3f, 72.75f), (row._firstPlaceTime, row._secondPlaceTime, row._thirdPlaceTime));
        Assert.Equal(18, Manager._racingTimings.Count);
    }

    [Fact]
    public void A_challenge_shows_the_stored_best_times()
    {
        Stats.SetLevelTime(4, 1, 42.5f);
        Stats.SetLevelTime(4, 2, 50f);
        StartChallenge(4);
        Assert.Equal("00 : 42 : 500", Text("FirstTimeLabel"));
        Assert.Equal("00 : 50 : 00", Text("SecondTimeLabel"));
        Assert.Equal("00 : 00 : 00", Text("ThirdTimeLabel"));
    }
}
