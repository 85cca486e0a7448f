/*
 * Checks the physics world through what a game sees of it: positions, velocities, sleep, contacts,
 * ray casts and body counts. Each test fills a fresh PhysicsWorld with boxes, spheres or columns,
 * runs the engine for some frames or seconds, and compares the outcome with bounds worked out from
 * sizes, masses and speeds. Contacts are read from ContactLog components, which must be added
 * before the touch they are to record. Most bounds are loose, since the solver lets bodies sink
 * and slide a little.
 */
using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Engine.Tests.Physics;

public sealed class PhysicsTests : IDisposable
{
    private readonly PhysicsWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_dropped_box_falls_lands_on_the_ground_and_goes_to_sleep()
    {
        var box = _w.Box("box", new Vector3(0, 3, 0), new Vector3(1, 1, 1), mass: 5f);
        _w.Engine.RunSeconds(0.5f);
        Assert.InRange(box.Transform.Position.Y, 1.2f, 2.9f);

        _w.Engine.RunSeconds(4f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(box.GetComponent<Rigidbody>()!.IsSleeping);
    }

    [Fact]
    public void Time_scale_zero_takes_no_steps_and_a_stall_is_capped()
    {
        var box = _w.Box("box", new Vector3(0, 50, 0), Vector3.One);
        // One ordinary frame puts the box into the simulation, so the step count taken next is a
        // fair base for both checks.
        _w.Engine.Tick(1 / 60f);
        var steps = _w.Engine.Physics.StepCount;

        _w.Engine.Clock.TimeScale = 0f;
        _w.Engine.RunFrames(30);
        Assert.Equal(steps, _w.Engine.Physics.StepCount);
        // The tolerance leaves room for the tiny fall during the one frame before time stopped.
        Assert.Equal(50f, box.Transform.Position.Y, 0.1f);

        _w.Engine.Clock.TimeScale = 1f;
        // Two seconds arrive in a single frame, but only MaxStepsPerFrame steps are taken; the
        // rest of the time is not caught up in that frame.
        _w.Engine.Tick(2f);
        Assert.Equal(steps + _w.Engine.Physics.MaxStepsPerFrame, _w.Engine.Physics.StepCount);
    }

    [Fact]
    public void A_two_second_stall_does_not_make_bodies_fly()
    {
        var bricks = _w.Column(0, 0, 10, new Vector3(0.4f, 0.25f, 0.2f));
        var ball = _w.Sphere("ball", new Vector3(3, 0.3f, 0), 0.3f, mass: 3f);
        // The column and the ball settle first, so any speed found later stems from the stall.
        _w.Engine.RunSeconds(1f);

        _w.Engine.Tick(2f);
        _w.Engine.RunSeconds(1f);

        foreach (var b in bricks.Append(ball))
        {
            Assert.True(b.GetComponent<Rigidbody>()!.Velocity.Length() < 0.5f, $"{b.Name} moves at {b.GetComponent<Rigidbody>()!.Velocity}");
            // The top brick's centre belongs near 0.25 × 9.5 = 2.375, so 3 leaves some room, while
            // a brick thrown upwards or pushed through the ground falls outside.
            Assert.InRange(b.Transform.Position.Y, 0f, 3f);
        }
    }

    [Fact]
    public void Ten_bricks_stacked_stay_standing_at_rest()
    {
        var size = new Vector3(0.4f, 0.25f, 0.2f);
        var bricks = _w.Column(0, 0, 10, size);
        _w.Engine.RunSeconds(5f);

        for (var i = 0; i < bricks.Count; i++)
        {
            // Sinking adds up with height, so the lower bound widens by 0.011 a brick: the first
            // may sit from 0.114 to 0.135 around its 0.125, the tenth from 2.265 to 2.385 around
            // its 2.375.
            var p = bricks[i].Transform.Position;
            Assert.InRange(p.X, -0.03f, 0.03f);
            // Each resting contact may sink by the solver's allowed penetration (1 cm).
            Assert.InRange(p.Y, size.Y * (i + 0.5f) - 0.011f * (i + 1), size.Y * (i + 0.5f) + 0.01f);
        }
        Assert.All(bricks, b => Assert.True(b.GetComponent<Rigidbody>()!.IsSleeping));
    }

    [Fact]
    public void A_body_hit_at_speed_gets_one_collision_contact_on_each_party()
    {
        // In the air, so the two fly on together after the hit and nothing brings them back to touch again.
        var target = _w.Box("target", new Vector3(0, 5, 0), Vector3.One, mass: 2f);
        target.GetComponent<Rigidbody>()!.UseGravity = false;
        var targetLog = target.AddComponent<ContactLog>();
        var ball = _w.Sphere("ball", new Vector3(-6, 5, 0), 0.5f, mass: 1f);
        ball.GetComponent<Rigidbody>()!.UseGravity = false;
        var ballLog = ball.AddComponent<ContactLog>();
        // Both bodies are in the simulation before the shot, so the speed is given to a body that
        // is already being stepped.
        _w.Engine.RunFrames(2);
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(25, 0, 0);

        _w.Engine.RunSeconds(2f);

        Assert.Equal(1, targetLog.CollisionsWith("ball"));
        Assert.Equal(1, ballLog.CollisionsWith("target"));
        var hit = ballLog.Collisions.Single(c => c.SceneObject.Name == "target");
        // The ball flies towards +X, so in its own log the normal points from the target back to
        // it, towards -X.
        Assert.True(hit.Normal.X < -0.5f, $"normal {hit.Normal} should point back at the ball");
        // This is the speed at impact, close to the 25 the ball was given; after the hit the two
        // part far more slowly.
        Assert.True(hit.RelativeVelocity.X > 20f);
        Assert.True(target.Transform.Position.X > 0.5f, "the target was pushed");
    }

    [Fact]
    public void Resting_on_the_ground_raises_one_contact_not_one_per_frame()
    {
        var box = _w.Box("box", new Vector3(0, 1, 0), Vector3.One);
        var log = box.AddComponent<ContactLog>();
        var groundLog = _w.Ground.AddComponent<ContactLog>();
        _w.Engine.RunSeconds(3f);

        // In three seconds the touch lasts for well over a hundred frames, so a contact raised per
        // frame would show up at once.
        Assert.Equal(1, log.CollisionsWith("Ground"));
        Assert.Equal(1, groundLog.CollisionsWith("box"));
    }

    [Fact]
    public void A_trigger_reports_one_contact_on_entry_to_both_parties_and_does_not_push()
    {
        var gate = _w.Box("gate", new Vector3(0, 1, 0), new Vector3(2, 2, 2), kind: BodyKind.Static, trigger: true);
        var gateLog = gate.AddComponent<ContactLog>();
        var ball = _w.Sphere("ball", new Vector3(-6, 0.5f, 0), 0.5f);
        var ballLog = ball.AddComponent<ContactLog>();
        _w.Engine.RunFrames(2);
        // The ball has 4.5 m to go before its edge meets the gate's side at x = -1, about 0.75 s
        // at full speed, so entry falls within the first run.
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(6, 0, 0);

        _w.Engine.RunSeconds(1.2f);
        Assert.Equal(["ball"], gateLog.Triggers);
        Assert.Equal(["gate"], ballLog.Triggers);

        // The second run carries the ball out on the far side; leaving must add no entry.
        _w.Engine.RunSeconds(2f);
        Assert.Equal(["ball"], gateLog.Triggers);
        Assert.True(ball.Transform.Position.X > 2f, "the ball passed through");
        Assert.DoesNotContain(ballLog.Collisions, c => c.SceneObject.Name == "gate");
    }

    [Fact]
    public void A_trigger_shown_again_over_a_body_reports_a_new_entry()
    {
        var gate = _w.Box("gate", new Vector3(0, 1, 0), new Vector3(3, 2, 3), kind: BodyKind.Static, trigger: true);
        var log = gate.AddComponent<ContactLog>();
        _w.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        _w.Engine.RunSeconds(1f);
        Assert.Single(log.Triggers);

        // Deactivating the gate forgets the touch. The crate never moves, so the second entry
        // comes only from the gate being shown again.
        gate.SetActive(false);
        _w.Engine.RunSeconds(0.5f);
        gate.SetActive(true);
        _w.Engine.RunSeconds(0.5f);
        Assert.Equal(2, log.Triggers.Count);
    }

    [Fact]
    public void Destroying_or_disabling_removes_the_body_from_the_world()
    {
        var box = _w.Box("box", new Vector3(0, 0.5f, 0), Vector3.One);
        _w.Engine.RunFrames(2);
        var bodies = _w.Engine.Physics.BodyCount;
        Assert.True(_w.Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, out var hit));
        Assert.Equal("box", hit.SceneObject.Name);

        box.GetComponent<BoxCollider>()!.Enabled = false;
        // No frame runs in between: a disabled collider is gone from ray casts and from the body
        // count at once. Enabling and destroying are checked after a frame.
        Assert.True(_w.Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, out hit));
        Assert.Equal("Ground", hit.SceneObject.Name);
        Assert.Equal(bodies - 1, _w.Engine.Physics.BodyCount);

        box.GetComponent<BoxCollider>()!.Enabled = true;
        _w.Engine.RunFrames(1);
        Assert.Equal(bodies, _w.Engine.Physics.BodyCount);
        box.Destroy();
        _w.Engine.RunFrames(1);
        Assert.Equal(bodies - 1, _w.Engine.Physics.BodyCount);
    }

    [Fact]
    public void Ray_casts_skip_triggers_and_the_ignored_object_and_report_the_distance()
    {
        _w.Box("gate", new Vector3(0, 3, 0), new Vector3(2, 1, 2), kind: BodyKind.Static, trigger: true);
        var car = _w.Box("car", new Vector3(0, 1, 0), Vector3.One);
        _w.Engine.RunFrames(1);

        // The ray goes through the trigger at y = 3 and stops at the car's top, y = 1.5, which
        // makes the distance 10 - 1.5 = 8.5.
        Assert.True(_w.Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20, out var hit));
        Assert.Equal("car", hit.SceneObject.Name);
        Assert.Equal(8.5f, hit.Distance, 0.05f);
        Assert.Equal(1f, hit.Normal.Y, 0.01f);

        // This ray starts inside the car, so it can reach the ground only because the car is
        // ignored.
        Assert.True(_w.Engine.Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitY, 20, out hit, ignore: car));
        Assert.Equal("Ground", hit.SceneObject.Name);
        Assert.False(_w.Engine.Physics.Raycast(new Vector3(0, 10, 0), Vector3.UnitY, 20, out _));

        // From inside a box: a hit at once, with a usable normal (no NaN downstream).
        Assert.True(_w.Engine.Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitY, 20, out hit));
        Assert.Equal("car", hit.SceneObject.Name);
        Assert.Equal(0f, hit.Distance, 0.001f);
        Assert.Equal(Vector3.UnitY, hit.Normal);
    }

    [Fact]
    public void Static_and_kinematic_bodies_follow_their_transform_and_dynamic_ones_write_back()
    {
        var wall = _w.Box("wall", new Vector3(0, 1, 0), new Vector3(1, 2, 1), kind: BodyKind.Static);
        var lift = _w.Box("lift", new Vector3(5, 1, 0), new Vector3(1, 0.2f, 1), kind: BodyKind.Kinematic);
        _w.Engine.RunFrames(1);

        wall.Transform.Position = new Vector3(10, 1, 0);
        lift.Transform.Position = new Vector3(5, 4, 0);
        _w.Engine.RunFrames(1);
        Assert.True(_w.Engine.Physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, 10, out var hit));
        Assert.Equal("wall", hit.SceneObject.Name);
        Assert.True(_w.Engine.Physics.Raycast(new Vector3(5, 9, 0), -Vector3.UnitY, 10, out hit));
        Assert.Equal("lift", hit.SceneObject.Name);
        // Gravity does not pull a kinematic body: the lift stays at the height it was given.
        Assert.Equal(4f, lift.Transform.Position.Y, 0.01f);

        var crate = _w.Box("crate", new Vector3(-5, 0.5f, 0), Vector3.One);
        crate.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 3);
        _w.Engine.RunSeconds(0.5f);
        // Only the velocity was set, so a changed transform shows that the simulation wrote the
        // new position back.
        Assert.True(crate.Transform.Position.Z > 0.5f);
    }

    [Fact]
    public void Several_colliders_on_one_body_make_one_compound_shape()
    {
        var dumbbell = new SceneObject("dumbbell", _w.Engine.ActiveScene);
        dumbbell.Transform.Position = new Vector3(0, 2, 0);
        dumbbell.AddComponent(new Rigidbody { Mass = 4f });
        dumbbell.AddComponent(new BoxCollider { Size = new Vector3(0.2f, 0.2f, 2f) });
        dumbbell.AddComponent(new SphereCollider { Radius = 0.4f, Center = new Vector3(0, 0, 1) });
        // The child has a collider but no Rigidbody of its own, so its sphere becomes part of the
        // parent's body.
        var child = dumbbell.CreateChild("end", new Vector3(0, 0, -1));
        child.AddComponent(new SphereCollider { Radius = 0.4f });
        _w.Engine.RunSeconds(3f);

        // The ground and the dumbbell: the child adds no third body.
        Assert.Equal(1 + 1, _w.Engine.Physics.BodyCount);
        // It lies on both end spheres, so its centre is one radius, 0.4, above the ground. Without
        // the child's sphere that end would drop.
        Assert.Equal(0.4f, dumbbell.Transform.Position.Y, 0.05f);
        Assert.Equal(-1f, child.Transform.Position.Z, 0.05f);
    }

    [Fact]
    public void Forces_and_impulses_move_a_dynamic_body()
    {
        var puck = _w.Box("puck", new Vector3(0, 5, 0), Vector3.One, mass: 2f);
        var rb = puck.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        _w.Engine.RunFrames(1);
        rb.AddImpulse(new Vector3(4, 0, 0));
        _w.Engine.RunFrames(1);
        // An impulse changes speed by impulse over mass: 4 / 2 = 2 m/s.
        Assert.Equal(2f, rb.Velocity.X, 0.05f);

        for (var i = 0; i < 60; i++)
        {
            // A force lasts for one frame, so it is given again before each tick. 2 N on 2 kg is 1
            // m/s², which over 60 frames makes 1 m/s.
            rb.AddForce(new Vector3(0, 0, 2));
            _w.Engine.Tick(1 / 60f);
        }
        Assert.Equal(1f, rb.Velocity.Z, 0.05f);
    }

    [Fact]
    public void Touches_that_begin_in_the_same_step_arrive_in_the_order_the_bodies_were_made()
    {
        // The narrow phase meets pairs in a per-process hashed order; the game must not see that order.
        var groundLog = _w.Ground.AddComponent<ContactLog>();
        var names = Enumerable.Range(0, 8).Select(i => $"box{i}").ToList();
        // Equal heights make all the boxes land in the same step, and gaps of 3 m keep them from
        // touching each other. ToList matters: it creates the boxes now, in name order, rather
        // than when the logs are first read.
        var logs = names.Select((n, i) => _w.Box(n, new Vector3(i * 3f, 2f, (i % 3) * 3f), Vector3.One).AddComponent<ContactLog>()).ToList();
        _w.Engine.RunSeconds(2f);

        Assert.Equal(names, groundLog.Collisions.Select(c => c.SceneObject.Name));
        Assert.All(logs, l => Assert.Equal(["Ground"], l.Collisions.Select(c => c.SceneObject.Name)));
    }
}
