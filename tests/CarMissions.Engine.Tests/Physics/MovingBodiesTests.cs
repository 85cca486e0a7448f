/*
 * Checks that the physics step notices bodies whose transform, parent, kind or velocity was
 * changed from outside. Each test builds objects in a PhysicsWorld, makes one such change, runs
 * frames and then looks at the result. Where the body itself is in question a downward ray finds
 * it, since a transform can be right while the body still stands at its old place. Frames must run
 * between a change and its check, as the step is what carries the change over.
 */
using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Engine.Tests.Physics;

// The step looks only at bodies that moved, were pushed or are awake; these are the ways a body gets there.
public sealed class MovingBodiesTests : IDisposable
{
    private readonly PhysicsWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Casts from y = 20 down to y = -20 and names what it hits first, so "Ground" means that
    /// nothing stands above the ground at that spot.
    /// </summary>
    private string? HitBelow(float x, float z = 0f) =>
        _w.Engine.Physics.Raycast(new Vector3(x, 20, z), -Vector3.UnitY, 40, out var hit) ? hit.SceneObject.Name : null;

    [Fact]
    public void A_static_body_follows_a_moved_parent_and_a_new_parent()
    {
        var town = new SceneObject("town", _w.Engine.ActiveScene);
        var house = town.CreateChild("house", new Vector3(0, 1, 0));
        house.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) });
        var other = new SceneObject("other", _w.Engine.ActiveScene);
        other.Transform.Position = new Vector3(-10, 0, 0);
        _w.Engine.RunFrames(1);
        Assert.Equal("house", HitBelow(0));

        town.Transform.Position = new Vector3(10, 0, 0);
        _w.Engine.RunFrames(1);
        Assert.Equal("house", HitBelow(10));
        Assert.Equal("Ground", HitBelow(0));

        // With keepWorld off the house keeps its local offset of (0, 1, 0), so it jumps from x =
        // 10 to x = -10 with its new parent.
        house.Transform.SetParent(other.Transform, keepWorld: false);
        _w.Engine.RunFrames(1);
        Assert.Equal("house", HitBelow(-10));

        // The new parent is watched, the old one no longer matters.
        other.Transform.Position = new Vector3(-20, 0, 0);
        town.Transform.Position = new Vector3(30, 0, 0);
        _w.Engine.RunFrames(1);
        Assert.Equal("house", HitBelow(-20));
        Assert.Equal("Ground", HitBelow(-10));
        Assert.Equal("Ground", HitBelow(30));
    }

    [Fact]
    public void A_body_switched_between_static_and_dynamic_moves_as_its_new_kind()
    {
        var box = _w.Box("box", new Vector3(0, 3, 0), Vector3.One, kind: BodyKind.Static);
        // Box adds no Rigidbody for a static kind, so one is added here to have a Kind that can be
        // switched later.
        var rb = box.AddComponent(new Rigidbody { Kind = BodyKind.Static });
        _w.Engine.RunSeconds(1f);
        Assert.Equal(3f, box.Transform.Position.Y, 0.001f);

        rb.Kind = BodyKind.Dynamic;
        _w.Engine.RunSeconds(2f);
        // A cube of side 1 rests with its centre at half its height.
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.05f);

        // Moved a frame after the switch, so it is the watch on the transform that brings the body along.
        rb.Kind = BodyKind.Static;
        _w.Engine.RunFrames(1);
        box.Transform.Position = new Vector3(5, 3, 0);
        _w.Engine.RunSeconds(1f);
        Assert.Equal(3f, box.Transform.Position.Y, 0.001f);
        Assert.Equal("box", HitBelow(5));
        Assert.Equal("Ground", HitBelow(0));

        rb.Kind = BodyKind.Dynamic;
        _w.Engine.RunSeconds(2f);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.05f);
        Assert.Equal(5f, box.Transform.Position.X, 0.05f);
    }

    [Fact]
    public void A_sleeping_body_moved_by_the_game_or_given_an_impulse_wakes_and_moves()
    {
        var box = _w.Box("box", new Vector3(0, 0.5f, 0), Vector3.One);
        var rb = box.GetComponent<Rigidbody>()!;
        _w.Engine.RunSeconds(3f);
        Assert.True(rb.IsSleeping);

        box.Transform.Position = new Vector3(5, 3, 0);
        _w.Engine.RunSeconds(0.3f);
        Assert.Equal(5f, box.Transform.Position.X, 0.01f);
        // Below 2.9 it has begun to fall from 3, and above 0.6 it has not yet come to rest at 0.5.
        Assert.InRange(box.Transform.Position.Y, 0.6f, 2.9f);

        _w.Engine.RunSeconds(3f);
        Assert.True(rb.IsSleeping);
        // An impulse of 4 on the default mass of 1 starts it at 4 m/s, enough to slide past 0.5 m
        // despite friction.
        rb.AddImpulse(new Vector3(0, 0, 4));
        _w.Engine.RunSeconds(0.5f);
        Assert.True(box.Transform.Position.Z > 0.5f, $"the impulse moved it to {box.Transform.Position}");
    }

    [Fact]
    public void A_body_that_leaves_the_ground_and_lands_again_raises_a_second_contact()
    {
        var box = _w.Box("box", new Vector3(0, 0.6f, 0), Vector3.One);
        var log = box.AddComponent<ContactLog>();
        // The box starts 0.1 above the ground, so the first contact is a landing too.
        _w.Engine.RunSeconds(2f);
        Assert.Equal(1, log.CollisionsWith("Ground"));

        // About a second in the air: far longer than a touch is held while apart.
        box.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 5, 0);
        _w.Engine.RunSeconds(3f);
        Assert.Equal(2, log.CollisionsWith("Ground"));
    }
}
