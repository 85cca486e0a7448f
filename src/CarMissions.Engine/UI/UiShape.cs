using System.Numerics;

namespace CarMissions.Engine;

/// <summary>One filled triangle of a <see cref="UiShape"/>, in the shape's own units (see there).</summary>
public readonly record struct UiTriangle(Vector2 A, Vector2 B, Vector2 C, Color Color);

/// <summary>
/// Filled triangles drawn inside the element's rectangle and clipped to it: maps, arrows and marks
/// that turn, which rectangles and icons cannot. Points are reference units from the rectangle's
/// centre, x right and y up, scaled with the canvas like every other size.
/// </summary>
public sealed class UiShape : Graphic
{
    public UiShape() => RaycastTarget = false;

    public List<UiTriangle> Triangles { get; } = [];

    /// <summary>Adds a quad as two triangles, corners in order round the edge.</summary>
    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        Triangles.Add(new UiTriangle(a, b, c, color));
        Triangles.Add(new UiTriangle(a, c, d, color));
    }

    /// <summary>Adds a bar of <paramref name="width"/> from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Segment(Vector2 from, Vector2 to, float width, Color color)
    {
        var d = to - from;
        if (d.LengthSquared() < 1e-6f) return;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (width / 2);
        Quad(from + n, to + n, to - n, from - n, color);
    }

    /// <summary>Adds a filled disc made of <paramref name="sides"/> triangles.</summary>
    public void Disc(Vector2 centre, float radius, Color color, int sides = 12)
    {
        for (var i = 0; i < sides; i++)
        {
            var a0 = i * MathF.Tau / sides;
            var a1 = (i + 1) * MathF.Tau / sides;
            Triangles.Add(new UiTriangle(centre, centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius,
                centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius, color));
        }
    }
}
