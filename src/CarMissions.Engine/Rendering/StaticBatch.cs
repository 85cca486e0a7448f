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
    // The town is the same in every mission: its merged meshes are made once per process and kept
    // for the next load, keyed by everything that went into them, so another layout builds its own.
    private const int KeptLayouts = 8;
    private static readonly Lock KeptLock = new();
    private static readonly LinkedList<(Layout Key, List<StaticChunk> Chunks)> Kept = [];
    private static int _keptVersion;
    private static readonly HashSet<string> Catalogue = [.. MeshFactory.Names];

    private List<StaticChunk>? _chunks;

    /// <summary>Side of the ground square each merged mesh covers, in metres.</summary>
    public float CellSize { get; set; } = 24f;

    /// <summary>Whether the merge has happened.</summary>
    public bool IsBuilt => _chunks is not null;

    /// <summary>The merged meshes; builds them on first use, or takes the kept ones of the same layout.</summary>
    public IReadOnlyList<StaticChunk> Chunks => _chunks ??= Build();

    /// <summary>Changes whenever the kept merged meshes change, so a renderer knows when to free the GPU copies of dropped ones.</summary>
    public static int KeptVersion => Volatile.Read(ref _keptVersion);

    /// <summary>Whether <paramref name="chunk"/> is still kept for a later load of its layout.</summary>
    public static bool IsKept(StaticChunk chunk)
    {
        lock (KeptLock)
        {
            foreach (var (_, chunks) in Kept)
            {
                if (chunks.Contains(chunk)) return true;
            }
            return false;
        }
    }

    /// <summary>Forgets every kept merged mesh (tests).</summary>
    internal static void ForgetKept()
    {
        lock (KeptLock)
        {
            Kept.Clear();
            _keptVersion++;
        }
    }

    /// <summary>One merged part: what it looks like and where, exactly as the merge reads it.</summary>
    private readonly record struct Part(string Mesh, Matrix4x4 World, Color Color, bool Shadow);

    private sealed class Layout(float cellSize, Part[] parts) : IEquatable<Layout>
    {
        private readonly int _hash = Hash(cellSize, parts);
        public float CellSize { get; } = cellSize;
        public Part[] Parts { get; } = parts;

        private static int Hash(float cellSize, Part[] parts)
        {
            var h = new HashCode();
            h.Add(cellSize);
            h.Add(parts.Length);
            foreach (var p in parts) h.Add(p);
            return h.ToHashCode();
        }

        public bool Equals(Layout? other) =>
            other is not null && _hash == other._hash && CellSize == other.CellSize && Parts.AsSpan().SequenceEqual(other.Parts);

        public override bool Equals(object? obj) => Equals(obj as Layout);
        public override int GetHashCode() => _hash;
    }

    private List<StaticChunk> Build()
    {
        var renderers = new List<MeshRenderer>();
        var parts = new List<Part>();
        foreach (var r in SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.IsActiveAndEnabled || !r.Visible || r.Emissive || r.Color.A != 255) continue;
            // A set lookup: building the shape only to see that it exists cost more than the merge.
            if (!Catalogue.Contains(r.Mesh)) continue;
            var world = r.Transform.LocalToWorld;
            renderers.Add(r);
            parts.Add(new Part(r.Mesh, world, r.Color, r.CastShadows && !RenderQueue.IsFlat(r.Mesh, world)));
        }
        foreach (var r in renderers) r.Batched = true;

        var layout = new Layout(CellSize, [.. parts]);
        lock (KeptLock)
        {
            for (var n = Kept.First; n is not null; n = n.Next)
            {
                if (!n.Value.Key.Equals(layout)) continue;
                Kept.Remove(n);
                Kept.AddFirst(n);
                return n.Value.Chunks;
            }
        }

        var chunks = Merge(layout);
        lock (KeptLock)
        {
            Kept.AddFirst((layout, chunks));
            while (Kept.Count > KeptLayouts) Kept.RemoveLast();
            _keptVersion++;
        }
        return chunks;
    }

    private static List<StaticChunk> Merge(Layout layout)
    {
        var cell = layout.CellSize;
        var groups = new Dictionary<(int X, int Z, bool Shadow), List<Part>>();
        foreach (var p in layout.Parts)
        {
            var at = p.World.Translation;
            var key = ((int)MathF.Floor(at.X / cell), (int)MathF.Floor(at.Z / cell), p.Shadow);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = [];
            list.Add(p);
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
            foreach (var p in parts)
            {
                if (!shapes.TryGetValue(p.Mesh, out var shape)) shapes[p.Mesh] = shape = (MeshFactory.Build(p.Mesh)!, MeshFactory.BuildCoarse(p.Mesh)!);
                if (mesh.VertexCount + shape.Full.VertexCount > ushort.MaxValue)
                {
                    Close();
                    mesh = new MeshData();
                    far = new MeshData();
                    count = 0;
                }
                mesh.Append(shape.Full, p.World, p.Color);
                if (IsSmall(p.World)) small.Add((shape.Coarse, p.World, p.Color));
                else far.Append(shape.Coarse, p.World, p.Color);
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
