/*
 * Runs whole missions in the engine to check that the guide arrow, minimap and objective line
 * follow the player's progress and settings. A test starts a mission, lets 3.2 s pass with Drive,
 * makes progress with Pass or by moving the car, then runs two frames so the display catches up
 * before it is read. Progress from earlier visits has to be put into Stats before the mission
 * starts.
 */
using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Game.Tests.Wayfinding;

public sealed class WayTargetTests : GameTestKit
{
    private WayfindHud Hud => Engine.FindObjectOfType<WayfindHud>()!;
    /// <summary>
    /// Inactive objects are searched too, so the arrow is still found while it is switched off.
    /// </summary>
    private GuideArrow Arrow => Engine.FindObjectOfType<GuideArrow>(includeInactive: true)!;

    private void Drive() => Engine.RunSeconds(3.2f);

    [Fact]
    public void The_arrow_points_at_the_checkpoint_shown_now_and_moves_on_when_it_is_passed()
    {
        StartRace(1, checkpoints: 3);
        Drive();
        // Checkpoints stand at z = 30, 60, 90: the first is the only one shown.
        Assert.Equal(0, Hud.VisibleCheckpoint);
        Assert.Equal(Checkpoints[0].Transform.Position, Hud.Target);

        Pass(0);
        Engine.RunFrames(2);
        Assert.Equal(1, Hud.VisibleCheckpoint);
        Assert.Equal(Checkpoints[1].Transform.Position, Hud.Target);

        // Seen from the side, the arrow turns to the checkpoint, not along the car.
        Car.Transform.Position = new Vector3(40, Car.Transform.Position.Y, 60);
        Engine.RunFrames(2);
        // Height is dropped from both points, so only the direction along the ground is compared.
        var expected = Vector3.Normalize(Checkpoints[1].Transform.Position with { Y = 0 } - Car.Transform.Position with { Y = 0 });
        // For unit vectors a dot product above 0.99 allows about 8 degrees of error.
        Assert.True(Vector3.Dot(Arrow.Pointing, expected) > 0.99f, $"arrow {Arrow.Pointing}, wanted {expected}");
        Assert.True(Arrow.SceneObject.ActiveSelf);
    }

    [Fact]
    public void In_free_ride_the_arrow_takes_the_nearest_diamond_not_collected_in_this_or_an_earlier_visit()
    {
        // Diamonds stand at x = 0, 5, 10, 15, 20 on z = 30; the car starts at the origin.
        Stats.SetCollectedDiamond(0);
        StartDiamonds(5);
        Drive();
        var map = Engine.FindObjectOfType<DiamondMission>()!;
        // Diamond 0 is straight ahead at 30 m but already collected, so diamond 1, at about 30.4
        // m, is next.
        Assert.Equal(map.diamonds[1].Transform.Position, Hud.Target);

        Pass(map.diamonds[1].SceneObject);
        Engine.RunFrames(2);
        Assert.Equal(map.diamonds[2].Transform.Position, Hud.Target);

        // Standing by the far end, the far diamond is the nearest.
        Car.Transform.Position = new Vector3(22, Car.Transform.Position.Y, 30);
        Engine.RunFrames(2);
        // From x = 22 diamond 4 is 2 m away and diamond 3 is 7 m away.
        Assert.Equal(map.diamonds[4].Transform.Position, Hud.Target);
    }

    [Fact]
    public void The_minimap_leaves_off_the_diamonds_collected_now_and_on_earlier_visits()
    {
        Stats.SetCollectedDiamond(1);
        Stats.SetCollectedDiamond(3);
        StartDiamonds(5);
        Drive();
        var minimap = Engine.FindObjectOfType<Minimap>()!;
        Assert.Equal([0, 2, 4], minimap.DiamondsShown);

        Pass(Engine.FindObjectOfType<DiamondMission>()!.diamonds[4].SceneObject);
        Engine.RunFrames(2);
        Assert.Equal([0, 2], minimap.DiamondsShown);

        // The next visit reads them from the store.
        Click("PauseButton");
        Click("ReplayButton");
        Engine.RunFrames(2);
        Drive();
        Assert.Equal([0, 2], Engine.FindObjectOfType<Minimap>()!.DiamondsShown);
    }

    [Fact]
    public void The_objective_line_counts_checkpoints_passed_and_diamonds_collected_over_all_visits()
    {
        StartRace(2, checkpoints: 4);
        Drive();
        Pass(0);
        Engine.RunFrames(2);
        Assert.Equal("Checkpoint 1 / 4", Text("ObjectiveLabel"));

        Stats.SetCollectedDiamonds(3);
        StartDiamonds(25);
        Drive();
        Pass(Engine.FindObjectOfType<DiamondMission>()!.diamonds[0].SceneObject);
        Engine.RunFrames(2);
        // Three from the store and one picked up now make 4.
        Assert.Equal("Diamonds 4 / 25", Text("ObjectiveLabel"));
    }

    [Fact]
    public void Each_aid_hides_when_its_setting_is_off()
    {
        // The minimap is switched off before the race starts and the arrow from the pause menu
        // during it, so both ways are covered.
        DrivingAids.Set(Engine, DrivingAid.Minimap, false);
        StartRace(1);
        Drive();
        Assert.False(Obj("Minimap").ActiveSelf);
        Assert.True(Obj("Speedometer").ActiveSelf);
        Assert.True(Obj("GuideArrow").ActiveSelf);

        Click("PauseButton");
        Click("AidArrowButton");
        Assert.Equal("ARROW: OFF", Text("AidArrowButtonCaption"));
        Click("ResumeButton");
        Engine.RunFrames(2);
        Assert.False(Obj("GuideArrow").ActiveSelf);
        // The fallback is 1, so reading 0 proves that the click stored the setting.
        Assert.Equal(0, Engine.Prefs.GetInt("aidArrow", 1));
    }
}
