/*
 * Drives a car into things and checks who was told about the contact and where everything ended
 * up. A ContactLog on each party records collisions and triggers separately, so both sides of one
 * contact can be compared. Most scenes follow the same order: place the objects, run the engine
 * for a moment so they settle, hold the throttle, run on and then read logs and positions. The
 * last tests cover a long stall and whether a drive can be repeated exactly.
 */
using System.Numerics;
using CarMissions.Engine;
using CarMissions.Vehicles;

namespace CarMissions.Vehicles.Tests;

public sealed class CarContactTests : IDisposable
{
    private static readonly Vector3 BrickSize = new(0.4f, 0.25f, 0.2f);
    private readonly Track _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Ramming_a_parked_car_gives_exactly_one_collision_contact_to_each_party()
    {
        var car = _t.Car();
        var carLog = car.SceneObject.AddComponent<ContactLog>();
        var parked = new SceneObject("Parked", _t.Engine.ActiveScene);
        parked.Transform.Position = new Vector3(0.5f, 0, _t.StartZ + 40f);
        // A quarter turn puts the van broadside across the car's path.
        parked.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        CarBuilder.BuildParked(parked, Track.Look with { Style = BodyStyle.Van });
        var parkedLog = parked.AddComponent<ContactLog>();
        _t.Engine.RunSeconds(1f);
        _t.Hold(1f);

        _t.Engine.RunSeconds(6f);

        // The car keeps pushing the van after the first touch, so a count of one also shows that
        // lasting contact is not reported again.
        Assert.Equal(1, carLog.CollisionsWith("Parked"));
        Assert.Equal(1, parkedLog.CollisionsWith("Car"));
        Assert.True(parked.Transform.Position.Z > _t.StartZ + 41f, "the parked car was shoved");
        Assert.DoesNotContain(carLog.Collisions, c => c.SceneObject.Name == "Ground");
    }

    [Fact]
    public void Driving_through_a_trigger_gives_one_trigger_contact_to_each_party()
    {
        var car = _t.Car();
        var carLog = car.SceneObject.AddComponent<ContactLog>();
        var gate = _t.Box("Gate", new Vector3(0, 2, _t.StartZ + 30f), new Vector3(8, 4, 1.5f), trigger: true);
        var gateLog = gate.AddComponent<ContactLog>();
        _t.Engine.RunSeconds(1f);
        _t.Hold(1f);

        _t.Engine.RunSeconds(6f);

        // Comparing the whole list checks the number of contacts together with the name.
        Assert.Equal(["Car"], gateLog.Triggers);
        Assert.Equal(["Gate"], carLog.Triggers);
        Assert.True(car.Transform.Position.Z > _t.StartZ + 40f, "the car drove through");
    }

    [Fact]
    public void A_column_of_ten_bricks_stands_and_topples_when_the_car_hits_it()
    {
        var car = _t.Car();
        var z = _t.StartZ + 35f;
        var bricks = new List<SceneObject>();
        for (var i = 0; i < 10; i++)
        {
            // Centres lie half a brick above each lower face, so the bricks touch without overlap:
            // brick 0 is at 0.125 and brick 9 at 0.25 * 9.5 = 2.375.
            bricks.Add(_t.Box($"Brick{i}", new Vector3(0, BrickSize.Y * (i + 0.5f), z), BrickSize, mass: 2.5f));
        }
        var logs = bricks.Select(b => b.AddComponent<ContactLog>()).ToList();
        _t.Engine.RunSeconds(3f);
        Assert.InRange(bricks[9].Transform.Position.Y, 2.25f, 2.4f);
        // Sleeping bodies show that the column has come to rest and is not slowly sliding apart
        // before the car arrives.
        Assert.All(bricks, b => Assert.True(b.GetComponent<Rigidbody>()!.IsSleeping));

        _t.Hold(1f);
        _t.Engine.RunSeconds(8f);

        Assert.True(bricks[9].Transform.Position.Y < 1f, $"top brick still at {bricks[9].Transform.Position.Y}");
        Assert.Contains(logs, l => l.CollisionsWith("Car") >= 1);
    }

    [Fact]
    public void A_car_at_top_speed_does_not_pass_through_a_brick()
    {
        var tuning = new CarTuning(Mass: 1300f, EnginePower: 195f, TopSpeedKmh: 245f);
        var car = _t.Car(tuning);
        var carLog = car.SceneObject.AddComponent<ContactLog>();
        _t.Engine.RunSeconds(1f);
        _t.Hold(1f);
        _t.RunUntilSpeed(car, 235f, 40f);
        // The brick is placed relative to the car once it is fast, since the distance needed to
        // gain speed is not known beforehand. At 235 km/h the car covers about 1.09 m in 1/60 s,
        // over five times the brick's depth of 0.2, so a check of end positions alone could miss
        // it.
        var ahead = car.Transform.Position + new Vector3(0, 0, 60f);
        var brick = _t.Box("Brick", new Vector3(car.Transform.Position.X, BrickSize.Y * 0.5f + 0.5f, ahead.Z), BrickSize with { Y = 1f }, mass: 2.5f);
        var brickLog = brick.AddComponent<ContactLog>();

        _t.Engine.RunSeconds(3f);

        Assert.Equal(1, brickLog.CollisionsWith("Car"));
        Assert.Equal(1, carLog.CollisionsWith("Brick"));
        Assert.True(brick.Transform.Position.Z > ahead.Z + 5f, "the brick was knocked forward");
    }

    [Fact]
    public void A_two_second_stall_while_driving_does_not_throw_the_car()
    {
        var car = _t.Car();
        _t.Engine.RunSeconds(1f);
        _t.Hold(1f, 0.3f);
        _t.Engine.RunSeconds(4f);
        var speed = car.SpeedKmh;

        // One single tick carries the whole two seconds, unlike RunSeconds, which is used for
        // normal running.
        _t.Engine.Tick(2f);
        _t.Engine.RunSeconds(0.5f);

        Assert.InRange(car.Transform.Position.Y, -0.1f, 0.4f);
        Assert.True(car.Transform.Up.Y > 0.95f);
        // The throttle is still held, so the speed may rise as well as fall.
        Assert.InRange(car.SpeedKmh, speed - 15f, speed + 25f);
    }

    [Fact]
    public void The_same_inputs_give_the_same_final_position()
    {
        // Each call builds its own Track, so the two drives share no physics state.
        Assert.Equal(ScriptedDrive(), ScriptedDrive());
    }

    /// <summary>A drive with throttle, turns, a handbrake slide and a crash through bricks; returns a hash of the final pose.</summary>
    private static string ScriptedDrive()
    {
        using var t = new Track(1000f);
        var car = t.Car();
        for (var i = 0; i < 6; i++) t.Box($"Brick{i}", new Vector3(6f, BrickSize.Y * (i + 0.5f), t.StartZ + 60f), BrickSize, mass: 2.5f);
        t.Engine.RunSeconds(1f);
        (float v, float h, bool hb, float s)[] script = [(1, 0, false, 3), (1, 0.6f, false, 1.5f), (1, -0.4f, false, 2), (0, 1, true, 1), (1, 0, false, 2), (-1, 0, false, 1.5f)];
        // Each entry is throttle, steering, handbrake and the seconds to hold them, 11 seconds in
        // all.
        foreach (var (v, h, hb, s) in script)
        {
            t.Hold(v, h, hb);
            t.Engine.RunSeconds(s);
        }
        var p = car.Transform.Position;
        var r = car.Transform.Rotation;
        // Writes the raw bits of each float, so the strings match only when the poses are
        // identical to the last bit; rounded decimals could hide a small drift.
        return string.Join(",", new[] { p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W }.Select(f => BitConverter.SingleToInt32Bits(f).ToString("x8")));
    }
}
