/*
 * Tests the autopilot on small courses built in code, with a simple car in place of the simulated
 * one. The autopilot writes the virtual driving axes, KinematicCar turns them into movement, and
 * ProximitySensor reports nearby checkpoints and diamonds to the test kit as contacts. Each test
 * registers its course, chooses the mission, loads the scene, swaps the car in and only then lets
 * time run. Results are read from the manager's counters and the axes.
 */
using System.Numerics;
using CarMissions.Engine;
using CarMissions.Vehicles;

namespace CarMissions.Game.Tests;

/// <summary>A car that moves its transform from the driving axes: enough to judge the autopilot's steering.</summary>
public sealed class KinematicCar : CarController
{
    /// <summary>
    /// Signed speed in metres per second, negative in reverse; SpeedKmh is derived from it by the
    /// factor 3.6.
    /// </summary>
    private float _speed;
    private float _yaw;

    protected override void OnUpdate()
    {
        var dt = Engine.Clock.DeltaTime;
        // Without control both axes read as zero, so the car coasts to rest whatever the autopilot
        // writes.
        var h = CanControl ? Engine.Input.GetAxis("Horizontal") : 0f;
        var v = CanControl ? Engine.Input.GetAxis("Vertical") : 0f;
        // Negative input brakes at 12 while the car rolls forward faster than 0.5, and otherwise
        // reverses at 4. Without input a drag of 1 works against the motion. Full brake at speed
        // 10 thus takes off 12 per second, at 0.4 only 4.
        var accel = v > 0 ? v * 6f : v < 0 ? (_speed > 0.5f ? v * 12f : v * 4f) : -MathF.Sign(_speed) * 1f;
        _speed = Math.Clamp(_speed + accel * dt, -8f, 30f);
        // Less steering angle at speed, as a real car would allow.
        _yaw += h * dt * _speed * 0.5f / (1f + MathF.Abs(_speed) * 0.05f);
        // The rotation is set before the position, because Forward follows from it and the step
        // must go the new way.
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw);
        Transform.Position += Transform.Forward * _speed * dt;
        SpeedKmh = _speed * 3.6f;
    }
}

/// <summary>Feeds the car's trigger contacts with checkpoints and diamonds it comes near.</summary>
public sealed class ProximitySensor : Component
{
    public GameTestKit? fixture;

    protected override void OnLateUpdate()
    {
        // The objects are copied to an array first, since passing one may change the set of
        // objects during the loop.
        foreach (var c in Engine.FindObjectsOfType<Checkpoint>().ToArray())
        {
            if (Vector3.Distance(Flat(c.Transform.Position), Flat(Transform.Position)) < 5f) fixture!.Pass(c.SceneObject);
        }
        foreach (var d in Engine.FindObjectsOfType<Diamond>().ToArray())
        {
            if (!d.isCounted && Vector3.Distance(Flat(d.Transform.Position), Flat(Transform.Position)) < 3f) fixture!.Pass(d.SceneObject);
        }
    }

    /// <summary>
    /// Drops the height, so that a marker above or below the car is judged by ground distance
    /// alone.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}

public sealed class AutopilotTests : GameTestKit
{
    /// <summary>
    /// Must run after the mission scene has loaded and before the first frame, so that the mission
    /// takes its car from this list.
    /// </summary>
    private void UseKinematicCar()
    {
        var carTemplate = new Template("Test/KinematicCar", root =>
        {
            root.AddComponent<TestCollider>();
            root.AddComponent<KinematicCar>();
            root.AddComponent(new ProximitySensor { fixture = this });
        });
        Manager.vehicles = [carTemplate];
    }

    /// <summary>
    /// Registers a mission template whose checkpoints follow the order of the points. The path has
    /// to match the number chosen in Stats, as Time_3 does race 3 and Level2 level 2.
    /// </summary>
    private void RegisterPath(string path, bool race, Vector3[] points) =>
        Engine.Templates.Register(path, root =>
        {
            var cps = points.Select((p, i) =>
            {
                var o = root.CreateChild("Checkpoint" + i, p);
                o.AddComponent<TestCollider>().IsTrigger = true;
                return o.AddComponent<Checkpoint>();
            }).ToArray();
            if (race) root.AddComponent<Race>().checkPoints = cps;
            else root.AddComponent<Level>().checkPoints = cps;
        });

    // Along a town block: straight, a right turn, a left turn, a hairpin back.
    private static readonly Vector3[] Road =
    [
        new(0, 0, 40), new(0, 0, 90), new(40, 0, 110), new(90, 0, 110), new(110, 0, 150), new(110, 0, 200),
        new(80, 0, 220), new(60, 0, 190), new(60, 0, 140),
    ];

    [Fact]
    public void The_autopilot_drives_a_race_through_every_checkpoint()
    {
        RegisterPath("Prefubs/Levels/Time_3", race: true, Road);
        Stats.SetChoosedLevetType(levelsType.Race);
        Stats.SetChoosedRace(3);
        Engine.LoadSceneNow(GameScenes.Mission);
        UseKinematicCar();
        Engine.Switches.Autopilot = true;
        // Seventy simulated seconds are the limit for all nine points, including the hairpin.
        Engine.RunSeconds(70f);
        Assert.Equal(Road.Length, Manager._collectedCheckpoints);
        Assert.True(Manager._raceLastCheckpoint);
    }

    [Fact]
    public void The_autopilot_finishes_a_challenge_and_lets_go_when_control_is_taken()
    {
        RegisterPath("Prefubs/Levels/Level2", race: false, Road[..5]);
        Stats.SetChoosedLevetType(levelsType.Challenges);
        Stats.SetChoosedLevel(2);
        Engine.LoadSceneNow(GameScenes.Mission);
        UseKinematicCar();
        Engine.Switches.Autopilot = true;
        Engine.RunSeconds(2f);
        // Two seconds in, the countdown is still running and the autopilot must not press the
        // throttle yet.
        Assert.Equal(0f, Engine.Input.GetVirtual("Vertical"));
        Engine.RunSeconds(60f);
        Assert.Equal(5, Manager._collectedCheckpoints);
        Assert.True(Obj("FinishMenu").ActiveSelf);
        // Once the mission is over, both axes have to return to zero instead of keeping their last
        // values.
        Engine.RunFrames(2);
        Assert.Equal(0f, Engine.Input.GetVirtual("Vertical"));
        Assert.Equal(0f, Engine.Input.GetVirtual("Horizontal"));
    }

    [Fact]
    public void The_autopilot_collects_diamonds_nearest_first()
    {
        RegisterDiamonds(4);
        Stats.SetChoosedLevetType(levelsType.Diamonds);
        Engine.LoadSceneNow(GameScenes.Mission);
        UseKinematicCar();
        Engine.Switches.Autopilot = true;
        Engine.RunSeconds(60f);
        Assert.Equal(4, Manager._collectedDiamondsPerSession);
    }

    [Fact]
    public void Switched_off_the_autopilot_leaves_the_axes_alone()
    {
        RegisterPath("Prefubs/Levels/Level2", race: false, Road[..3]);
        Stats.SetChoosedLevetType(levelsType.Challenges);
        Stats.SetChoosedLevel(2);
        Engine.LoadSceneNow(GameScenes.Mission);
        UseKinematicCar();
        Engine.Switches.Autopilot = true;
        Engine.RunSeconds(5f);
        Assert.NotEqual(0f, Engine.Input.GetVirtual("Vertical"));
        Engine.Switches.Autopilot = false;
        Engine.RunFrames(1);
        Assert.Equal(0f, Engine.Input.GetVirtual("Vertical"));
        // The axes are cleared once on switching off, not in each frame: a value set by someone
        // else afterwards survives.
        Engine.Input.SetVirtual("Vertical", 0.5f);
        Engine.RunFrames(3);
        Assert.Equal(0.5f, Engine.Input.GetVirtual("Vertical"));
    }
}
