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
    // A merged chunk's full mesh and its far one, each once, as the renderer uploads them.
    private readonly Dictionary<MeshData, int> _chunkIds = [];
    private readonly DrawFrame _frame = new();
    private readonly List<DrawBatch> _spare = [];
    private bool _pending;
    private int _staticShadowRedraws;

    public DrawListRecorder(Stream stream, int width, int height, bool multisampled)
    {
        _writer = new DrawListWriter(stream, new DrawListHeader(width, height, multisampled, SceneShaders.Vertex, SceneShaders.Fragment, SceneShaders.DepthVertex, SceneShaders.DepthFragment,
            SceneShaders.StaticVertex, SceneShaders.StaticDepthVertex));
    }

    public int Frames => _writer.Frames;

    /// <summary>
    /// One frame, right after the queue is built; the view and light are the engine's, as the renderer reads them.
    /// It is written by <see cref="Drawn"/>, once the renderer has chosen whether to redraw the town's shadow.
    /// </summary>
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
            // The shadow map takes the far meshes whole, the view the full ones near and the far ones' large parts past them.
            foreach (var c in queue.StaticShadowCasters) AddChunk(f.ShadowChunks, c.Far, c.Far.Indices.Count);
        }
        foreach (var c in queue.StaticChunks) AddChunk(f.ViewChunks, c.Mesh, c.Mesh.Indices.Count);
        foreach (var c in queue.StaticFarChunks) AddChunk(f.ViewChunks, c.Far, c.FarIndexCount);
        foreach (var b in queue.Opaque) f.Opaque.Add(Batch(b));
        foreach (var b in queue.Transparent) f.Transparent.Add(Batch(b));
        _pending = true;
    }

    /// <summary>
    /// After the renderer drew the frame: <paramref name="staticShadowRedraws"/> is its count of static
    /// shadow redraws, so a change since the last frame says this frame redrew the town's shadow.
    /// </summary>
    public void Drawn(int staticShadowRedraws)
    {
        var redrawn = staticShadowRedraws != _staticShadowRedraws;
        _staticShadowRedraws = staticShadowRedraws;
        if (!_pending) return;
        _frame.StaticShadowRedrawn = redrawn;
        _writer.WriteFrame(_frame);
        _pending = false;
    }

    private void AddChunk(List<ChunkDraw> into, MeshData mesh, int indexCount)
    {
        if (indexCount > 0) into.Add(new ChunkDraw(ChunkId(mesh), indexCount));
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
        _writer.WriteMesh(Convert(id, MeshFactory.Build(name) ?? MeshFactory.Build(Meshes.Cube)!, merged: false));
        return id;
    }

    private int ChunkId(MeshData mesh)
    {
        if (_chunkIds.TryGetValue(mesh, out var id)) return id;
        id = _meshIds.Count + _chunkIds.Count;
        _chunkIds[mesh] = id;
        _writer.WriteMesh(Convert(id, mesh, merged: true));
        return id;
    }

    private static DrawMesh Convert(int id, MeshData data, bool merged)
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
        return new DrawMesh { Id = id, Merged = merged, Positions = [.. data.Positions], Normals = [.. data.Normals], Colors = colors, Indices = [.. data.Indices] };
    }

    private static Vector3 ToVector(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void Dispose()
    {
        // A frame cut off before its drawing is kept as a redraw: the dearer case.
        if (_pending) Drawn(_staticShadowRedraws + 1);
        _writer.Dispose();
    }
}
