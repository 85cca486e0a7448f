using System.Numerics;

namespace CarMissions.Engine;

/// <summary>
/// Matrices for the GPU. The engine's transforms are System.Numerics row-vector matrices in a
/// left-handed world (x right, y up, +z forward); OpenGL wants column vectors and a camera that
/// looks down -z. Every matrix here stays row-vector until <see cref="ToGpu"/> transposes it.
/// </summary>
public static class RenderMath
{
    /// <summary>The layout raylib uploads as-is: its fields m0, m4, ... sit where Matrix4x4 keeps M11, M12, ...</summary>
    public static Matrix4x4 ToGpu(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    /// <summary>
    /// World to eye space for a camera at <paramref name="position"/> turned by <paramref name="rotation"/>:
    /// the camera's right maps to +x, up to +y and forward to -z. The z flip mirrors the
    /// left-handed world, so on screen outward faces wind clockwise.
    /// </summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var camera = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(camera, out var worldToCamera);
        return worldToCamera * Matrix4x4.CreateScale(1, 1, -1);
    }

    /// <summary>OpenGL perspective (depth -1..1) with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(Math.Clamp(fovYDegrees, 1f, 179f) * MathUtil.Deg2Rad / 2f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>OpenGL orthographic box centred on the eye axis (the sun's shadow camera).</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far) =>
        new(
            1 / halfWidth, 0, 0, 0,
            0, 1 / halfHeight, 0, 0,
            0, 0, -2 / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);

    /// <summary>
    /// One instance for the instanced shader: the world matrix, with the colour smuggled into the
    /// column that an affine matrix leaves at (0, 0, 0, 1): rgb in M14, M24, M34 and in M44 the
    /// alpha plus 2 when the object glows. The shader reads them back and restores the column.
    /// </summary>
    public static Matrix4x4 PackInstance(Matrix4x4 world, Color color, bool emissive)
    {
        world.M14 = color.R / 255f;
        world.M24 = color.G / 255f;
        world.M34 = color.B / 255f;
        world.M44 = color.A / 255f + (emissive ? 2f : 0f);
        return ToGpu(world);
    }

    /// <summary>What the shader does with a packed instance: the world matrix, colour and glow back.</summary>
    public static (Matrix4x4 World, Vector4 Color, bool Emissive) UnpackInstance(Matrix4x4 gpu)
    {
        var m = Matrix4x4.Transpose(gpu);
        var flags = m.M44;
        var emissive = flags > 1.5f;
        var color = new Vector4(m.M14, m.M24, m.M34, emissive ? flags - 2f : flags);
        m.M14 = m.M24 = m.M34 = 0;
        m.M44 = 1;
        return (m, color, emissive);
    }

    /// <summary>Clip-space position of a world point (row-vector view-projection).</summary>
    public static Vector4 ToClip(Vector3 world, Matrix4x4 viewProjection) => Vector4.Transform(new Vector4(world, 1), viewProjection);

    /// <summary>Largest axis scale of a world matrix, to grow a mesh's bounding radius.</summary>
    public static float MaxScale(in Matrix4x4 m)
    {
        var x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        var y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        var z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }
}
