using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CarMissions.Engine.Hosting;

/// <summary>
/// Draws the 3D view: every live mesh renderer from the main camera, one instanced draw per
/// mesh, lit by the scene's sun with a shadow map, fogged with distance.
/// </summary>
internal sealed unsafe class RaylibSceneRenderer : IDisposable
{
    private const int ShadowSize = 1024;
    private const float ShadowHalfExtent = 32f;
    // Software GL redraws the static town into the shadow map only when the box has moved this far;
    // the car and other moving casters are drawn over a copy of it every frame.
    private const float SoftwareShadowStep = 2f;
    private const int GlReadFramebuffer = 0x8CA8;
    private const int GlDrawFramebuffer = 0x8CA9;
    private const int GlFramebuffer = 0x8D40;
    private const int GlDepthBufferBit = 0x100;
    private const int GlByte = 0x1400;
    private const int GlUnsignedByte = 0x1401;
    private const int GlFloat = 0x1406;
    // Where raylib binds the attributes of every shader it links.
    private const uint PositionAttrib = 0, NormalAttrib = 2, ColorAttrib = 3;
    private const int StaticStride = 20;

    private readonly DebugLog _log;
    private readonly Dictionary<string, Mesh> _meshes = [];
    private readonly RenderQueue _queue = new();
    private readonly HashSet<string> _warned = [];
    private readonly Dictionary<MeshData, GpuMesh> _chunkMeshes = [];
    private readonly Dictionary<MeshData, StaticChunk> _chunkOf = [];
    private readonly Dictionary<StaticBatch, StaticChunk[]> _uploaded = [];
    private readonly List<StaticBatch> _batches = [];
    private readonly List<StaticChunk> _cachedCasters = [];
    private readonly Shader _shader;
    private readonly Shader _depthShader;
    private readonly Shader _staticShader;
    private readonly Shader _staticDepthShader;
    private Material _material;
    private Material _depthMaterial;
    private readonly RenderTexture2D _shadowMap;
    private readonly RenderTexture2D _staticShadowMap;
    private readonly bool _shadowsAvailable;
    private readonly float _shadowStep;
    private readonly Locations _loc;
    private readonly Locations _staticLoc;
    private readonly int _depthViewProj;
    private readonly int _staticDepthViewProj;
    private ShadowView? _cachedShadow;
    private int _keptVersion;

    private readonly record struct Locations(
        int ViewProj, int LightViewProj, int SunDir, int SunColor, int Ambient, int FogColor, int FogRange,
        int ViewPos, int ShadowMap, int ShadowsOn, int ShadowTexel);

    /// <summary>A merged mesh on the GPU: one interleaved buffer of position, normal and colour.</summary>
    private readonly record struct GpuMesh(uint Vao, uint Vbo, uint Ebo);

    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    public RaylibSceneRenderer(DebugLog log)
    {
        _log = log;
        foreach (var name in MeshFactory.Names) _meshes[name] = Upload(MeshFactory.Build(name)!);

        _shader = LoadShaderFromMemory(SceneShaders.Vertex, SceneShaders.Fragment);
        _depthShader = LoadShaderFromMemory(SceneShaders.DepthVertex, SceneShaders.DepthFragment);
        _staticShader = LoadShaderFromMemory(SceneShaders.StaticVertex, SceneShaders.Fragment);
        _staticDepthShader = LoadShaderFromMemory(SceneShaders.StaticDepthVertex, SceneShaders.DepthFragment);
        if (!IsShaderValid(_shader) || !IsShaderValid(_staticShader)) _log.Error("The 3D shader did not compile; the view will be empty");
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_shader, "instanceTransform");
        _depthShader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_depthShader, "instanceTransform");
        _loc = LocationsOf(_shader);
        _staticLoc = LocationsOf(_staticShader);
        _depthViewProj = GetShaderLocation(_depthShader, "viewProj");
        _staticDepthViewProj = GetShaderLocation(_staticDepthShader, "viewProj");

        _material = LoadMaterialDefault();
        _material.Shader = _shader;
        _depthMaterial = LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;

        _shadowMap = LoadShadowMap(ShadowSize);
        _shadowsAvailable = _shadowMap.Id != 0;
        if (!_shadowsAvailable) _log.Warning("Shadows are off: the graphics driver refused a depth framebuffer");
        else _staticShadowMap = LoadShadowMap(ShadowSize);
        var software = RaylibWindow.IsSoftwareRenderer(RaylibLogBridge.Renderer ?? "");
        // One texel keeps the edges from crawling; on a software driver the coarser step lets the
        // town's shadows be reused for several frames of driving.
        _shadowStep = software ? SoftwareShadowStep : 2 * ShadowHalfExtent / ShadowSize;
    }

    /// <summary>Called once a frame's queue is built (benchmarks): the light's view-projection and the shadow map's side, 0 without shadows.</summary>
    internal Action<RenderQueue, Matrix4x4, int>? AfterBuild { get; set; }

    /// <summary>
    /// How far the view reaches, as a multiple of the scene's own (1 by default): it scales the
    /// camera's far plane and the fog, and so where the town's merged meshes stop.
    /// </summary>
    public float ViewDistance { get; set; } = 1f;

    /// <summary>How many times the static town was drawn into the shadow map (it is reused in between).</summary>
    public int StaticShadowRedraws { get; private set; }

    /// <summary>Renderers drawn and culled in the last frame.</summary>
    public (int Drawn, int Culled) Stats => (_queue.Drawn, _queue.Culled);

    /// <summary>
    /// Sorts the frame's renderers and draws the shadow pass; runs before the screen is cleared,
    /// as the shadow map is a target of its own.
    /// </summary>
    public void Prepare(GameEngine engine, out Matrix4x4 lightViewProj)
    {
        var lighting = engine.Lighting;
        var view = View(engine);
        var shadowView = ShadowView.For(view, SunDirection(lighting), ShadowHalfExtent, _shadowStep);
        lightViewProj = shadowView.LightViewProj;

        var shadows = lighting.Shadows && _shadowsAvailable;
        _batches.Clear();
        _batches.AddRange(engine.FindObjectsOfType<StaticBatch>());
        ForgetGoneBatches();
        // The town ends where the fog is complete: past it, it would be drawn in the fog colour alone.
        var staticFar = lighting.FogEnd > lighting.FogStart ? FogRange(lighting).End : float.MaxValue;
        _queue.Build(engine.FindObjectsOfType<MeshRenderer>(), view, shadowView.Centre, shadows ? ShadowHalfExtent * 1.5f : 0, _batches, staticFar);
        WarnUnknownMeshes();
        AfterBuild?.Invoke(_queue, lightViewProj, shadows ? ShadowSize : 0);
        if (!shadows) return;

        var cached = _staticShadowMap.Id != 0;
        if (!cached || _cachedShadow != shadowView || !SameCasters())
        {
            // The static town into its own map (or straight into the shadow map when there is no second one).
            BeginTextureMode(cached ? _staticShadowMap : _shadowMap);
            ClearBackground(Raylib_cs.Color.White);
            Rlgl.EnableDepthTest();
            Rlgl.DisableBackfaceCulling();
            DrawStatic(_queue.StaticShadowCasters, _staticDepthShader, _staticDepthViewProj, lightViewProj, far: true, all: true);
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableDepthTest();
            EndTextureMode();
            StaticShadowRedraws++;
            _cachedShadow = shadowView;
            _cachedCasters.Clear();
            _cachedCasters.AddRange(_queue.StaticShadowCasters);
        }
        if (cached)
        {
            Rlgl.BindFramebuffer(GlReadFramebuffer, _staticShadowMap.Id);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, _shadowMap.Id);
            BlitFramebuffer(0, 0, ShadowSize, ShadowSize, 0, 0, ShadowSize, ShadowSize, GlDepthBufferBit);
            Rlgl.BindFramebuffer(GlFramebuffer, 0);
        }

        // Moving casters over the town's depth, every frame.
        BeginTextureMode(_shadowMap);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        SetShaderValueMatrix(_depthShader, _depthViewProj, RenderMath.ToGpu(lightViewProj));
        foreach (var batch in _queue.ShadowCasters) DrawBatch(batch, _depthMaterial);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        EndTextureMode();
        if (!cached) _cachedShadow = null;
    }

    private bool SameCasters()
    {
        var now = _queue.StaticShadowCasters;
        if (now.Count != _cachedCasters.Count) return false;
        for (var i = 0; i < now.Count; i++)
        {
            if (!ReferenceEquals(now[i], _cachedCasters[i])) return false;
        }
        return true;
    }

    /// <summary>The engine's view with the far plane stretched by <see cref="ViewDistance"/>.</summary>
    private ViewSettings View(GameEngine engine)
    {
        var view = ViewSettings.FromEngine(engine);
        return view with { Far = view.Far * ViewDistance };
    }

    private (float Start, float End) FogRange(SceneLighting l) =>
        l.FogEnd > l.FogStart ? (l.FogStart * ViewDistance, l.FogEnd * ViewDistance) : (l.FogStart, l.FogEnd);

    /// <summary>The lit view into the screen, after <see cref="Prepare"/> and the clear.</summary>
    public void DrawView(GameEngine engine, in Matrix4x4 lightViewProj)
    {
        var lighting = engine.Lighting;
        var view = View(engine);
        var viewProj = RenderMath.View(view.Position, view.Rotation) *
                       RenderMath.Perspective(view.FieldOfView, view.Aspect, view.Near, view.Far);
        var shadows = lighting.Shadows && _shadowsAvailable;
        const int shadowSlot = 10;
        SetLightUniforms(_shader, _loc, lighting, view, viewProj, lightViewProj, shadows, shadowSlot);
        SetLightUniforms(_staticShader, _staticLoc, lighting, view, viewProj, lightViewProj, shadows, shadowSlot);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        // The view mirrors the left-handed world, so outward faces arrive wound clockwise.
        Rlgl.SetCullFace(0);
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(shadowSlot);
            Rlgl.EnableTexture(_shadowMap.Depth.Id);
            Rlgl.ActiveTextureSlot(0);
        }

        DrawStatic(_queue.StaticChunks, _staticShader, -1, default, far: false, all: true);
        DrawStatic(_queue.StaticFarChunks, _staticShader, -1, default, far: true, all: false);
        foreach (var batch in _queue.Opaque) DrawBatch(batch, _material);
        Rlgl.DisableDepthMask();
        foreach (var batch in _queue.Transparent) DrawBatch(batch, _material);
        Rlgl.EnableDepthMask();

        if (shadows)
        {
            Rlgl.ActiveTextureSlot(shadowSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
    }

    private void SetLightUniforms(Shader shader, in Locations loc, SceneLighting lighting, in ViewSettings view, in Matrix4x4 viewProj,
        in Matrix4x4 lightViewProj, bool shadows, int shadowSlot)
    {
        SetShaderValueMatrix(shader, loc.ViewProj, RenderMath.ToGpu(viewProj));
        SetShaderValueMatrix(shader, loc.LightViewProj, RenderMath.ToGpu(lightViewProj));
        SetShaderValue(shader, loc.SunDir, SunDirection(lighting), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, loc.SunColor, ToVector(lighting.SunColor), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, loc.Ambient, ToVector(lighting.Ambient), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, loc.FogColor, ToVector(lighting.FogColor), ShaderUniformDataType.Vec3);
        var (fogStart, fogEnd) = FogRange(lighting);
        SetShaderValue(shader, loc.FogRange, new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
        SetShaderValue(shader, loc.ViewPos, view.Position, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, loc.ShadowsOn, shadows ? 1 : 0, ShaderUniformDataType.Int);
        SetShaderValue(shader, loc.ShadowTexel, 1f / ShadowSize, ShaderUniformDataType.Float);
        if (shadows) SetShaderValue(shader, loc.ShadowMap, shadowSlot, ShaderUniformDataType.Int);
    }

    /// <summary>
    /// Merged meshes straight from their vertex arrays: one shader switch for all of them, no
    /// per-draw instance buffer. <paramref name="far"/> takes the light meshes, <paramref name="all"/>
    /// their small parts too.
    /// </summary>
    private void DrawStatic(IReadOnlyList<StaticChunk> chunks, Shader shader, int viewProjLoc, in Matrix4x4 viewProj, bool far, bool all)
    {
        if (chunks.Count == 0) return;
        if (viewProjLoc >= 0) SetShaderValueMatrix(shader, viewProjLoc, RenderMath.ToGpu(viewProj));
        Rlgl.EnableShader(shader.Id);
        foreach (var chunk in chunks)
        {
            var data = far ? chunk.Far : chunk.Mesh;
            var count = far && !all ? chunk.FarIndexCount : data.Indices.Count;
            if (count == 0) continue;
            if (!_chunkMeshes.TryGetValue(data, out var gpu))
            {
                _chunkMeshes[data] = gpu = UploadStatic(data);
                _chunkOf[data] = chunk;
            }
            Rlgl.EnableVertexArray(gpu.Vao);
            Rlgl.DrawVertexArrayElements(0, count, null);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        // Drawing from a colour array leaves the attribute's current value undefined, and the
        // catalogue meshes, which have no colours, read that value as their vertex colour.
        var white = Vector4.One;
        Rlgl.SetVertexAttributeDefault((int)ColorAttrib, &white, (int)ShaderAttributeDataType.Vec4, 4);
    }

    private static Locations LocationsOf(Shader s) => new(
        GetShaderLocation(s, "viewProj"), GetShaderLocation(s, "lightViewProj"),
        GetShaderLocation(s, "sunDir"), GetShaderLocation(s, "sunColor"), GetShaderLocation(s, "ambient"),
        GetShaderLocation(s, "fogColor"), GetShaderLocation(s, "fogRange"), GetShaderLocation(s, "viewPos"),
        GetShaderLocation(s, "shadowMap"), GetShaderLocation(s, "shadowsOn"), GetShaderLocation(s, "shadowTexel"));

    private void DrawBatch(RenderQueue.Batch batch, Material material)
    {
        fixed (Matrix4x4* items = batch.Items)
        {
            DrawMeshInstanced(_meshes[batch.Mesh], material, items, batch.Count);
        }
    }

    /// <summary>
    /// Frees the GPU copies of merged meshes whose batch left with its scene, unless the batch
    /// keeps them for a later load of the same layout (the town's are then uploaded once).
    /// </summary>
    private void ForgetGoneBatches()
    {
        var changed = false;
        foreach (var b in _batches)
        {
            if (!_uploaded.ContainsKey(b) && b.IsBuilt)
            {
                _uploaded[b] = [.. b.Chunks];
                changed = true;
            }
        }
        if (_uploaded.Count > _batches.Count)
        {
            foreach (var batch in _uploaded.Keys.ToArray())
            {
                if (!_batches.Contains(batch)) _uploaded.Remove(batch);
            }
            changed = true;
        }
        if (!changed && _keptVersion == StaticBatch.KeptVersion) return;
        _keptVersion = StaticBatch.KeptVersion;
        var live = new HashSet<MeshData>();
        foreach (var chunks in _uploaded.Values)
        {
            foreach (var c in chunks) live.UnionWith([c.Mesh, c.Far]);
        }
        foreach (var (data, gpu) in _chunkMeshes.ToArray())
        {
            if (live.Contains(data) || _chunkOf.TryGetValue(data, out var chunk) && StaticBatch.IsKept(chunk)) continue;
            UnloadStatic(gpu);
            _chunkMeshes.Remove(data);
            _chunkOf.Remove(data);
        }
    }

    private void WarnUnknownMeshes()
    {
        foreach (var name in _queue.UnknownMeshes)
        {
            if (_warned.Add(name)) _log.Warning($"No mesh named {name}; drawing a cube instead");
        }
    }

    private static Vector3 SunDirection(SceneLighting l) =>
        l.SunDirection.LengthSquared() > 1e-6f ? Vector3.Normalize(l.SunDirection) : -Vector3.UnitY;

    private static Vector3 ToVector(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    private static RenderTexture2D LoadShadowMap(int size)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return target;
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture.Width = size;
        target.Texture.Height = size;
        target.Depth.Id = Rlgl.LoadTextureDepth(size, size, false);
        target.Depth.Width = size;
        target.Depth.Height = size;
        target.Depth.Mipmaps = 1;
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(target.Id);
            return default;
        }
        return target;
    }

    /// <summary>Copies a generated mesh into raylib-owned memory and onto the GPU.</summary>
    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh
        {
            VertexCount = data.VertexCount,
            TriangleCount = data.TriangleCount,
            Vertices = (float*)MemAlloc((uint)(data.VertexCount * 3 * sizeof(float))),
            Normals = (float*)MemAlloc((uint)(data.VertexCount * 3 * sizeof(float))),
            TexCoords = (float*)MemAlloc((uint)(data.VertexCount * 2 * sizeof(float))),
            Indices = (ushort*)MemAlloc((uint)(data.Indices.Count * sizeof(ushort))),
            Colors = data.Colors is null ? null : (byte*)MemAlloc((uint)(data.VertexCount * 4)),
        };
        if (data.Colors is { } colors)
        {
            for (var i = 0; i < data.VertexCount; i++)
            {
                var c = colors[i];
                mesh.Colors[i * 4] = c.R;
                mesh.Colors[i * 4 + 1] = c.G;
                mesh.Colors[i * 4 + 2] = c.B;
                mesh.Colors[i * 4 + 3] = c.A;
            }
        }
        for (var i = 0; i < data.VertexCount; i++)
        {
            var p = data.Positions[i];
            var n = data.Normals[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
        }
        for (var i = 0; i < data.Indices.Count; i++) mesh.Indices[i] = data.Indices[i];
        UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// A merged mesh in 20 bytes a vertex (position, a byte normal, a byte colour) instead of
    /// raylib's 36, and no texture coordinates: less for a software driver to fetch.
    /// </summary>
    private static GpuMesh UploadStatic(MeshData data)
    {
        var bytes = new byte[data.VertexCount * StaticStride];
        fixed (byte* b = bytes)
        {
            for (var i = 0; i < data.VertexCount; i++)
            {
                var v = b + i * StaticStride;
                var p = data.Positions[i];
                var n = data.Normals[i];
                var c = data.Colors?[i] ?? Color.White;
                ((float*)v)[0] = p.X;
                ((float*)v)[1] = p.Y;
                ((float*)v)[2] = p.Z;
                ((sbyte*)v)[12] = (sbyte)MathF.Round(Math.Clamp(n.X, -1, 1) * 127);
                ((sbyte*)v)[13] = (sbyte)MathF.Round(Math.Clamp(n.Y, -1, 1) * 127);
                ((sbyte*)v)[14] = (sbyte)MathF.Round(Math.Clamp(n.Z, -1, 1) * 127);
                v[16] = c.R;
                v[17] = c.G;
                v[18] = c.B;
                v[19] = c.A;
            }
        }
        var indices = data.Indices.ToArray();
        var vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo, ebo;
        fixed (byte* b = bytes) vbo = Rlgl.LoadVertexBuffer(b, bytes.Length, false);
        Rlgl.SetVertexAttribute(PositionAttrib, 3, GlFloat, false, StaticStride, 0);
        Rlgl.EnableVertexAttribute(PositionAttrib);
        Rlgl.SetVertexAttribute(NormalAttrib, 3, GlByte, true, StaticStride, 12);
        Rlgl.EnableVertexAttribute(NormalAttrib);
        Rlgl.SetVertexAttribute(ColorAttrib, 4, GlUnsignedByte, true, StaticStride, 16);
        Rlgl.EnableVertexAttribute(ColorAttrib);
        fixed (ushort* i = indices) ebo = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        return new GpuMesh(vao, vbo, ebo);
    }

    private static void UnloadStatic(GpuMesh m)
    {
        Rlgl.UnloadVertexBuffer(m.Vbo);
        Rlgl.UnloadVertexBuffer(m.Ebo);
        Rlgl.UnloadVertexArray(m.Vao);
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values) UnloadMesh(m);
        _meshes.Clear();
        foreach (var m in _chunkMeshes.Values) UnloadStatic(m);
        _chunkMeshes.Clear();
        _chunkOf.Clear();
        if (_shadowsAvailable)
        {
            Rlgl.UnloadTexture(_shadowMap.Depth.Id);
            Rlgl.UnloadFramebuffer(_shadowMap.Id);
            if (_staticShadowMap.Id != 0)
            {
                Rlgl.UnloadTexture(_staticShadowMap.Depth.Id);
                Rlgl.UnloadFramebuffer(_staticShadowMap.Id);
            }
        }
        UnloadShader(_shader);
        UnloadShader(_depthShader);
        UnloadShader(_staticShader);
        UnloadShader(_staticDepthShader);
    }
}
