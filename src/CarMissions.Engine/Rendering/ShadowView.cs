using System.Numerics;

namespace CarMissions.Engine;

/// <summary>
/// The sun's view for the shadow map: an orthographic box around a point a little ahead of the
/// camera. The point moves in whole steps of the sun's own axes, so the box stays put (and a
/// cached map of the static town stays valid) until the camera has gone a step further; with a
/// step of one texel the shadow edges do not crawl either.
/// </summary>
public readonly record struct ShadowView(Vector3 Centre, Matrix4x4 LightViewProj, (int X, int Y, int Z) Cell, Vector3 Sun)
{
    /// <summary>How far the light's eye stands back from the centre, and the depth of its box.</summary>
    private const float Back = 150f;
    private const float Depth = 300f;

    /// <param name="sunDirection">Which way the light travels, normalised.</param>
    /// <param name="halfExtent">Half the side of the square the map covers, in metres.</param>
    /// <param name="step">How far the box moves at a time, in metres.</param>
    public static ShadowView For(in ViewSettings view, Vector3 sunDirection, float halfExtent, float step)
    {
        var ahead = view.Position + view.Forward * (halfExtent * 0.6f);
        ahead.Y = 0;
        var rotation = MathUtil.LookRotation(sunDirection, MathF.Abs(sunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var along = Vector3.Transform(Vector3.UnitZ, rotation);
        var cell = (Snap(ahead, right, step), Snap(ahead, up, step), Snap(ahead, along, step));
        var centre = right * (cell.Item1 * step) + up * (cell.Item2 * step) + along * (cell.Item3 * step);
        var lightView = RenderMath.View(centre - sunDirection * Back, rotation);
        return new ShadowView(centre, lightView * RenderMath.Orthographic(halfExtent, halfExtent, 1f, Depth), cell, sunDirection);
    }

    private static int Snap(Vector3 p, Vector3 axis, float step) => (int)MathF.Round(Vector3.Dot(p, axis) / step);
}
