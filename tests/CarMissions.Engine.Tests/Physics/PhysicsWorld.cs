/*
 * Builds the small worlds that the physics tests run in and records the contacts raised there. The
 * constructor makes the engine, the scene and the ground in that order, as objects need an active
 * scene to live in. The helpers then add boxes, spheres or brick columns to the same scene, and
 * disposing the world disposes its engine. A ContactLog put on one of these objects collects what
 * the engine reports to it.
 */
using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Engine.Tests.Physics;

/// <summary>A fresh engine with an empty scene and a big flat static ground whose top is at y = 0.</summary>
internal sealed class PhysicsWorld : IDisposable
{
    public PhysicsWorld()
    {
        Engine = new GameEngine();
        Engine.NewEmptyScene();
        Ground = new SceneObject("Ground", Engine.ActiveScene);
        // The ground is 1 thick, so a centre at -0.5 puts its top at y = 0.
        Ground.Transform.Position = new Vector3(0, -0.5f, 0);
        Ground.AddComponent(new BoxCollider { Size = new Vector3(400, 1, 400) });
    }

    public GameEngine Engine { get; }
    public SceneObject Ground { get; }

    public SceneObject Box(string name, Vector3 position, Vector3 size, float mass = 1f, BodyKind kind = BodyKind.Dynamic, bool trigger = false)
    {
        var o = new SceneObject(name, Engine.ActiveScene);
        o.Transform.Position = position;
        // A collider without a Rigidbody is static, so for that kind the mass goes unused.
        if (kind != BodyKind.Static) o.AddComponent(new Rigidbody { Mass = mass, Kind = kind });
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        return o;
    }

    public SceneObject Sphere(string name, Vector3 position, float radius, float mass = 1f)
    {
        var o = new SceneObject(name, Engine.ActiveScene);
        o.Transform.Position = position;
        o.AddComponent(new Rigidbody { Mass = mass });
        o.AddComponent(new SphereCollider { Radius = radius });
        return o;
    }

    /// <summary>Stacks bricks of <paramref name="size"/> in a column standing on the ground at (x, z).</summary>
    public List<SceneObject> Column(float x, float z, int count, Vector3 size, float mass = 2f)
    {
        var list = new List<SceneObject>();
        for (var i = 0; i < count; i++)
        {
            // Bricks start 1 mm apart so that none overlap at first: with a height of 0.25, brick
            // 2 starts at 0.625 + 0.002 = 0.627.
            list.Add(Box($"Brick{x}_{i}", new Vector3(x, size.Y * (i + 0.5f) + 0.001f * i, z), size, mass));
        }
        return list;
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>Writes each contact it receives, so tests can count them.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> Triggers = [];
    public readonly List<Collision> Collisions = [];

    protected internal override void OnTriggerContact(Collider other) => Triggers.Add(other.SceneObject.Name);

    protected internal override void OnCollisionContact(Collision collision) => Collisions.Add(collision);

    /// <summary>
    /// Repeated contacts with the same object count separately, which is how the tests tell one
    /// landing from two.
    /// </summary>
    public int CollisionsWith(string name) => Collisions.Count(c => c.SceneObject.Name == name);
}
