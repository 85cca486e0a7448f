/*
 * Checks LimitCameraRotation, which decides what Engine.CameraRigInput.GetAxis answers for mouse
 * and touch. The constructor builds a canvas split into a camera area and a plain panel, adds the
 * component and runs a frame so that its provider is in the hook. Tests set touches or mouse
 * state, run a frame when the camera finger has to be chosen or released, and then read axes
 * through the hook. The closing tests cover who owns the hook when the garage scene or the
 * component goes away.
 */
using System.Numerics;
using CarMissions.Engine;
using CarMissions.Game.Tests.Menus;
using CarMissions.Vehicles;

namespace CarMissions.Game.Tests.Cameras;

public sealed class LimitCameraRotationTests : GameTestKit
{
    /// <summary>
    /// One point in each half of the canvas: the first over the area tagged CameraControl, the
    /// second over the plain panel.
    /// </summary>
    private static readonly Vector2 OverCamera = new(1000, 300);
    private static readonly Vector2 OffCamera = new(200, 300);
    private readonly LimitCameraRotation _limit;

    public LimitCameraRotationTests()
    {
        Engine.NewEmptyScene();
        var canvas = UiKit.Canvas(Engine.ActiveScene);
        // The right half of the screen steers the camera; the left half is a plain panel.
        var area = canvas.CreateChild("CameraControlArea");
        area.AddComponent(new UiRect { AnchorMin = new Vector2(0.5f, 0), AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
        area.AddComponent(new Image { Color = Color.Clear });
        // Both halves carry an Image; the tag is set on this one alone.
        area.Tag = "CameraControl";
        var panel = canvas.CreateChild("Panel");
        panel.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0.5f, 1), SizeDelta = Vector2.Zero });
        panel.AddComponent(new Image());
        _limit = new SceneObject("CameraInput", Engine.ActiveScene).AddComponent<LimitCameraRotation>();
        Engine.RunFrames(1);
    }

    /// <summary>
    /// The hook computes its answer when asked, so a change to the input or to CanSwipe shows at
    /// once, without running a frame.
    /// </summary>
    private float Axis(string name) => Engine.CameraRigInput.GetAxis(name);

    /// <summary>
    /// Replaces the whole touch list and runs the frame in which the component updates its camera
    /// finger. Tests that call SetTouches alone do so to keep the finger chosen in the frame
    /// before.
    /// </summary>
    private void Touches(params Touch[] touches)
    {
        Engine.Input.SetTouches(touches);
        Engine.RunFrames(1);
    }

    private static Touch T(int finger, Vector2 at, TouchPhase phase, float dx = 0, float dy = 0) => new(finger, at, new Vector2(dx, dy), phase);

    [Fact]
    public void Without_touches_the_mouse_steers_only_while_the_left_button_is_held()
    {
        Engine.Input.SetMouse(OverCamera, new Vector2(30, -20), 0);
        Assert.Equal(0f, Axis("Mouse X"));
        Assert.Equal(0f, Axis("Mouse Y"));

        Engine.Input.SetMouseButton(0, true);
        // Compared with the engine's own axis rather than a fixed number, so the test does not
        // depend on the pointer scale. The check against 0 below keeps both sides from agreeing at
        // zero.
        Assert.Equal(Engine.Input.GetAxis("Mouse X"), Axis("Mouse X"));
        Assert.Equal(Engine.Input.GetAxis("Mouse Y"), Axis("Mouse Y"));
        Assert.NotEqual(0f, Axis("Mouse X"));

        // CanSwipe overrules the button, which is still held here.
        _limit.CanSwipe = false;
        Assert.Equal(0f, Axis("Mouse X"));
    }

    [Fact]
    public void A_touch_over_the_camera_area_steers_by_its_movement_over_the_sensitivity()
    {
        Touches(T(0, OverCamera, TouchPhase.Began));
        Assert.Equal(0, _limit.CameraFingerId);
        Assert.Contains("0", Log);

        // The movement is divided by 10: 25 gives 2.5 and -40 gives -4. No frame runs in between,
        // so the axis must come from the current touch list.
        Engine.Input.SetTouches([T(0, OverCamera, TouchPhase.Moved, 25, -40)]);
        Assert.Equal(2.5f, Axis("Mouse X"));
        Assert.Equal(-4f, Axis("Mouse Y"));

        _limit.CanSwipe = false;
        Assert.Equal(0f, Axis("Mouse X"));
    }

    [Fact]
    public void A_touch_that_begins_outside_leaves_the_camera_touch_unset_and_every_axis_zero()
    {
        Touches(T(0, OffCamera, TouchPhase.Began));
        // An id of -1 means that no finger steers the camera, so the movement set next must have
        // no effect.
        Assert.Equal(-1, _limit.CameraFingerId);
        Engine.Input.SetTouches([T(0, OffCamera, TouchPhase.Moved, 25, 40)]);
        Assert.Equal(0f, Axis("Mouse X"));
        Assert.Equal(0f, Axis("Mouse Y"));
        // With a touch down but no camera finger, even an unknown name answers 0 and logs nothing.
        // With no touches at all, the same name logs an error for each request.
        Assert.Equal(0f, Axis("Zoom"));
        Assert.DoesNotContain(Engine.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_first_touch_over_the_area_is_chosen_even_when_another_one_began()
    {
        // The touch that began is off the area and the one over it is merely stationary, yet
        // finger 0 is taken: a touch need not have begun in this frame to be chosen.
        Touches(T(0, OverCamera, TouchPhase.Stationary), T(1, OffCamera, TouchPhase.Began));
        Assert.Equal(0, _limit.CameraFingerId);
    }

    [Fact]
    public void An_ended_camera_touch_releases_it_and_the_next_touch_over_the_area_takes_over()
    {
        Touches(T(0, OffCamera, TouchPhase.Stationary), T(1, OverCamera, TouchPhase.Began));
        Assert.Equal(1, _limit.CameraFingerId);
        // A Canceled phase keeps the camera finger, while Ended resets it to -1. Only after that
        // can finger 0, now over the area, take its place.
        Touches(T(0, OffCamera, TouchPhase.Stationary), T(1, OverCamera, TouchPhase.Canceled));
        Assert.Equal(1, _limit.CameraFingerId);
        Touches(T(0, OffCamera, TouchPhase.Stationary), T(1, OverCamera, TouchPhase.Ended));
        Assert.Equal(-1, _limit.CameraFingerId);
        Touches(T(0, OverCamera, TouchPhase.Began, 10, 0));
        Assert.Equal(0, _limit.CameraFingerId);
    }

    [Fact]
    public void A_camera_touch_past_the_end_of_the_touch_list_gives_zero_and_is_dropped()
    {
        Touches(T(0, OffCamera, TouchPhase.Stationary), T(1, OverCamera, TouchPhase.Began));
        // The camera finger is still 1, but the list now has a single entry, so index 1 lies past
        // its end. The answer is 0 although the remaining touch moved over the camera area, and
        // the next frame sets the finger back to -1.
        Engine.Input.SetTouches([T(0, OverCamera, TouchPhase.Moved, 50, 50)]);
        Assert.Equal(0f, Axis("Mouse X"));
        Engine.RunFrames(1);
        Assert.Equal(-1, _limit.CameraFingerId);
    }

    [Theory]
    [InlineData("Zoom")]
    [InlineData("")]
    public void An_unknown_axis_gives_zero_and_one_error_per_request(string name)
    {
        Assert.Equal(0f, Axis(name));
        Assert.Equal(0f, Axis(name));
        var line = "Input <" + name + "> not recognized.";
        // Nothing suppresses repeats: asking twice for the same name must leave two identical
        // error lines.
        Assert.Equal(2, Engine.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Text == line));
    }

    [Fact]
    public void In_the_garage_moving_the_mouse_turns_the_orbit_camera_with_or_without_a_button()
    {
        Load(GameScenes.Garage);
        var orbit = Find<CameraRotation>();
        // The move is made with no button held, when the garage's hook would answer 0, so the
        // orbit must be reading the pointer by another way.
        Engine.Input.SetMouse(new Vector2(640, 360), new Vector2(40, 0), 0);
        Engine.RunFrames(1);
        Assert.True(orbit.StoppedByDrag);
    }

    [Fact]
    public void Leaving_the_garage_puts_the_engine_axes_back_into_the_rig_hook()
    {
        Load(GameScenes.Garage);
        Load(GameScenes.MainMenu);
        // No button held: the garage's provider would answer 0 here.
        Engine.Input.SetMouse(new Vector2(640, 360), new Vector2(40, 0), 0);
        Assert.Equal(Engine.Input.GetAxis("Mouse X"), Engine.CameraRigInput.GetAxis("Mouse X"));
        // Rules out the case where the equality above holds only because both sides are 0.
        Assert.NotEqual(0f, Engine.CameraRigInput.GetAxis("Mouse X"));
    }

    [Fact]
    public void A_provider_installed_after_the_garage_one_stays_when_the_garage_goes()
    {
        Func<string, float> other = _ => 7f;
        Engine.CameraRigInput.GetAxis = other;
        // The component goes while another provider sits in the hook. It may put the engine axes
        // back only in place of its own provider, so the answer must stay 7.
        Engine.Destroy(_limit.SceneObject);
        Engine.RunFrames(1);
        Assert.Equal(7f, Engine.CameraRigInput.GetAxis("Mouse X"));
    }
}
