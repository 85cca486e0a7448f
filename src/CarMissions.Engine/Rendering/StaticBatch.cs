using System.Numerics;

namespace CarMissions.Engine;

/// <summary>
/// Merges the mesh renderers below its object into a few big meshes, one per square of ground,
/// the first time the view is drawn. Thousands of town parts then cost a few dozen culling tests
/// a frame instead of thousands of matrix products. The merged parts must stay where they are:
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

        var shapes = new Dictionary<string, MeshData>();
        var chunks = new List<StaticChunk>();
        foreach (var ((_, _, shadow), parts) in groups)
        {
            var mesh = new MeshData();
            var count = 0;
            foreach (var (r, world) in parts)
            {
                if (!shapes.TryGetValue(r.Mesh, out var shape)) shapes[r.Mesh] = shape = MeshFactory.Build(r.Mesh)!;
                if (mesh.VertexCount + shape.VertexCount > ushort.MaxValue)
                {
                    chunks.Add(new StaticChunk(mesh, count, shadow));
                    mesh = new MeshData();
                    count = 0;
                }
                mesh.Append(shape, world, r.Color);
                count++;
            }
            if (count > 0) chunks.Add(new StaticChunk(mesh, count, shadow));
        }
        return chunks;
    }
}

/// <summary>One merged mesh of a <see cref="StaticBatch"/>, in world space, coloured per vertex.</summary>
public sealed class StaticChunk
{
    internal StaticChunk(MeshData mesh, int parts, bool castShadows)
    {
        Mesh = mesh;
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

    public MeshData Mesh { get; }

    /// <summary>How many renderers went into it.</summary>
    public int Parts { get; }

    public bool CastShadows { get; }
    public Vector3 Centre { get; }
    public float Radius { get; }
}
