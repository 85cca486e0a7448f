using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Engine.Tests.Rendering;

public class ShadowViewTests
{
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));

    private static ShadowView At(Vector3 eye, float step = 2f, Vector3? sun = null) =>
        ShadowView.For(new ViewSettings(eye, Quaternion.Identity, 60, 16f / 9, 0.1f, 600), sun ?? Sun, 32f, step);

    [Fact]
    public void The_box_stays_put_within_a_step_and_follows_the_camera_past_it()
    {
        // The camera a hair from where it starts leaves the cached map valid; a step and a half does not.
        var start = new Vector3(3.3f, 1.5f, 7.1f);
        var first = At(start);
        Assert.Equal(first, At(start + new Vector3(0.05f, 0, 0.05f)));
        var moved = At(start + new Vector3(3f, 0, 0));
        Assert.NotEqual(first, moved);
        Assert.True(Vector3.Distance(first.Centre, moved.Centre) is > 1.5f and < 4.5f);

        // Whatever the step, the box's centre is never more than a step's diagonal from the point ahead of the camera.
        var ahead = start + Vector3.UnitZ * (32f * 0.6f);
        ahead.Y = 0;
        Assert.True(Vector3.Distance(first.Centre, ahead) <= 2f * MathF.Sqrt(3) / 2 + 1e-3f);
        Assert.True(Vector3.Distance(At(start, step: 1f / 16).Centre, ahead) <= 0.06f);

        // A turned sun is another view.
        Assert.NotEqual(first, At(start, sun: Vector3.Normalize(new Vector3(-0.5f, -1f, -0.3f))));
    }

    [Fact]
    public void The_box_holds_the_point_ahead_of_the_camera_in_the_middle_of_the_map()
    {
        var eye = new Vector3(10, 2, -4);
        var view = At(eye, step: 1f / 32);
        var ahead = eye + Vector3.UnitZ * (32f * 0.6f);
        ahead.Y = 0;
        var clip = RenderMath.ToClip(ahead, view.LightViewProj);
        Assert.InRange(clip.X / clip.W, -0.01f, 0.01f);
        Assert.InRange(clip.Y / clip.W, -0.01f, 0.01f);
        Assert.InRange(clip.Z / clip.W, -1f, 1f);
    }
}
