using System.Numerics;

namespace CarMissions.Engine;

/// <summary>
/// Merges the mesh renderers below its object into a few big meshes, one per square of ground,
/// the first time the view is drawn. Thousands of town parts then cost a few dozen culling tests
/// a frame instead of thousands of matrix products; each also has a light far mesh for distant
/// views and the shadow map. The merged parts must stay where they are:
/// later moves, colour changes or destroys of single parts are not seen. Glowing and see-through
/// parts, and parts inactive at merge time, keep being drawn one by one.
/// </summary>
public sealed class StaticBatch : Component
{
    private List<StaticChunk>? _chunks;

    /// <summary>Side of the ground square each merged mesh covers, in metres.</summary>
    public float CellSize { get; set; } = 24f;

    /// <summary>Whether the merge has happened.</summary>
    public bool IsBuilt => _chunks is not null;

    /// <summary>The merged meshes; builds them on first use.</summary>
    public IReadOnlyList<StaticChunk> Chunks => _chunks ??= Build();

    private List<StaticChunk> Build()
    {
        var groups = new Dictionary<(int X, int Z, bool Shadow), List<(MeshRenderer R, Matrix4x4 World)>>();
        foreach (var r in SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.IsActiveAndEnabled || !r.Visible || r.Emissive || r.Color.A != 255) continue;
            if (MeshFactory.Build(r.Mesh) is null) continue;
            var world = r.Transform.LocalToWorld;
            var p = world.Translation;
            var key = ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize), r.CastShadows && !RenderQueue.IsFlat(r.Mesh, world));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = [];
            list.Add((r, world));
            r.Batched = true;
        }

        var shapes = new Dictionary<string, (MeshData Full, MeshData Coarse)>();
        var chunks = new List<StaticChunk>();
        var small = new List<(MeshData Shape, Matrix4x4 World, Color Color)>();
        foreach (var ((_, _, shadow), parts) in groups)
        {
            var mesh = new MeshData();
            var far = new MeshData();
            var count = 0;
            void Close()
            {
                // Small parts go last in the far mesh, so distant chunks draw it without them.
                var farIndices = far.Indices.Count;
                foreach (var (shape, world, color) in small) far.Append(shape, world, color);
                small.Clear();
                chunks.Add(new StaticChunk(mesh, far, farIndices, count, shadow));
            }
            foreach (var (r, world) in parts)
            {
                if (!shapes.TryGetValue(r.Mesh, out var shape)) shapes[r.Mesh] = shape = (MeshFactory.Build(r.Mesh)!, MeshFactory.BuildCoarse(r.Mesh)!);
                if (mesh.VertexCount + shape.Full.VertexCount > ushort.MaxValue)
                {
                    Close();
                    mesh = new MeshData();
                    far = new MeshData();
                    count = 0;
                }
                mesh.Append(shape.Full, world, r.Color);
                if (IsSmall(world)) small.Add((shape.Coarse, world, r.Color));
                else far.Append(shape.Coarse, world, r.Color);
                count++;
            }
            if (count > 0) Close();
        }
        return chunks;
    }

    /// <summary>Largest side under which a part is left out of a chunk's far mesh, in metres.</summary>
    public const float SmallPart = 0.8f;

    /// <summary>Whether a catalogue shape (about a unit across) placed by <paramref name="world"/> is too small to see from afar.</summary>
    internal static bool IsSmall(in Matrix4x4 world) => RenderMath.MaxScale(world) < SmallPart;
}

/// <summary>
/// One merged mesh of a <see cref="StaticBatch"/>, in world space, coloured per vertex, with a
/// lighter copy for distances where the detail cannot be seen (and for the shadow map).
/// </summary>
public sealed class StaticChunk
{
    internal StaticChunk(MeshData mesh, MeshData far, int farIndexCount, int parts, bool castShadows)
    {
        Mesh = mesh;
        Far = far;
        FarIndexCount = farIndexCount;
        Parts = parts;
        CastShadows = castShadows;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Centre = (min + max) / 2;
        Radius = (max - min).Length() / 2;
    }

    /// <summary>Every part at full detail.</summary>
    public MeshData Mesh { get; }

    /// <summary>
    /// Every part with coarse round shapes; the small parts come after the first
    /// <see cref="FarIndexCount"/> indices. The shadow map draws all of it, a distant view only that first range.
    /// </summary>
    public MeshData Far { get; }

    public int FarIndexCount { get; }

    /// <summary>How many renderers went into it.</summary>
    public int Parts { get; }

    public bool CastShadows { get; }
    public Vector3 Centre { get; }
    public float Radius { get; }
}
