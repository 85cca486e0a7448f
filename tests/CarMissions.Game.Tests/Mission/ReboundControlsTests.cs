using System.Numerics;
using CarMissions.Engine;
using CarMissions.Game.Tests.Content;
using CarMissions.Vehicles;

namespace CarMissions.Game.Tests;

public sealed class ReboundControlsTests : GameTestKit
{
    private Vector3 Drive(Key key, float seconds)
    {
        var car = Engine.FindObjectOfType<CarController>()!;
        var from = car.Transform.Position;
        Engine.Input.SetKey(key, true);
        Engine.RunSeconds(seconds);
        Engine.Input.SetKey(key, false);
        return car.Transform.Position - from;
    }

    [Fact]
    public void A_race_drives_on_the_keys_the_player_bound_and_not_on_the_old_ones()
    {
        var controls = Engine.Options.Settings.Controls;
        controls.Rebind(GameAction.Accelerate, 0, Key.I);
        controls.Rebind(GameAction.Accelerate, 1, Key.None);
        controls.Rebind(GameAction.Brake, 0, Key.K);
        GameSetup.Install(Engine, new GameSetupOptions(null, ContentFolder.Path));
        GameSetup.StartMission(Engine, levelsType.Race, 1);
        Engine.RunSeconds(3.5f);
        var forward = Engine.FindObjectOfType<CarController>()!.Transform.Forward;

        Assert.True(Drive(Key.W, 1.5f).Length() < 0.5f, "W still accelerates");
        Assert.True(Drive(Key.Up, 1.5f).Length() < 0.5f, "Up still accelerates");
        var moved = Drive(Key.I, 2f);
        Assert.True(Vector3.Dot(moved, forward) > 5f, $"I moved the car {moved}");
        Assert.True(Engine.FindObjectOfType<CarController>()!.SpeedKmh > 20f);
    }
}
