using System.Numerics;
using CarMissions.Engine;
using CarMissions.Game.Tests.Content;
using CarMissions.Vehicles;

namespace CarMissions.Game.Tests.Wayfinding;

/// <summary>
/// A driver that knows nothing of the route: it steers towards where the guide arrow points and
/// brakes while the arrow points far off its nose.
/// </summary>
public sealed class ArrowFollower : Component
{
    protected override void OnUpdate()
    {
        var car = FindObjectOfType<CarController>();
        var arrow = FindObjectOfType<GuideArrow>();
        if (car is null || arrow is null || !arrow.SceneObject.ActiveInHierarchy) return;
        var fwd = car.Transform.Forward with { Y = 0 };
        var want = arrow.Pointing;
        var right = car.Transform.Right with { Y = 0 };
        var angle = MathF.Atan2(Vector3.Dot(want, right), Vector3.Dot(want, fwd)) * 180f / MathF.PI;
        Engine.Input.SetVirtual("Horizontal", Math.Clamp(angle / 25f, -1f, 1f));
        // A steady driver: up to 60 km/h while the arrow points ahead, braking while it swings away.
        var throttle = MathF.Abs(angle) > 20f && car.SpeedKmh > 30f ? -1f : car.SpeedKmh < 60f ? 1f : 0f;
        Engine.Input.SetVirtual("Vertical", throttle);
    }
}

public sealed class RaceOneTests : GameTestKit
{
    private LevelManager StartRaceOne()
    {
        MissionContent.Install(Engine, ContentFolder.Path);
        GameSetup.StartMission(Engine, levelsType.Race, 1);
        Engine.RunFrames(1);
        return Manager;
    }

    [Fact]
    public void A_driver_who_only_follows_the_arrow_finishes_race_1()
    {
        var manager = StartRaceOne();
        new SceneObject("ArrowFollower", Engine.ActiveScene).AddComponent<ArrowFollower>();

        for (var t = 0f; t < 60f && !LevelManager.MissionOver(Engine); t += 0.5f)
            Engine.RunSeconds(0.5f);

        Assert.True(manager._raceLastCheckpoint, $"passed {manager._collectedCheckpoints} of {manager._totalCheckPoints}");
        Assert.False(manager._startCalculateInactive);
        Assert.Equal(manager._totalCheckPoints, manager._collectedCheckpoints);
    }

    [Fact]
    public void Race_1_warns_of_its_right_turn_before_the_corner()
    {
        var manager = StartRaceOne();
        var chevron = Engine.FindObjectOfType<TurnChevron>(includeInactive: true)!;
        // The route runs east along a row and turns right (south) at the last crossing before the finish.
        Assert.Equal([0, 1, 0], Engine.FindObjectOfType<WayfindHud>()!.Turns);
        new SceneObject("ArrowFollower", Engine.ActiveScene).AddComponent<ArrowFollower>();
        var seen = false;
        while (manager._collectedCheckpoints < 2 && Engine.Clock.Time < 40f)
        {
            Engine.RunFrames(1);
            if (manager._collectedCheckpoints == 1 && chevron.Shown == 1)
            {
                seen = true;
                Assert.Equal("TURN RIGHT", Text("TurnWarningLabel"));
            }
        }
        Assert.True(seen);
        Engine.RunFrames(2);
        Assert.Equal(0, chevron.Shown);
    }

    [Fact]
    public void A_recover_puts_the_car_on_the_route_at_rest_and_is_no_progress_for_the_inactivity_rule()
    {
        var manager = StartRaceOne();
        var recovery = Engine.FindObjectOfType<CarRecovery>()!;
        var start = Engine.InstalledContent!.Set.Races[0].Start;
        Engine.RunSeconds(3.2f);

        // Off the road on the verge, on its roof.
        var car = Controller;
        car.Transform.Position = start.Position + new Vector3(8f, 1.5f, 7f);
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        Engine.RunSeconds(2.1f);
        Assert.True(recovery.HintShown);
        Assert.Equal(CarRecovery.HintText, Text("RecoverHintLabel"));

        Engine.Input.SetKey(Key.R, true);
        Engine.RunFrames(1);
        Engine.Input.SetKey(Key.R, false);

        Assert.Equal(1, recovery.Recoveries);
        Assert.False(recovery.HintShown);
        // Race 1 starts heading east along its row: back on that row, level with where the car was, facing east.
        var p = car.Transform.Position;
        Assert.Equal(start.Position.Z, p.Z, 0.05f);
        Assert.InRange(p.X, start.Position.X + 7.9f, start.Position.X + 8.1f);
        Assert.True(Vector3.Dot(car.Transform.Forward, start.Forward) > 0.999f);
        Assert.True(car.Transform.Up.Y > 0.999f);
        Assert.Equal(Vector3.Zero, car.Body!.Velocity);

        // Recovering again and again counts nothing: 20 s after the green light the mission ends as idle.
        for (var i = 0; i < 8; i++)
        {
            Engine.RunSeconds(2f);
            recovery.Recover();
        }
        Assert.Equal(0, manager._collectedCheckpoints);
        Assert.Equal(0f, manager._lastActiveTime);
        Engine.RunSeconds(2f);
        Assert.True(LevelManager.MissionOver(Engine));
        Assert.True(manager._startCalculateInactive);
    }

    [Fact]
    public void Pushing_against_a_building_for_4_seconds_offers_the_recover()
    {
        StartRaceOne();
        var recovery = Engine.FindObjectOfType<CarRecovery>()!;
        Engine.RunSeconds(3.2f);
        // Nose to the offices north of the start street.
        var car = Controller;
        car.Transform.Position = new Vector3(-5f, 0.8f, -137f);
        car.Transform.Rotation = Quaternion.Identity;
        Engine.Input.SetKey(Key.W, true);
        var stuckSince = -1f;
        for (var t = 0f; t < 12f && !recovery.HintShown; t += 1f / 60f)
        {
            Engine.RunFrames(1);
            if (MathF.Abs(car.SpeedKmh) >= 3f) stuckSince = -1f;
            else if (stuckSince < 0) stuckSince = Engine.Clock.Time;
        }
        Assert.True(recovery.HintShown, $"car at {car.Transform.Position}, {car.SpeedKmh} km/h");
        Assert.InRange(Engine.Clock.Time - stuckSince, 3.95f, 4.1f);

        // Letting go of the pedal takes the hint away: it is about pushing without getting anywhere.
        Engine.Input.SetKey(Key.W, false);
        Engine.RunFrames(2);
        Assert.False(recovery.HintShown);
    }
}
