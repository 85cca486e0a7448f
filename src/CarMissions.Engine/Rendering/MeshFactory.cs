using System.Numerics;

namespace CarMissions.Engine;

/// <summary>
/// Builds the unit shapes of <see cref="Meshes"/>; each is generated once by the backend and
/// scaled by the transform, so the sizes here are the ones the catalogue documents.
/// </summary>
public static class MeshFactory
{
    public static IReadOnlyList<string> Names { get; } =
    [
        Meshes.Cube, Meshes.Sphere, Meshes.Cylinder, Meshes.Cone, Meshes.Plane,
        Meshes.Torus, Meshes.Wheel, Meshes.Gem, Meshes.RoundedBox, Meshes.Wedge,
    ];

    /// <summary>The mesh for a catalogue name, or null for a name the catalogue lacks.</summary>
    public static MeshData? Build(string name) => name switch
    {
        Meshes.Cube => Cube(),
        Meshes.Sphere => Lathe(24, [SpherePole(12)]),
        Meshes.Cylinder => Lathe(24, Segments([(0, 0.5f), (0.5f, 0.5f), (0.5f, -0.5f), (0, -0.5f)])),
        Meshes.Cone => Cone(24),
        Meshes.Plane => Plane(),
        Meshes.Torus => Lathe(32, [TorusTube(0.5f, 0.08f, 12)]),
        Meshes.Wheel => Wheel(),
        Meshes.Gem => Gem(),
        Meshes.RoundedBox => RoundedBox(0.25f),
        Meshes.Wedge => Wedge(),
        _ => null,
    };

    /// <summary>
    /// The same shape with fewer segments, for parts seen from afar or only by the shadow map:
    /// round shapes lose most of their triangles, flat-sided ones are unchanged. Null for an unknown name.
    /// </summary>
    public static MeshData? BuildCoarse(string name) => name switch
    {
        Meshes.Sphere => Lathe(12, [SpherePole(6)]),
        Meshes.Cylinder => Lathe(8, Segments([(0, 0.5f), (0.5f, 0.5f), (0.5f, -0.5f), (0, -0.5f)])),
        Meshes.Cone => Cone(8),
        Meshes.Torus => Lathe(16, [TorusTube(0.5f, 0.08f, 8)]),
        _ => Build(name),
    };

    private readonly record struct ProfilePoint(float R, float Y, Vector2 Normal);

    // A profile is walked clockwise in the (radius, y) half-plane so the outside lies to its left-turn side.
    private static MeshData Lathe(int segments, IEnumerable<ProfilePoint[]> strips)
    {
        var mesh = new MeshData();
        foreach (var strip in strips)
        {
            var first = mesh.VertexCount;
            foreach (var p in strip)
            {
                for (var s = 0; s <= segments; s++)
                {
                    var a = s * MathF.Tau / segments;
                    var (sin, cos) = MathF.SinCos(a);
                    mesh.AddVertex(new Vector3(p.R * cos, p.Y, p.R * sin), new Vector3(p.Normal.X * cos, p.Normal.Y, p.Normal.X * sin));
                }
            }
            mesh.AddGrid(first, strip.Length, segments + 1);
        }
        return mesh;
    }

    /// <summary>Straight pieces between profile points, each with its own flat normal (hard edges).</summary>
    private static IEnumerable<ProfilePoint[]> Segments((float R, float Y)[] points)
    {
        for (var i = 0; i < points.Length - 1; i++)
        {
            var (r0, y0) = points[i];
            var (r1, y1) = points[i + 1];
            var n = Vector2.Normalize(new Vector2(-(y1 - y0), r1 - r0));
            yield return [new ProfilePoint(r0, y0, n), new ProfilePoint(r1, y1, n)];
        }
    }

    private static ProfilePoint[] SpherePole(int rings)
    {
        var pts = new ProfilePoint[rings + 1];
        for (var i = 0; i <= rings; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.PI / rings);
            pts[i] = new ProfilePoint(0.5f * sin, 0.5f * cos, new Vector2(sin, cos));
        }
        return pts;
    }

    private static ProfilePoint[] TorusTube(float ring, float tube, int sides)
    {
        var pts = new ProfilePoint[sides + 1];
        for (var i = 0; i <= sides; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.Tau / sides);
            pts[i] = new ProfilePoint(ring + tube * sin, tube * cos, new Vector2(sin, cos));
        }
        return pts;
    }

    private static MeshData Cone(int segments)
    {
        // Smooth side: every point of the slope shares the slope's normal.
        var n = Vector2.Normalize(new Vector2(1f, 0.5f));
        ProfilePoint[] side = [new(0, 0.5f, n), new(0.5f, -0.5f, n)];
        ProfilePoint[] bottom = [new(0.5f, -0.5f, -Vector2.UnitY), new(0, -0.5f, -Vector2.UnitY)];
        return Lathe(segments, [side, bottom]);
    }

    private static MeshData Wheel()
    {
        // Built about Y (the lathe's axis), then turned so the axle runs along X.
        var lathe = Lathe(24, Segments([
            (0, 0.40f), (0.14f, 0.40f), (0.14f, 0.34f), (0.33f, 0.34f), (0.36f, 0.46f), (0.44f, 0.5f), (0.5f, 0.42f),
            (0.5f, -0.42f), (0.44f, -0.5f), (0.36f, -0.46f), (0.33f, -0.34f), (0.14f, -0.34f), (0.14f, -0.40f), (0, -0.40f),
        ]));
        var turned = new MeshData();
        static Vector3 Turn(Vector3 v) => new(v.Y, -v.X, v.Z);
        for (var i = 0; i < lathe.VertexCount; i++) turned.AddVertex(Turn(lathe.Positions[i]), Turn(lathe.Normals[i]));
        for (var i = 0; i < lathe.Indices.Count; i += 3) turned.AddTriangle(lathe.Indices[i], lathe.Indices[i + 1], lathe.Indices[i + 2]);
        return turned;
    }

    private static MeshData Plane()
    {
        var m = new MeshData();
        AddOutward(m, Vector3.Zero - Vector3.UnitY,
            new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(-0.5f, 0, 0.5f));
        return m;
    }

    private static MeshData Cube()
    {
        var m = new MeshData();
        for (var axis = 0; axis < 3; axis++)
        {
            foreach (var sign in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3);
                var v = Axis((axis + 2) % 3);
                var c = n * 0.5f;
                AddOutward(m, Vector3.Zero, c - (u + v) * 0.5f, c + (u - v) * 0.5f, c + (u + v) * 0.5f, c + (v - u) * 0.5f);
            }
        }
        return m;
    }

    private static MeshData Gem()
    {
        var m = new MeshData();
        var top = new Vector3(0, 0.5f, 0);
        var bottom = new Vector3(0, -0.5f, 0);
        Vector3[] girdle = [new(0.35f, 0, 0), new(0, 0, 0.35f), new(-0.35f, 0, 0), new(0, 0, -0.35f)];
        for (var i = 0; i < 4; i++)
        {
            var a = girdle[i];
            var b = girdle[(i + 1) % 4];
            AddOutward(m, Vector3.Zero, top, a, b);
            AddOutward(m, Vector3.Zero, bottom, a, b);
        }
        return m;
    }

    private static MeshData Wedge()
    {
        var m = new MeshData();
        var inside = new Vector3(0, -1f / 6, -1f / 6);
        Vector3 b0 = new(-0.5f, -0.5f, -0.5f), b1 = new(0.5f, -0.5f, -0.5f), b2 = new(0.5f, -0.5f, 0.5f), b3 = new(-0.5f, -0.5f, 0.5f);
        Vector3 t0 = new(-0.5f, 0.5f, -0.5f), t1 = new(0.5f, 0.5f, -0.5f);
        AddOutward(m, inside, b0, b1, b2, b3);
        AddOutward(m, inside, b0, b1, t1, t0);
        AddOutward(m, inside, t0, t1, b2, b3);
        AddOutward(m, inside, b0, t0, b3);
        AddOutward(m, inside, b1, t1, b2);
        return m;
    }

    /// <summary>A unit box whose top and upright edges are rounded by <paramref name="radius"/>; the bottom stays flat.</summary>
    private static MeshData RoundedBox(float radius)
    {
        const float h = 0.5f;
        var inner = h - radius;
        // Denser near the edges, where the surface bends.
        float[] t = [-h, -inner - radius * 2 / 3, -inner - radius / 3, -inner, inner, inner + radius / 3, inner + radius * 2 / 3, h];
        var lo = new Vector3(-inner, -h, -inner);
        var hi = new Vector3(inner, inner, inner);
        var m = new MeshData();
        for (var axis = 0; axis < 3; axis++)
        {
            foreach (var sign in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3);
                var v = Vector3.Cross(n, u);
                var first = m.VertexCount;
                var isBottom = axis == 1 && sign < 0;
                foreach (var tv in t)
                {
                    foreach (var tu in t)
                    {
                        var p = n * h + u * tu + v * tv;
                        var q = Vector3.Clamp(p, lo, hi);
                        if (isBottom)
                        {
                            // Follow the rounded outline of the upright edges, but stay flat.
                            var d = new Vector2(p.X - q.X, p.Z - q.Z);
                            var len = d.Length();
                            var xz = len > 1e-6f ? new Vector2(q.X, q.Z) + d / len * MathF.Min(len, radius) : new Vector2(p.X, p.Z);
                            m.AddVertex(new Vector3(xz.X, -h, xz.Y), -Vector3.UnitY);
                        }
                        else
                        {
                            var dir = Vector3.Normalize(p - q);
                            m.AddVertex(q + dir * radius, dir);
                        }
                    }
                }
                m.AddGrid(first, t.Length, t.Length);
            }
        }
        return m;
    }

    private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    /// <summary>A flat convex polygon, turned so it faces away from <paramref name="inside"/>.</summary>
    private static void AddOutward(MeshData m, Vector3 inside, params ReadOnlySpan<Vector3> pts)
    {
        var centre = Vector3.Zero;
        foreach (var p in pts) centre += p;
        centre /= pts.Length;
        var n = Vector3.Cross(pts[1] - pts[0], pts[2] - pts[0]);
        var flip = Vector3.Dot(n, centre - inside) < 0;
        if (flip) n = -n;
        // The corners of a flat face share one normal, so its triangles share the corners:
        // a box shades 24 vertices instead of 36.
        var first = m.VertexCount;
        foreach (var p in pts) m.AddVertex(p, n);
        for (var i = 1; i < pts.Length - 1; i++)
        {
            if (flip) m.AddTriangle(first, first + i + 1, first + i);
            else m.AddTriangle(first, first + i, first + i + 1);
        }
    }
}
