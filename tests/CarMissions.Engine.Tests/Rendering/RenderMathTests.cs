/*
 * Pins down the conventions that the renderer's matrices follow and the layout in which an
 * instance is packed for the shader. The camera looks along its local +Z with +X to the right, and
 * depth runs from -1 at the near plane to 1 at the far plane. The packing tests rebuild what the
 * shader computes from the packed matrix and compare it with the plain world transform, then check
 * that unpacking gives the same values back.
 */
using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Engine.Tests.Rendering;

public class RenderMathTests
{
    /// <summary>
    /// Vectors are rows here, so the view comes before the projection in the product. The division
    /// by W turns clip coordinates into screen ones, and is only meaningful for a point with a
    /// positive W.
    /// </summary>
    private static Vector3 Ndc(Vector3 world, Vector3 eye, Quaternion rotation)
    {
        var vp = RenderMath.View(eye, rotation) * RenderMath.Perspective(60, 16f / 9, 0.1f, 500);
        var clip = RenderMath.ToClip(world, vp);
        Assert.True(clip.W > 0, "point should be in front of the camera");
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void Camera_right_is_screen_right_and_camera_up_is_screen_up(float yaw)
    {
        // The 15 degrees of pitch keep the camera's up apart from the world's, so a view that
        // ignored the rotation would fail.
        var rot = MathUtil.FromEulerDegrees(new Vector3(15, yaw, 0));
        var eye = new Vector3(3, 2, -7);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);

        var centre = Ndc(eye + fwd * 10, eye, rot);
        Assert.Equal(0, centre.X, 4);
        Assert.Equal(0, centre.Y, 4);
        Assert.InRange(centre.Z, -1f, 1f);
        Assert.True(Ndc(eye + fwd * 10 + right * 2, eye, rot).X > 0.1f);
        Assert.True(Ndc(eye + fwd * 10 + up * 2, eye, rot).Y > 0.1f);
    }

    [Fact]
    public void Depth_runs_from_near_to_far_and_behind_is_clipped()
    {
        var vp = RenderMath.View(Vector3.Zero, Quaternion.Identity) * RenderMath.Perspective(60, 1, 0.5f, 100);
        var near = RenderMath.ToClip(new Vector3(0, 0, 0.5f), vp);
        var far = RenderMath.ToClip(new Vector3(0, 0, 100), vp);
        Assert.Equal(-1, near.Z / near.W, 4);
        Assert.Equal(1, far.Z / far.W, 4);
        Assert.True(RenderMath.ToClip(new Vector3(0, 0, -5), vp).W < 0);
    }

    [Fact]
    public void Packed_instance_reads_back_in_the_shader_as_the_world_matrix_and_colour()
    {
        // Uneven scale, rotation and translation together leave hardly any equal entries, so a
        // transposed or swapped element changes the result.
        var world = Matrix4x4.CreateScale(2, 0.5f, 3) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.2f, -0.1f) * Matrix4x4.CreateTranslation(10, 1, -4);
        var gpu = RenderMath.PackInstance(world, new Color(255, 128, 0, 51), emissive: true);

        // raylib uploads M11, M21, M31, M41 as the shader's first column, and so on.
        Vector4 Col(int c) => c switch
        {
            0 => new(gpu.M11, gpu.M21, gpu.M31, gpu.M41),
            1 => new(gpu.M12, gpu.M22, gpu.M32, gpu.M42),
            2 => new(gpu.M13, gpu.M23, gpu.M33, gpu.M43),
            _ => new(gpu.M14, gpu.M24, gpu.M34, gpu.M44),
        };
        // The colour takes the fourth component of each column, and glow adds 2 to the alpha: 51 /
        // 255 = 0.2 becomes 2.2. Alpha alone reaches at most 1, so 1.5 separates the two cases.
        var flags = Col(3).W;
        Assert.True(flags > 1.5f);
        var colour = new Vector4(Col(0).W, Col(1).W, Col(2).W, flags - 2);
        Assert.True(Vector4.Distance(new Vector4(1, 128 / 255f, 0, 0.2f), colour) < 1e-5f, $"colour {colour}");

        var v = new Vector3(0.3f, -0.5f, 0.25f);
        // The matrix product as the shader does it, written out: three axis columns weighted by
        // the vertex, plus the translation column.
        var shaderWorld = Col(0).AsVector3() * v.X + Col(1).AsVector3() * v.Y + Col(2).AsVector3() * v.Z + Col(3).AsVector3();
        Assert.True(Vector3.Distance(Vector3.Transform(v, world), shaderWorld) < 1e-4f);

        var (back, color, emissive) = RenderMath.UnpackInstance(gpu);
        Assert.True(emissive);
        Assert.Equal(0.2f, color.W, 4);
        Assert.True(Vector3.Distance(Vector3.Transform(v, world), Vector3.Transform(v, back)) < 1e-4f);
    }

    [Fact]
    public void Opaque_instance_without_glow_keeps_flags_below_the_glow_mark()
    {
        // White has alpha 1, the highest value without glow, so this is the case closest to being
        // mistaken for a glowing one.
        var (_, color, emissive) = RenderMath.UnpackInstance(RenderMath.PackInstance(Matrix4x4.Identity, Color.White, false));
        Assert.False(emissive);
        Assert.Equal(Vector4.One, color);
    }
}
