using System.Numerics;

namespace CarMissions.Engine.Hosting;

/// <summary>
/// Writes what the scene renderer is asked to draw each frame (see <see cref="DrawListWriter"/>), so a
/// bare replay can draw the same frames as a baseline for the renderer's own cost.
/// </summary>
internal sealed class DrawListRecorder : IDisposable
{
    private readonly DrawListWriter _writer;
    private readonly Dictionary<string, int> _meshIds = [];
    // A merged chunk at full detail, its far mesh whole (the shadow map) and its far mesh without the small parts (a distant view).
    private readonly Dictionary<(StaticChunk Chunk, int Kind), int> _chunkIds = [];
    private const int Full = 0, FarAll = 1, FarLarge = 2;
    private readonly DrawFrame _frame = new();
    private readonly List<DrawBatch> _spare = [];

    public DrawListRecorder(Stream stream, int width, int height, bool multisampled)
    {
        _writer = new DrawListWriter(stream, new DrawListHeader(width, height, multisampled, SceneShaders.Vertex, SceneShaders.Fragment, SceneShaders.DepthVertex, SceneShaders.DepthFragment));
    }

    public int Frames => _writer.Frames;

    /// <summary>One frame, right after the queue is built; the view and light are the engine's, as the renderer reads them.</summary>
    public void Record(GameEngine engine, RenderQueue queue, in Matrix4x4 lightViewProj, int shadowSize)
    {
        var lighting = engine.Lighting;
        var view = ViewSettings.FromEngine(engine);
        var f = _frame;
        f.ViewProj = RenderMath.ToGpu(RenderMath.View(view.Position, view.Rotation) * RenderMath.Perspective(view.FieldOfView, view.Aspect, view.Near, view.Far));
        f.LightViewProj = RenderMath.ToGpu(lightViewProj);
        f.SunDirection = lighting.SunDirection.LengthSquared() > 1e-6f ? Vector3.Normalize(lighting.SunDirection) : -Vector3.UnitY;
        f.SunColor = ToVector(lighting.SunColor);
        f.Ambient = ToVector(lighting.Ambient);
        f.FogColor = ToVector(lighting.FogColor);
        f.FogRange = new Vector2(lighting.FogStart, lighting.FogEnd);
        f.ViewPosition = view.Position;
        f.ShadowSize = shadowSize;
        var sky = lighting.Sky;
        f.Sky = (uint)(sky.R | sky.G << 8 | sky.B << 16 | sky.A << 24);

        Reuse(f.ShadowBatches);
        Reuse(f.Opaque);
        Reuse(f.Transparent);
        f.ShadowChunks.Clear();
        f.ViewChunks.Clear();
        if (shadowSize > 0)
        {
            foreach (var b in queue.ShadowCasters) f.ShadowBatches.Add(Batch(b));
            foreach (var c in queue.StaticShadowCasters) f.ShadowChunks.Add(ChunkId(c, FarAll));
        }
        foreach (var c in queue.StaticChunks) f.ViewChunks.Add(ChunkId(c, Full));
        foreach (var c in queue.StaticFarChunks) f.ViewChunks.Add(ChunkId(c, FarLarge));
        foreach (var b in queue.Opaque) f.Opaque.Add(Batch(b));
        foreach (var b in queue.Transparent) f.Transparent.Add(Batch(b));
        _writer.WriteFrame(f);
    }

    private DrawBatch Batch(RenderQueue.Batch b)
    {
        DrawBatch d;
        if (_spare.Count > 0)
        {
            d = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
        }
        else d = new DrawBatch();
        d.Mesh = MeshId(b.Mesh);
        d.Count = b.Count;
        d.Items = b.Items;
        return d;
    }

    private void Reuse(List<DrawBatch> batches)
    {
        _spare.AddRange(batches);
        batches.Clear();
    }

    private int MeshId(string name)
    {
        if (_meshIds.TryGetValue(name, out var id)) return id;
        id = _meshIds.Count + _chunkIds.Count;
        _meshIds[name] = id;
        _writer.WriteMesh(Convert(id, MeshFactory.Build(name) ?? MeshFactory.Build(Meshes.Cube)!));
        return id;
    }

    private int ChunkId(StaticChunk chunk, int kind)
    {
        if (_chunkIds.TryGetValue((chunk, kind), out var id)) return id;
        id = _meshIds.Count + _chunkIds.Count;
        _chunkIds[(chunk, kind)] = id;
        _writer.WriteMesh(Convert(id, kind == Full ? chunk.Mesh : chunk.Far, kind == FarLarge ? chunk.FarIndexCount : int.MaxValue));
        return id;
    }

    private static DrawMesh Convert(int id, MeshData data, int indexCount = int.MaxValue)
    {
        byte[]? colors = null;
        if (data.Colors is { } c)
        {
            colors = new byte[c.Count * 4];
            for (var i = 0; i < c.Count; i++)
            {
                colors[i * 4] = c[i].R;
                colors[i * 4 + 1] = c[i].G;
                colors[i * 4 + 2] = c[i].B;
                colors[i * 4 + 3] = c[i].A;
            }
        }
        return new DrawMesh { Id = id, Positions = [.. data.Positions], Normals = [.. data.Normals], Colors = colors, Indices = [.. data.Indices.Take(indexCount)] };
    }

    private static Vector3 ToVector(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void Dispose() => _writer.Dispose();
}
