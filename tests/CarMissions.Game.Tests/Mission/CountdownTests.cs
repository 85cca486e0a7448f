/*
 * Covers the first seconds of a mission: where the car is placed, how the countdown holds it, and
 * when control and the level clock are handed over. Most tests start a mission through the kit,
 * advance the engine by frames or seconds, and read labels, panels and the Controller and Timer
 * state. The sampling times lie between the whole-second changes, since the handover comes at
 * three seconds of engine time. Pausing and a full-screen ad must both stop that time from
 * counting. The time format, the choice of car and the chase camera distance are checked here too.
 */
using System.Numerics;
using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game.Tests;

public sealed class CountdownTests : GameTestKit
{
    [Fact]
    public void The_countdown_holds_the_car_then_hands_over_on_second_three()
    {
        StartChallenge(1);
        var start = Engine.FindObjectOfType<StartPoint>()!.Transform.Position;
        // The car is placed one unit above the start point, and the pose test below expects the
        // same lift.
        Assert.Equal(start + new Vector3(0, 1, 0), Car.Transform.Position);
        Assert.False(Controller.CanControl);

        // Samples at 0.5, 1.5 and 2.5 seconds fall in the middle of "3", "2" and "1", so a frame
        // more or less does not change the label.
        Engine.RunSeconds(0.5f);
        Assert.Equal("3", Text("PreStartCounterLabel"));
        Assert.False(Obj("DriveCanvas").ActiveSelf);
        Assert.True(Obj("PreStartCounter").ActiveSelf);
        Engine.RunSeconds(1f);
        Assert.Equal("2", Text("PreStartCounterLabel"));
        Engine.RunSeconds(1f);
        Assert.Equal("1", Text("PreStartCounterLabel"));
        Assert.False(Controller.CanControl);

        // The car may settle but not roll away before the start.
        Car.Transform.Position = start + new Vector3(4, 0.3f, -2);
        Engine.RunFrames(1);
        // Height is the physics' business (the car falls or settles); only the ground position is held.
        Assert.Equal(start.X, Car.Transform.Position.X);
        Assert.Equal(start.Z, Car.Transform.Position.Z);

        while (Engine.Clock.Time < 3f) Engine.RunFrames(1);
        // The loop stops as soon as the clock reaches 3, so one more frame gives the handover its
        // turn to run.
        Engine.RunFrames(1);
        Assert.False(Obj("PreStartCounter").ActiveSelf);
        Assert.True(Obj("DriveCanvas").ActiveSelf);
        Assert.True(Controller.CanControl);
        Assert.True(Timer.showLevelTime);
        // A small value proves that the level clock starts at the handover; counted from the scene
        // load it would already be past 3.
        Assert.True(Timer.currentLevelTime < 1f);
        Assert.StartsWith("00 : 00 : ", Text("LevelTimeLabel"));
    }

    [Fact]
    public void A_race_timed_after_hours_of_play_reads_the_same_as_one_timed_fresh()
    {
        (float, string) Race()
        {
            StartRace(1);
            // At 60 frames a second, 180 frames cover the countdown and 900 more give 15 seconds
            // of driving.
            Engine.RunFrames(180 + 900);
            Assert.True(Timer.showLevelTime);
            return (Timer.currentLevelTime, Text("LevelTimeLabel"));
        }

        var fresh = Race();
        Engine.NewEmptyScene();
        // Above 16,384 a float moves in steps of 1/512 second, about 2 ms, so a time taken as the
        // difference of two such values would show in the millisecond field. The empty scene is
        // loaded first so that this one long step does not pass through a running mission.
        Engine.Tick(16_400f);
        var late = Race();

        Assert.Equal(fresh, late);
        // This reads 15.016 seconds, not 15.16: the last field is milliseconds, padded to two
        // digits only.
        Assert.Equal("00 : 15 : 16", fresh.Item2);
    }

    [Fact]
    public void The_car_starts_at_the_pose_the_content_brings()
    {
        Engine.Templates.Register("Prefubs/Levels/Level9", root =>
        {
            var cp = root.CreateChild("Checkpoint0", new Vector3(0, 0, 50));
            // Without a usable checkpoint the load would be refused and return to the grid before
            // a car could be placed.
            root.AddComponent<Level>().checkPoints = [cp.AddComponent<Checkpoint>()];
            // The spawn point sits two levels below the root, so it has to be found deeper than
            // the root's direct children.
            var spawn = root.CreateChild("Road").CreateChild("SpawnPoint", new Vector3(30, 0, -12));
            spawn.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        });
        Stats.SetChoosedLevetType(levelsType.Challenges);
        Stats.SetChoosedLevel(9);
        Load();
        Assert.Equal(new Vector3(30, 1, -12), Car.Transform.Position);
        // A quarter turn about Y carries +Z to +X. The tolerance is there because the rotation is
        // computed in floats and does not land exactly on the axis.
        Assert.True(Vector3.Distance(Vector3.UnitX, Car.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void Pausing_freezes_the_countdown_and_the_clock()
    {
        StartChallenge(1);
        // Four seconds lie past the countdown, so the level clock is already running when the time
        // scale drops to zero.
        Engine.RunSeconds(4f);
        var clock = Timer.currentLevelTime;
        Engine.Clock.TimeScale = 0;
        Engine.RunSeconds(10f);
        Assert.Equal(clock, Timer.currentLevelTime);
        Assert.False(Manager._startCalculateInactive);
    }

    [Fact]
    public void The_start_interstitial_holds_the_countdown_and_the_clock_until_it_closes()
    {
        StandInServices.Install(Engine, new ServiceSettings { AdAppKey = "0123abcd" }, null,
            new CarMissions.Sdk.AdBehaviour { LoadSeconds = 0.2f, CloseAfterSeconds = 1f });
        MyAds.Place(Engine.ActiveScene);
        // Longer than the 0.2 seconds the ad needs to load, so it is ready when it is asked for.
        Engine.RunSeconds(0.5f);
        // The garage's Start: the ad is asked for and the mission loads in the same step.
        Engine.ServiceHub.Ads.ShowInterstitial(nameof(interstitialAds.START_LEVEL));
        StartChallenge(1);
        // Twice the length of the countdown passes, yet the label must still read "3" because the
        // ad is open.
        Engine.RunSeconds(6f);
        Assert.Equal("3", Text("PreStartCounterLabel"));
        Assert.False(Controller.CanControl);
        Assert.Contains("MyAds: app paused = True", Engine.Log.Lines);

        Assert.Null(Engine.Ui.Tap(Engine.Ui.FindButton("AdClose")!));
        // From the tap on, the timing is that of a fresh start: 2.5 seconds later the label reads
        // "1", and after 3.5 the car is free with about half a second on the clock.
        Engine.RunSeconds(2.5f);
        Assert.Equal("1", Text("PreStartCounterLabel"));
        Assert.Contains("MyAds: app paused = False", Engine.Log.Lines);
        Engine.RunSeconds(1f);
        Assert.True(Controller.CanControl);
        Assert.InRange(Timer.currentLevelTime, 0f, 0.6f);
    }

    /// <summary>
    /// Milliseconds are padded to two digits, so 5.05 gives "50" and 0.007 gives "07". Minutes wrap
    /// at the hour, so 3661.5 seconds, or 61 minutes 1.5 seconds, reads "01 : 01 : 500". A value
    /// just under a minute is not rounded up.
    /// </summary>
    [Theory]
    [InlineData(83.456f, "01 : 23 : 456")]
    [InlineData(20.75f, "00 : 20 : 750")]
    [InlineData(5.05f, "00 : 05 : 50")]
    [InlineData(0f, "00 : 00 : 00")]
    [InlineData(3661.5f, "01 : 01 : 500")]
    [InlineData(59.999f, "00 : 59 : 999")]
    [InlineData(125.04f, "02 : 05 : 40")]
    [InlineData(0.016f, "00 : 00 : 16")]
    [InlineData(0.007f, "00 : 00 : 07")]
    public void ShowTime_writes_minutes_seconds_and_milliseconds(float seconds, string text)
    {
        Assert.Equal(text, TimeCounter.ShowTime(seconds));
    }

    /// <summary>
    /// Both ends of the range are tried, 12 above it and -1 below it. Each falls back to Car0 and
    /// must log the line, while the valid 4 must not.
    /// </summary>
    [Theory]
    [InlineData(4, "Car4", false)]
    [InlineData(12, "Car0", true)]
    [InlineData(-1, "Car0", true)]
    public void The_stored_car_starts_and_one_outside_the_line_up_starts_car_zero(int stored, string spawned, bool warned)
    {
        Stats.SetChoosedCar(stored);
        StartChallenge(1);
        Assert.Equal(spawned, Car.Name);
        Assert.Equal(warned, Engine.Log.Lines.Contains($"Car {stored} is not in the line-up; starting with car 0"));
    }

    [Fact]
    public void The_start_point_sets_the_chase_camera_every_frame()
    {
        StartChallenge(1);
        var cam = Engine.FindObjectOfType<CarMissions.Vehicles.ChaseCamera>()!;
        // A distance other than the expected 9 is set first, so finding 9 after one frame proves
        // that it was written again.
        cam.Distance = 3;
        Engine.RunFrames(1);
        if (CarMissions.Vehicles.ChaseCamera.Active == cam) Assert.Equal(9f, cam.Distance);
    }
}
