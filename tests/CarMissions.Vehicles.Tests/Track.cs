/*
 * Builds a small world in which tests can drive a car, and gives them helpers to steer it and
 * record what it touches. A test creates a Track, which starts its own engine and lays the ground,
 * then adds a car or boxes, sets the controls with Hold and advances the engine. ContactLog is a
 * component that keeps the contacts reported to its object, so a test can look them up afterwards.
 * Disposing the Track disposes the engine and with it ends the use of the objects made in it.
 */
using System.Numerics;
using CarMissions.Engine;
using CarMissions.Vehicles;

namespace CarMissions.Vehicles.Tests;

/// <summary>A fresh engine with a long flat static test ground (top at y = 0) and helpers to drive a car on it.</summary>
internal sealed class Track : IDisposable
{
    public static readonly CarLook Look = new(BodyStyle.Sedan, new Color(200, 40, 40), new Color(240, 240, 240), 4.4f, 1.8f, 1.42f, 0.32f);

    public Track(float length = 3000f)
    {
        Engine = new GameEngine();
        Engine.NewEmptyScene();
        Ground = new SceneObject("Ground", Engine.ActiveScene);
        Ground.Transform.Position = new Vector3(0, -0.5f, 0);
        Ground.AddComponent(new BoxCollider { Size = new Vector3(600, 1, length) });
        // Starts 30 in from the ground's -Z edge: the default length of 3000 gives -1470, which
        // leaves most of the length ahead of a car facing +Z.
        StartZ = -length * 0.5f + 30f;
    }

    public GameEngine Engine { get; }
    public SceneObject Ground { get; }
    public float StartZ { get; }

    public CarController Car(CarTuning? tuning = null, Vector3? at = null, CarLook? look = null)
    {
        var root = new SceneObject("Car", Engine.ActiveScene);
        root.Transform.Position = at ?? new Vector3(0, 0.3f, StartZ);
        var car = CarBuilder.Build(root, look ?? Look, tuning ?? CarTuning.Default);
        return car;
    }

    public SceneObject Box(string name, Vector3 position, Vector3 size, float mass = 0f, bool trigger = false)
    {
        var o = new SceneObject(name, Engine.ActiveScene);
        o.Transform.Position = position;
        // Only a positive mass adds a Rigidbody; with the default of 0 the box is a collider
        // alone.
        if (mass > 0f) o.AddComponent(new Rigidbody { Mass = mass });
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        return o;
    }

    /// <summary>
    /// Writes all three axes on each call, so an argument left out sets that control back to 0.
    /// </summary>
    public void Hold(float vertical, float horizontal = 0f, bool handbrake = false)
    {
        Engine.Input.SetVirtual("Vertical", vertical);
        Engine.Input.SetVirtual("Horizontal", horizontal);
        Engine.Input.SetVirtual("Handbrake", handbrake ? 1f : 0f);
    }

    /// <summary>Runs until the car's speed reaches <paramref name="kmh"/>; returns the seconds taken, or null.</summary>
    public float? RunUntilSpeed(CarController car, float kmh, float maxSeconds)
    {
        var t0 = Engine.Clock.Time;
        // Measures on the engine's clock. The speed is checked only after a tick, so a car already
        // fast enough still takes one frame, and a limit of 0 or less returns null without
        // ticking.
        while (Engine.Clock.Time - t0 < maxSeconds)
        {
            Engine.Tick(1f / 60f);
            if (car.SpeedKmh >= kmh) return Engine.Clock.Time - t0;
        }
        return null;
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>Counts the contacts it receives.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> Triggers = [];
    public readonly List<Collision> Collisions = [];

    protected override void OnTriggerContact(Collider other) => Triggers.Add(other.SceneObject.Name);

    protected override void OnCollisionContact(Collision collision) => Collisions.Add(collision);

    public int CollisionsWith(string name) => Collisions.Count(c => c.SceneObject.Name == name);
}
