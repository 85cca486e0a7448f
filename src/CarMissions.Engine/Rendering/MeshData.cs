using System.Numerics;

namespace CarMissions.Engine;

/// <summary>
/// Triangles of one catalogue mesh in object space: positions and normals per vertex, three
/// indices per triangle, wound counter-clockwise seen from outside (right-handed cross product).
/// </summary>
public sealed class MeshData
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<ushort> _indices = [];
    private List<Color>? _colors;

    public IReadOnlyList<Vector3> Positions => _positions;
    public IReadOnlyList<Vector3> Normals => _normals;
    public IReadOnlyList<ushort> Indices => _indices;

    /// <summary>Per-vertex colours of a merged mesh; null for the catalogue's plain shapes.</summary>
    public IReadOnlyList<Color>? Colors => _colors;

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;

    /// <summary>Distance from the origin to the farthest vertex, for culling.</summary>
    public float Radius
    {
        get
        {
            var r = 0f;
            foreach (var p in _positions) r = MathF.Max(r, p.Length());
            return r;
        }
    }

    public int AddVertex(Vector3 position, Vector3 normal)
    {
        if (_positions.Count >= ushort.MaxValue) throw new InvalidOperationException("mesh too large for 16-bit indices");
        _positions.Add(position);
        _normals.Add(Vector3.Normalize(normal));
        _colors?.Add(Color.White);
        return _positions.Count - 1;
    }

    /// <summary>Adds <paramref name="shape"/> placed by <paramref name="world"/>, every vertex in <paramref name="color"/>.</summary>
    public void Append(MeshData shape, in Matrix4x4 world, Color color)
    {
        if (VertexCount + shape.VertexCount > ushort.MaxValue) throw new InvalidOperationException("mesh too large for 16-bit indices");
        _colors ??= [.. Enumerable.Repeat(Color.White, VertexCount)];
        var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
        var first = VertexCount;
        for (var i = 0; i < shape.VertexCount; i++)
        {
            _positions.Add(Vector3.Transform(shape._positions[i], world));
            var n = Vector3.TransformNormal(shape._normals[i], normalMatrix);
            _normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            _colors.Add(color);
        }
        // A mirroring transform turns the winding inside out.
        var flip = world.GetDeterminant() < 0;
        for (var i = 0; i < shape._indices.Count; i += 3)
        {
            var a = shape._indices[i] + first;
            var b = shape._indices[i + 1] + first;
            var c = shape._indices[i + 2] + first;
            if (flip) AddTriangle(a, c, b);
            else AddTriangle(a, b, c);
        }
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>A flat triangle with its own vertices (faceted shapes).</summary>
    public void AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) return;
        var i = AddVertex(a, n);
        AddVertex(b, n);
        AddVertex(c, n);
        AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>A flat quad a-b-c-d, counter-clockwise seen from outside.</summary>
    public void AddFlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        AddFlatTriangle(a, b, c);
        AddFlatTriangle(a, c, d);
    }

    /// <summary>
    /// Joins a grid of vertices laid out row by row (rows x cols), each cell split in two.
    /// The grid's u runs along a row and v down the rows; the outside is u x v.
    /// </summary>
    public void AddGrid(int first, int rows, int cols)
    {
        for (var r = 0; r < rows - 1; r++)
        {
            for (var c = 0; c < cols - 1; c++)
            {
                var i0 = first + r * cols + c;
                var i1 = i0 + 1;
                var i2 = i0 + cols;
                var i3 = i2 + 1;
                AddTriangle(i0, i1, i3);
                AddTriangle(i0, i3, i2);
            }
        }
    }
}
