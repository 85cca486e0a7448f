/*
 * Places a ChaseCamera or a CameraRig in the engine of a Track, runs frames and compares
 * positions. The chase tests put a car on the track first, then the camera, then any obstacles,
 * and either let it settle or check each frame. The car starts out facing +Z, so behind it means a
 * smaller Z. The rig tests need no car: they feed mouse movement through the hook or the engine's
 * input and read back yaw, pitch and position.
 */
using System.Numerics;
using CarMissions.Engine;
using CarMissions.Vehicles;

namespace CarMissions.Vehicles.Tests;

public sealed class CameraTests : IDisposable
{
    private readonly Track _t = new();

        public void Dispose()
    {
        _t.Dispose();
    }

    /// <summary>
    /// Sets no Target, so callers put the car on the track beforehand and the camera has to find
    /// it.
    /// </summary>
    private ChaseCamera Chase()
    {
        var cam = new SceneObject("MainCamera", _t.Engine.ActiveScene);
        cam.AddComponent<Camera>();
        return cam.AddComponent<ChaseCamera>();
    }

    [Fact]
    public void The_chase_camera_settles_behind_and_above_the_car_and_follows_its_turns()
    {
        var car = _t.Car(at: new Vector3(0, 0.3f, 0));
        var chase = Chase();
        Assert.Same(chase, ChaseCamera.Active);
        _t.Engine.RunSeconds(2f);

        var cam = chase.Transform.Position;
        var carPos = car.Transform.Position;
        Assert.Equal(carPos.Z - chase.Distance, cam.Z, 0.2f);
        Assert.Equal(carPos.Y + chase.Height, cam.Y, 0.2f);
        // A dot product above 0.9 allows about 25 degrees between the view and +Z, which leaves
        // room for looking down at the car.
        Assert.True(Vector3.Dot(chase.Transform.Forward, Vector3.UnitZ) > 0.9f, "looks at the car");

        chase.Distance = 9f;
        chase.Height = 3f;
        _t.Hold(1f, 1f);
        _t.Engine.RunSeconds(4f);
        _t.Hold(0f);
        _t.Engine.RunSeconds(3f);
        // After the turn the car no longer faces +Z, so the expected place is worked out from its
        // own heading, with height removed. A camera that stayed behind in world axes would fail
        // here.
        var behind = car.Transform.Position - new Vector3(car.Transform.Forward.X, 0, car.Transform.Forward.Z) * 9f;
        var off = Vector3.Distance(new Vector3(behind.X, 0, behind.Z), chase.Transform.Position with { Y = 0 });
        Assert.True(off < 1f, $"{off} m off: camera {chase.Transform.Position}, car {car.Transform.Position} facing {car.Transform.Forward}");
        Assert.Equal(car.Transform.Position.Y + 3f, chase.Transform.Position.Y, 0.3f);
    }

    [Fact]
    public void The_chase_camera_never_goes_below_the_ground()
    {
        _t.Car();
        var chase = Chase();
        // Asks for a place 4 below the car, which lies under the ground, so the camera has to
        // refuse the height it is given.
        chase.Height = -4f;
        _t.Engine.RunSeconds(1f);

        Assert.True(chase.Transform.Position.Y >= 0.39f, $"camera at {chase.Transform.Position.Y}");
    }

    /// <summary>
    /// The pole is 0.2 wide and centred at X 0.25, so it spans 0.15 to 0.35 and a ray along X 0
    /// passes it by 0.15.
    /// </summary>
    [Theory]
    [InlineData(20f, 0f)]    // a wall across the way
    [InlineData(0.2f, 0.25f)] // a thin pole just beside the line of sight, missed by a single ray
    public void The_chase_camera_pulls_in_before_something_solid_and_eases_back_out(float width, float side)
    {
        var car = _t.Car(at: new Vector3(0, 0.3f, 0));
        var chase = Chase();
        _t.Engine.RunSeconds(1f);
        // Behind the car, between it and where the camera wants to be, high enough to block the view.
        var wall = _t.Box("Wall", new Vector3(side, 4f, -5f), new Vector3(width, 8f, 0.4f));
        for (var i = 0; i < 120; i++)
        {
            chase.Distance = 9f;
            chase.Height = 3f;
            _t.Engine.RunFrames(1);
            // The wall is 0.4 deep and centred at Z -5, so its face towards the car is at -4.8.
            Assert.True(chase.Transform.Position.Z > -4.8f, $"camera at {chase.Transform.Position} is in or behind the wall");
        }
        // Pulling in must not write to the wished distance and height, or the camera could not
        // find its way back out.
        Assert.Equal(9f, chase.Distance);
        Assert.Equal(3f, chase.Height);

        wall.Destroy();
        // Only two frames pass, so a camera that snaps straight back to 9 is caught by the limit
        // of 6.
        _t.Engine.RunFrames(2);
        var justAfter = car.Transform.Position.Z - chase.Transform.Position.Z;
        Assert.True(justAfter < 6f, $"the camera jumped back out to {justAfter} m");
        for (var i = 0; i < 300; i++)
        {
            chase.Distance = 9f;
            _t.Engine.RunFrames(1);
        }
        Assert.Equal(9f, car.Transform.Position.Z - chase.Transform.Position.Z, 0.2f);
        // Positive infinity is the value of Reach when nothing limits the camera.
        Assert.True(float.IsPositiveInfinity(chase.Reach));
    }

    [Fact]
    public void The_chase_camera_pulls_in_before_a_tree_crown_that_has_no_collider()
    {
        var car = _t.Car(at: new Vector3(0, 0.3f, 0));
        var chase = Chase();
        chase.Distance = 9f;
        chase.Height = 3f;
        _t.Engine.RunSeconds(1f);
        // A crown over the line of sight behind the car; the physics has nothing there.
        var tree = new SceneObject("Tree", _t.Engine.ActiveScene);
        var crown = tree.AddComponent<ViewBlocker>();
        crown.Add(new Vector3(0.5f, 3.2f, -6f), 1.8f);
        // The ray runs from Y 8 down to Y 3 and would meet a solid crown at 3.2 + 1.8 = 5. That it
        // hits nothing proves that only the ViewBlocker can hold the camera in.
        Assert.False(_t.Engine.Physics.Raycast(new Vector3(0.5f, 8f, -6f), -Vector3.UnitY, 5f, out _));
        for (var i = 0; i < 60; i++)
        {
            _t.Engine.RunFrames(1);
            var cam = chase.Transform.Position;
            var inside = Vector3.Distance(cam, new Vector3(0.5f, 3.2f, -6f));
            // The crown's edge towards the car is at Z -6 + 1.8 = -4.2. Distance alone would also
            // pass a camera beyond the crown, hence the check on Z.
            Assert.True(cam.Z > -4.2f && inside > 1.8f, $"camera at {cam} is in or behind the crown");
        }
        Assert.Equal(9f, chase.Distance);

        tree.Destroy();
        _t.Engine.RunSeconds(5f);
        Assert.Equal(9f, car.Transform.Position.Z - chase.Transform.Position.Z, 0.2f);
    }

    [Fact]
    public void Reversing_past_posts_beside_the_line_of_sight_does_not_pump_the_camera_out_and_in()
    {
        var car = _t.Car(at: new Vector3(0, 0.3f, 0));
        var chase = Chase();
        chase.Distance = 9f;
        _t.Engine.RunSeconds(1f);
        // Thin posts a little aside, one every 4 m behind the car: each blocks the view for a moment only.
        for (var k = 0; k < 8; k++) _t.Box("Post" + k, new Vector3(1.1f, 3f, -6f - 4f * k), new Vector3(0.2f, 6f, 0.2f));
        _t.Hold(-1f, 0.15f);
        var last = car.Transform.Position.Z - chase.Transform.Position.Z;
        var worstOut = 0f;
        for (var i = 0; i < 240; i++)
        {
            _t.Engine.RunFrames(1);
            var gap = Vector3.Distance(car.Transform.Position with { Y = 0 }, chase.Transform.Position with { Y = 0 });
            // Only growth of the gap from one frame to the next counts. Gaps of 5.0, 4.0 and 4.1
            // give 0.1, as pulling in is negative and ignored.
            worstOut = MathF.Max(worstOut, gap - last);
            last = gap;
        }
        Assert.True(worstOut < 0.2f, $"the camera jumped {worstOut} m back out in one frame");
    }

    [Fact]
    public void The_chase_camera_moves_the_main_camera_when_it_sits_on_another_object()
    {
        var car = _t.Car();
        var cam = new SceneObject("MainCamera", _t.Engine.ActiveScene);
        cam.AddComponent<Camera>();
        // The component sits on Rig, but the object with the Camera must move; Rig itself has to
        // stay at the origin.
        var rig = new SceneObject("Rig", _t.Engine.ActiveScene).AddComponent(new ChaseCamera { Target = car.SceneObject });
        _t.Engine.RunFrames(2);

        Assert.True(cam.Transform.Position.Y > 1f);
        Assert.Equal(Vector3.Zero, rig.Transform.Position);
    }

    [Fact]
    public void The_rig_reads_its_axes_only_through_the_hook()
    {
        var asked = new List<string>();
        // Has to be in place before the frame runs. It records each name asked for and gives a
        // value to Mouse X alone.
        _t.Engine.CameraRigInput.GetAxis = name =>
        {
            asked.Add(name);
            return name == "Mouse X" ? 0.5f : 0f;
        };
        var cam = new SceneObject("RigCamera", _t.Engine.ActiveScene);
        cam.Transform.Position = new Vector3(0, 0, -8);
        var rig = cam.AddComponent(new CameraRig { PivotPoint = Vector3.Zero });
        // A mouse movement the rig must not see: had it read the engine's input directly, Pitch
        // would not stay at 0.
        _t.Engine.Input.SetMouse(Vector2.Zero, new Vector2(0, 10), 0);
        _t.Engine.RunFrames(1);

        Assert.Equal(6f, rig.Yaw, 0.01f);
        Assert.Equal(0f, rig.Pitch, 0.01f);
        Assert.Contains("Mouse X", asked);
        Assert.Contains("Mouse Y", asked);
        // The camera started 8 from the pivot, and orbiting must keep that distance.
        Assert.Equal(8f, cam.Transform.Position.Length(), 0.01f);
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(-cam.Transform.Position)) > 0.999f);
    }

    [Fact]
    public void The_rig_pans_its_pivot_and_without_a_provider_reads_the_engine_axes()
    {
        var pivot = new SceneObject("Pivot", _t.Engine.ActiveScene);
        var cam = new SceneObject("RigCamera", _t.Engine.ActiveScene);
        cam.Transform.Position = new Vector3(0, 4, -8);
        cam.AddComponent(new CameraRig { Pivot = pivot, Mode = CameraRigMode.Pan, Speed = 10f });
        // One frame passes before the mouse moves, so the shift checked below comes from the
        // second frame.
        _t.Engine.RunFrames(1);
        _t.Engine.Input.SetMouse(Vector2.Zero, new Vector2(0, -10), 0);
        _t.Engine.RunFrames(1);

        Assert.Equal(1f, pivot.Transform.Position.Z, 0.01f);
        // Camera and pivot both move by 1 along Z, which keeps the offset of (0, 4, -8) between
        // them.
        Assert.Equal(new Vector3(0, 4, -7), cam.Transform.Position, new Vector3Comparer(0.01f));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and equal values must share a hash code, so
        /// the hash cannot depend on the coordinates.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
