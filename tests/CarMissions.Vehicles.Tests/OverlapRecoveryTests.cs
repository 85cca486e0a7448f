using System.Numerics;
using CarMissions.Engine;
using CarMissions.Vehicles;

namespace CarMissions.Vehicles.Tests;

public sealed class OverlapRecoveryTests
{
    // The garage destroys the shown car and spawns the next at the same spot in one frame; the old
    // one is still in the world until the frame ends, so for a step the two stand inside each other.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_spawned_exactly_inside_another_stays_in_the_world(bool destroyFirst)
    {
        using var engine = new GameEngine();
        engine.NewEmptyScene();
        var look = new CarLook(BodyStyle.Sedan, Color.Red, Color.White);
        SceneObject Spawn()
        {
            var root = new SceneObject("car", engine.ActiveScene);
            root.Transform.Position = new Vector3(0, 0.3f, 0);
            CarBuilder.Build(root, look, CarTuning.Default).CanControl = false;
            return root;
        }

        var first = Spawn();
        engine.RunFrames(2);
        if (destroyFirst) engine.Destroy(first);
        var second = Spawn();
        engine.RunFrames(30);

        var p = second.Transform.Position;
        Assert.True(float.IsFinite(p.X + p.Y + p.Z), $"position {p}");
        Assert.DoesNotContain(engine.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
