/*
 * Checks how CameraRotation circles its target under idle motion, pointer, key and stick input.
 * The constructor puts the camera 10 units behind the target at the same height and runs one
 * frame, so each test starts with one idle step of -4 degrees already taken, and the expected
 * turns build on that. Tests feed input frame by frame and read the result back as angles computed
 * from the camera's offset, not from the component's own state.
 */
using System.Numerics;
using CarMissions.Engine;
using CarMissions.Game.Tests.Menus;
using CarMissions.Vehicles;

namespace CarMissions.Game.Tests.Cameras;

public sealed class CameraRotationTests : GameTestKit
{
    private readonly CameraRotation _orbit;
    private readonly SceneObject _target;

    public CameraRotationTests()
    {
        Engine.NewEmptyScene();
        _target = new SceneObject("Target", Engine.ActiveScene);
        _target.Transform.Position = new Vector3(2, 1, 3);
        var cam = new SceneObject("Camera", Engine.ActiveScene);
        cam.Transform.Position = new Vector3(2, 1, -7);
        _orbit = cam.AddComponent(new CameraRotation { target = _target.Transform });
        // One pixel of pointer movement is one unit of the pointer axes here.
        Engine.Input.PointerAxisScale = 1f;
        Engine.RunFrames(1);
    }

    private Vector3 Offset => _orbit.Transform.Position - _target.Transform.Position;

    private void Frame(float x = 0, float y = 0)
    {
        // The pointer stays at one point and only its movement varies. The movement counts for a
        // single frame: tests that run more frames afterwards expect no further turn.
        Engine.Input.SetMouse(new Vector2(640, 360), new Vector2(x, y), 0);
        Engine.RunFrames(1);
    }

    /// <summary>The turn of the camera around the target, degrees, 0 when behind it along -Z.</summary>
    private float Turn => MathF.Atan2(-Offset.X, -Offset.Z) * MathUtil.Rad2Deg;

    /// <summary>
    /// The arcsine of height difference over distance, in degrees: 0 level with the target,
    /// positive above it.
    /// </summary>
    private float Tilt => MathF.Asin(Offset.Y / Offset.Length()) * MathUtil.Rad2Deg;

    /// <summary>
    /// The dot product of two unit directions is the cosine of the angle between them, so 0.9999
    /// allows an error of about 0.8 degrees.
    /// </summary>
    private bool FacesTarget => Vector3.Dot(Vector3.Normalize(-Offset), _orbit.Transform.Forward) > 0.9999f;

    [Fact]
    public void Without_input_the_idle_orbit_turns_by_its_speed_every_frame_facing_the_target()
    {
        // The first frame already ran one idle step.
        Assert.Equal(-4f, Turn, 3);
        // Nine more steps of -4 make ten in all, hence -40. The distance must stay at 10, since
        // the orbit changes the angle alone.
        Engine.RunFrames(9);
        Assert.Equal(-40f, Turn, 3);
        Assert.Equal(10f, Offset.Length(), 3);
        Assert.True(FacesTarget);
    }

    [Fact]
    public void A_horizontal_pointer_move_of_a_half_turns_18_degrees_and_stops_the_idle_orbit()
    {
        var before = -4f;
        Frame(x: 0.5f);
        // Half a unit gives 18 degrees, so -4 becomes 14. The 30 frames that follow would take off
        // another 120 degrees if the idle orbit were still running.
        Assert.Equal(before + 18f, Turn, 3);
        Assert.True(_orbit.StoppedByDrag);
        Engine.RunFrames(30);
        Assert.Equal(before + 18f, Turn, 3);
        Assert.True(FacesTarget);
    }

    [Fact]
    public void A_vertical_drag_tilts_with_no_turn_and_a_horizontal_one_turns_with_no_tilt()
    {
        Frame(x: 0.5f);
        Frame(x: 0.5f);
        // Two half moves on top of the first idle step: -4 + 18 + 18 = 32.
        Assert.Equal(32f, Turn, 3);

        // A vertical move shows the camera at turn 0, tilted 6 degrees per half unit, but the turn
        // of 32 is remembered: the next horizontal move lands on 32 + 18 = 50 with the tilt back
        // at 0. The absolute value leaves the direction of the tilt open.
        Frame(y: 0.5f);
        Assert.Equal(0f, Turn, 3);
        Assert.Equal(6f, MathF.Abs(Tilt), 3);
        Frame(y: 0.5f);
        Assert.Equal(12f, MathF.Abs(Tilt), 3);

        Frame(x: 0.5f);
        Assert.Equal(50f, Turn, 3);
        Assert.Equal(0f, Tilt, 3);
        Assert.True(FacesTarget);
    }

    [Fact]
    public void The_orbit_reads_the_pointer_axes_whatever_the_rig_hook_answers()
    {
        // A rig provider that lets nothing through (no button held) must not hide a plain mouse move.
        Engine.CameraRigInput.GetAxis = _ => 0f;
        Frame(x: 0.5f);
        Assert.True(_orbit.StoppedByDrag);
        Assert.Equal(-4f + 18f, Turn, 3);
    }

    [Theory]
    // The right stick and the J key turn it at the same steady rate; either way the idle orbit stops.
    [InlineData(true, 12f)]
    [InlineData(false, -12f)]
    public void The_look_actions_turn_the_orbit_and_stop_the_idle_turn(bool stickRight, float step)
    {
        var pad = Engine.Input.Gamepad;
        if (stickRight)
        {
            pad.Connected = true;
            pad.RightStick = new Vector2(1, 0);
        }
        else
        {
            Engine.Input.SetKey(Key.J, true);
        }
        // Two frames at 12 degrees each: -4 + 24 = 20 for the stick, -4 - 24 = -28 for the key.
        Engine.RunFrames(2);
        Assert.Equal(-4f + 2 * step, Turn, 3);
        Assert.True(_orbit.StoppedByDrag);

        // Both inputs are cleared whichever one was used. The turn must then hold for five frames,
        // which shows that the idle orbit does not resume after release.
        pad.RightStick = Vector2.Zero;
        Engine.Input.SetKey(Key.J, false);
        Engine.RunFrames(5);
        Assert.Equal(-4f + 2 * step, Turn, 3);
        Assert.True(FacesTarget);
    }

    [Fact]
    public void The_right_stick_pushed_up_tilts_the_orbit()
    {
        Engine.Input.Gamepad.Connected = true;
        Engine.Input.Gamepad.RightStick = new Vector2(0, 1);
        Engine.RunFrames(1);
        // One frame of full stick tilts by 4 degrees; as with the pointer, the sign is not
        // checked.
        Assert.Equal(4f, MathF.Abs(Tilt), 3);
    }
}
