/*
 * Builds cars in three ways, a drivable one for each body style, a parked one from
 * CarBuilder.BuildParked and a bare CarController on an empty object, and checks what stands on
 * the track afterwards. Parts are found by the names of child objects, so renaming a part breaks
 * these tests. The physics runs for a while before heights are read, because a car first has to
 * settle on its springs or boxes.
 */
using System.Numerics;
using CarMissions.Engine;
using CarMissions.Vehicles;

namespace CarMissions.Vehicles.Tests;

public sealed class CarBuilderTests : IDisposable
{
    private readonly Track _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(BodyStyle.Hatchback)]
    [InlineData(BodyStyle.Pickup)]
    [InlineData(BodyStyle.Van)]
    [InlineData(BodyStyle.Super)]
    public void Every_style_builds_a_car_with_body_cabin_glass_lights_and_wheels_that_sits_on_its_springs(BodyStyle style)
    {
        var look = Track.Look with { Style = style };
        var car = _t.Car(look: look);
        var root = car.SceneObject;
        _t.Engine.RunSeconds(2f);

        foreach (var part in new[] { "Body", "Cabin", "Windscreen", "Front Bumper", "Rear Bumper", "Headlight L", "Taillight R" })
        {
            Assert.NotNull(root.FindChild(part)?.GetComponent<MeshRenderer>());
        }
        // The trailing space in the prefix matches names such as "Wheel FL"; only direct children
        // of the car are counted.
        Assert.Equal(4, root.Transform.Children.Count(c => c.SceneObject.Name.StartsWith("Wheel ", StringComparison.Ordinal)));
        Assert.Equal(4, car.WheelsOnGround);
        Assert.InRange(root.Transform.Position.Y, -0.03f, 0.03f);
        // The wheel visuals sit on the ground.
        var wheel = root.FindChild("Wheel FL")!;
        // A wheel that touches the ground has its centre one radius above it.
        Assert.Equal(car.Geometry.WheelRadius, wheel.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void Front_wheels_turn_with_the_steering_and_all_wheels_spin_with_speed()
    {
        var car = _t.Car();
        _t.Engine.RunSeconds(1f);
        _t.Hold(1f, 1f);
        _t.Engine.RunSeconds(0.5f);

        var front = car.SceneObject.FindChild("Wheel FL")!.Transform;
        var rear = car.SceneObject.FindChild("Wheel RL")!.Transform;
        // Spinning turns a wheel about its own X axis and leaves that axis where it is, so the Z
        // part of the turned axle shows steering alone. A value of 0.2 is about 11.5 degrees.
        var frontAxle = Vector3.Transform(Vector3.UnitX, front.LocalRotation);
        var rearAxle = Vector3.Transform(Vector3.UnitX, rear.LocalRotation);
        Assert.True(MathF.Abs(frontAxle.Z) > 0.2f, "front wheel steered");
        Assert.True(MathF.Abs(rearAxle.Z) < 0.01f, "rear wheel straight");
        // The rear axle is straight, so a rotation other than identity can only be spin.
        Assert.NotEqual(Quaternion.Identity, rear.LocalRotation);
    }

    [Fact]
    public void A_parked_car_is_a_solid_body_without_a_controller()
    {
        var parked = new SceneObject("Parked", _t.Engine.ActiveScene);
        var rb = CarBuilder.BuildParked(parked, Track.Look, mass: 800f);
        _t.Engine.RunSeconds(2f);

        Assert.Null(parked.GetComponent<CarController>());
        Assert.Equal(BodyKind.Dynamic, rb.Kind);
        Assert.InRange(parked.Transform.Position.Y, -0.02f, 0.02f);
        // The ray falls on the origin from above. Without collision shapes on the car it would
        // pass through and reach the ground.
        Assert.True(_t.Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, out var hit));
        Assert.Equal("Parked", hit.SceneObject.Name);
    }

    [Fact]
    public void A_bare_controller_gives_its_car_a_body_and_collision_boxes()
    {
        var root = new SceneObject("Bare", _t.Engine.ActiveScene);
        root.Transform.Position = new Vector3(0, 0.5f, 0);
        var car = root.AddComponent<CarController>();
        _t.Engine.RunSeconds(2f);

        Assert.NotNull(root.GetComponent<Rigidbody>());
        // Nothing but the controller was added, so the body and both boxes must come from it.
        Assert.Equal(2, root.GetComponents<BoxCollider>().Count());
        Assert.Equal(4, car.WheelsOnGround);
    }
}
