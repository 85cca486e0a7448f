/*
 * Tests how a CarController answers throttle, steering, brake and loss of control, using a car on
 * the flat ground of a Track. A test holds an input with Hold, which stays in force until the next
 * Hold, and advances the engine by seconds, by single ticks or until a speed is reached. The first
 * second usually goes to letting the car settle. Heading and DeltaDegrees turn poses into a signed
 * turn, and NoteAudio stands in for the sound system to capture the engine note.
 */
using System.Numerics;
using CarMissions.Engine;
using CarMissions.Vehicles;

namespace CarMissions.Vehicles.Tests;

public sealed class CarControllerTests : IDisposable
{
    private readonly Track _t = new();

    public void Dispose() => _t.Dispose();

    public static TheoryData<float, float, float> Tunings => new()
    {
        // mass, power (kW), top speed (km/h)
        { 1000f, 62f, 120f },
        { 1200f, 90f, 150f },
        { 1300f, 195f, 245f },
    };

    [Theory]
    [MemberData(nameof(Tunings))]
    public void On_flat_ground_the_car_accelerates_to_its_tuned_top_speed_and_no_further(float mass, float power, float top)
    {
        var car = _t.Car(new CarTuning(Mass: mass, EnginePower: power, TopSpeedKmh: top));
        _t.Engine.RunSeconds(1f);
        _t.Hold(1f);

        // Waits for 97 percent of the top speed, then stays on full throttle for four seconds so
        // that an overshoot would show. For a top of 150 the speed must end between 145.5 and
        // 151.5.
        var reached = _t.RunUntilSpeed(car, top * 0.97f, maxSeconds: 40f);
        Assert.NotNull(reached);
        _t.Engine.RunSeconds(4f);
        Assert.InRange(car.SpeedKmh, top * 0.97f, top * 1.01f);
        Assert.True(car.Transform.Up.Y > 0.99f);
    }

    [Fact]
    public void More_power_for_the_same_mass_reaches_100_kmh_sooner()
    {
        // Both cars obey the same Hold and differ only in power and in X, 20 apart so they do not
        // touch.
        var slow = _t.Car(new CarTuning(Mass: 1200f, EnginePower: 70f, TopSpeedKmh: 160f), at: new Vector3(-10, 0.3f, _t.StartZ));
        var fast = _t.Car(new CarTuning(Mass: 1200f, EnginePower: 160f, TopSpeedKmh: 160f), at: new Vector3(10, 0.3f, _t.StartZ));
        _t.Engine.RunSeconds(1f);
        _t.Hold(1f);
        _t.Engine.RunSeconds(6f);

        Assert.True(fast.SpeedKmh > slow.SpeedKmh + 10f, $"fast {fast.SpeedKmh}, slow {slow.SpeedKmh}");
    }

    [Fact]
    public void With_control_off_the_car_ignores_input_and_stands_still()
    {
        var car = _t.Car();
        car.CanControl = false;
        _t.Engine.RunSeconds(1f);
        var start = car.Transform.Position;
        _t.Hold(1f, 1f, handbrake: true);

        _t.Engine.RunSeconds(3f);
        Assert.True(Vector3.Distance(start, car.Transform.Position) < 0.02f);
        // Full steering is held, yet the angle must be exactly zero, so input is ignored and not
        // merely weakened.
        Assert.Equal(0f, car.SteerAngle);

        car.CanControl = true;
        _t.Hold(1f);
        _t.Engine.RunSeconds(2f);
        Assert.True(car.SpeedKmh > 20f);
    }

    [Fact]
    public void Taking_control_away_at_speed_lets_the_car_coast_to_a_stop()
    {
        var car = _t.Car();
        _t.Engine.RunSeconds(1f);
        _t.Hold(1f);
        _t.RunUntilSpeed(car, 80f, 20f);
        car.CanControl = false;

        _t.Engine.RunSeconds(3f);
        // The lower bound shows that losing control does not act as a brake; the upper one shows
        // that drag already slows the car.
        Assert.InRange(car.SpeedKmh, 30f, 79f);
        _t.Engine.RunSeconds(40f);
        Assert.InRange(car.SpeedKmh, -0.5f, 0.5f);
    }

    [Fact]
    public void Braking_stops_sooner_than_coasting_and_then_the_car_reverses()
    {
        var car = _t.Car();
        _t.Engine.RunSeconds(1f);
        _t.Hold(1f);
        _t.RunUntilSpeed(car, 80f, 20f);
        _t.Hold(-1f);

        // Reverse input at speed has to brake first. From 80 km/h, about 22 m/s, to nearly nothing
        // in 5 s takes roughly 4.4 m/s² on average.
        Assert.NotNull(RunUntil(() => car.SpeedKmh < 1f, 5f));
        _t.Engine.RunSeconds(4f);
        // The same input is still held, so the car now moves backwards and its speed is negative.
        Assert.InRange(car.SpeedKmh, -26f, -10f);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    public void Steering_turns_the_car_that_way_and_a_fast_turn_keeps_it_upright(float steer, float expectedSign)
    {
        var car = _t.Car();
        _t.Engine.RunSeconds(1f);
        _t.Hold(1f);
        _t.RunUntilSpeed(car, 100f, 20f);
        var headingBefore = Heading(car);
        _t.Hold(1f, steer);

        var minUp = 1f;
        for (var i = 0; i < 180; i++)
        {
            _t.Engine.Tick(1f / 60f);
            // Keeps the worst lean of the three seconds, as the car may be upright again at the
            // end. An up.y of 0.95 is about 18 degrees.
            minUp = MathF.Min(minUp, car.Transform.Up.Y);
        }
        var turned = DeltaDegrees(headingBefore, Heading(car));
        // Multiplying by the sign lets one check serve both directions: -40 degrees with steer -1
        // becomes 40.
        Assert.True(turned * expectedSign > 30f, $"turned {turned} degrees");
        Assert.True(minUp > 0.95f, $"leaned to up.y {minUp}");
        Assert.Equal(4, car.WheelsOnGround);
    }

    [Fact]
    public void Steering_eases_with_speed()
    {
        var car = _t.Car();
        _t.Engine.RunSeconds(1f);
        _t.Hold(0f, 1f);
        _t.Engine.RunSeconds(1f);
        var standing = car.SteerAngle;
        _t.Hold(1f);
        _t.RunUntilSpeed(car, 120f, 30f);
        _t.Hold(1f, 1f);
        _t.Engine.RunSeconds(1f);

        // At a standstill the wheels reach the full angle of the tuning, which is the measure for
        // the smaller angle at speed.
        Assert.Equal(car.Tuning.SteeringDegrees, standing, 0.5f);
        Assert.True(car.SteerAngle < standing * 0.5f, $"{car.SteerAngle} at speed vs {standing} standing");
    }

    [Fact]
    public void A_parked_car_does_not_creep_or_jitter_and_falls_asleep()
    {
        var car = _t.Car();
        _t.Engine.RunSeconds(3f);
        var p = car.Transform.Position;
        var r = car.Transform.Rotation;

        _t.Engine.RunSeconds(3f);
        Assert.True(Vector3.Distance(p, car.Transform.Position) < 0.005f);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(r, car.Transform.Rotation)) > 0.99999f);
        Assert.True(car.Body!.IsSleeping);

        // A sleeping body is not moved by the physics, so the controller has to wake it when
        // throttle comes.
        _t.Hold(1f);
        _t.Engine.RunSeconds(1f);
        Assert.True(car.SpeedKmh > 10f, "throttle wakes it");
    }

    [Fact]
    public void The_car_climbs_a_road_kerb()
    {
        var car = _t.Car();
        // The slab is 100 long and centred 58 ahead, so its edge is 8 ahead of the start. Its top
        // is at 0.15, which is why the car's height is expected around that value.
        _t.Box("Kerb", new Vector3(0, 0.075f, _t.StartZ + 8f + 50f), new Vector3(20, 0.15f, 100));
        _t.Engine.RunSeconds(1f);
        _t.Hold(0.35f);

        _t.Engine.RunSeconds(6f);
        Assert.True(car.Transform.Position.Z > _t.StartZ + 12f, $"stuck at z {car.Transform.Position.Z - _t.StartZ}");
        Assert.InRange(car.Transform.Position.Y, 0.1f, 0.25f);
        Assert.Equal(4, car.WheelsOnGround);
    }

    [Fact]
    public void The_speed_drives_the_engine_note()
    {
        var audio = new NoteAudio();
        // Set before the car is made, so the car finds this audio from its first frame.
        _t.Engine.Audio = audio;
        var car = _t.Car();
        _t.Engine.RunSeconds(1f);
        var idle = audio.Note;
        _t.Hold(1f);
        _t.RunUntilSpeed(car, 100f, 20f);

        Assert.NotNull(idle);
        // Comparing with a null note gives false, so a note that went silent at speed fails here
        // too.
        Assert.True(audio.Note > idle + 0.4f);
        car.SceneObject.Destroy();
        _t.Engine.RunFrames(1);
        // Null means no engine sound; it has to arrive within one frame of the car being
        // destroyed.
        Assert.Null(audio.Note);
    }

    /// <summary>
    /// Ticks at 1/60 s until the condition holds and returns the clock time that took, or null when
    /// maxSeconds run out. The condition is first tested after one tick, so one that is already
    /// true still costs a frame.
    /// </summary>
    private float? RunUntil(Func<bool> done, float maxSeconds)
    {
        var t0 = _t.Engine.Clock.Time;
        while (_t.Engine.Clock.Time - t0 < maxSeconds)
        {
            _t.Engine.Tick(1f / 60f);
            if (done()) return _t.Engine.Clock.Time - t0;
        }
        return null;
    }

    /// <summary>
    /// Degrees in the ground plane, with X first in Atan2 so that +Z is 0 and +X is 90.
    /// </summary>
    private static float Heading(CarController car)
    {
        var f = car.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }

    /// <summary>
    /// The signed short way round, within -180 to 180. From 170 to -170 the difference is -340, and
    /// adding 360 gives 20.
    /// </summary>
    private static float DeltaDegrees(float from, float to)
    {
        var d = to - from;
        while (d > 180f) d -= 360f;
        while (d < -180f) d += 360f;
        return d;
    }

    private sealed class NoteAudio : IAudio
    {
        public float? Note = -1f;
        public float MasterVolume { get; set; } = 1f;
        public IReadOnlyList<string> Played => [];
        public void Play(string sound, float volume = 1, float pitch = 1) { }
        public void SetEngineNote(float? speed01) => Note = speed01;
        public void Dispose() { }
    }
}
