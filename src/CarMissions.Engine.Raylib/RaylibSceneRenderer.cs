using System.Numerics;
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

    private readonly DebugLog _log;
    private readonly Dictionary<string, Mesh> _meshes = [];
    private readonly RenderQueue _queue = new();
    private readonly HashSet<string> _warned = [];
    private readonly Dictionary<StaticChunk, Mesh> _chunkMeshes = [];
    private readonly Dictionary<StaticBatch, StaticChunk[]> _uploaded = [];
    private readonly List<StaticBatch> _batches = [];
    private static readonly Matrix4x4[] ChunkInstance = [RenderMath.PackInstance(Matrix4x4.Identity, Color.White, false)];
    private readonly Shader _shader;
    private readonly Shader _depthShader;
    private Material _material;
    private Material _depthMaterial;
    private readonly RenderTexture2D _shadowMap;
    private readonly bool _shadowsAvailable;
    private readonly Locations _loc;
    private readonly int _depthViewProj;

    private readonly record struct Locations(
        int ViewProj, int LightViewProj, int SunDir, int SunColor, int Ambient, int FogColor, int FogRange,
        int ViewPos, int ShadowMap, int ShadowsOn, int ShadowTexel);

    public RaylibSceneRenderer(DebugLog log)
    {
        _log = log;
        foreach (var name in MeshFactory.Names) _meshes[name] = Upload(MeshFactory.Build(name)!);

        _shader = LoadShaderFromMemory(SceneShaders.Vertex, SceneShaders.Fragment);
        _depthShader = LoadShaderFromMemory(SceneShaders.Vertex, SceneShaders.DepthFragment);
        if (!IsShaderValid(_shader)) _log.Error("The 3D shader did not compile; the view will be empty");
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_shader, "instanceTransform");
        _depthShader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_depthShader, "instanceTransform");
        _loc = new Locations(
            GetShaderLocation(_shader, "viewProj"), GetShaderLocation(_shader, "lightViewProj"),
            GetShaderLocation(_shader, "sunDir"), GetShaderLocation(_shader, "sunColor"), GetShaderLocation(_shader, "ambient"),
            GetShaderLocation(_shader, "fogColor"), GetShaderLocation(_shader, "fogRange"), GetShaderLocation(_shader, "viewPos"),
            GetShaderLocation(_shader, "shadowMap"), GetShaderLocation(_shader, "shadowsOn"), GetShaderLocation(_shader, "shadowTexel"));
        _depthViewProj = GetShaderLocation(_depthShader, "viewProj");

        _material = LoadMaterialDefault();
        _material.Shader = _shader;
        _depthMaterial = LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;

        _shadowMap = LoadShadowMap(ShadowSize);
        _shadowsAvailable = _shadowMap.Id != 0;
        if (!_shadowsAvailable) _log.Warning("Shadows are off: the graphics driver refused a depth framebuffer");
    }

    /// <summary>Called once a frame's queue is built (benchmarks): the light's view-projection and the shadow map's side, 0 without shadows.</summary>
    internal Action<RenderQueue, Matrix4x4, int>? AfterBuild { get; set; }

    /// <summary>Renderers drawn and culled in the last frame.</summary>
    public (int Drawn, int Culled) Stats => (_queue.Drawn, _queue.Culled);

    /// <summary>
    /// Sorts the frame's renderers and draws the shadow pass; runs before the screen is cleared,
    /// as the shadow map is a target of its own.
    /// </summary>
    public void Prepare(GameEngine engine, out Matrix4x4 lightViewProj)
    {
        var lighting = engine.Lighting;
        var view = ViewSettings.FromEngine(engine);
        var sunDir = SunDirection(lighting);
        // Centre the shadow box a little ahead of the camera, snapped to texels so edges do not crawl.
        var centre = view.Position + view.Forward * (ShadowHalfExtent * 0.6f);
        centre.Y = 0;
        var lightRot = MathUtil.LookRotation(sunDir, MathF.Abs(sunDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var texel = 2 * ShadowHalfExtent / ShadowSize;
        var rightAxis = Vector3.Transform(Vector3.UnitX, lightRot);
        var upAxis = Vector3.Transform(Vector3.UnitY, lightRot);
        var snapX = MathF.Round(Vector3.Dot(centre, rightAxis) / texel) * texel - Vector3.Dot(centre, rightAxis);
        var snapY = MathF.Round(Vector3.Dot(centre, upAxis) / texel) * texel - Vector3.Dot(centre, upAxis);
        centre += rightAxis * snapX + upAxis * snapY;
        var lightView = RenderMath.View(centre - sunDir * 150f, lightRot);
        lightViewProj = lightView * RenderMath.Orthographic(ShadowHalfExtent, ShadowHalfExtent, 1f, 300f);

        var shadows = lighting.Shadows && _shadowsAvailable;
        _batches.Clear();
        _batches.AddRange(engine.FindObjectsOfType<StaticBatch>());
        ForgetGoneBatches();
        // The town ends where the fog is complete: past it, it would be drawn in the fog colour alone.
        var staticFar = lighting.FogEnd > lighting.FogStart ? lighting.FogEnd : float.MaxValue;
        _queue.Build(engine.FindObjectsOfType<MeshRenderer>(), view, centre, shadows ? ShadowHalfExtent * 1.5f : 0, _batches, staticFar);
        WarnUnknownMeshes();
        AfterBuild?.Invoke(_queue, lightViewProj, shadows ? ShadowSize : 0);
        if (!shadows) return;

        BeginTextureMode(_shadowMap);
        ClearBackground(Raylib_cs.Color.White);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        SetShaderValueMatrix(_depthShader, _depthViewProj, RenderMath.ToGpu(lightViewProj));
        foreach (var batch in _queue.ShadowCasters) DrawBatch(batch, _depthMaterial);
        foreach (var chunk in _queue.StaticShadowCasters) DrawChunk(chunk, _depthMaterial);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        EndTextureMode();
    }

    /// <summary>The lit view into the screen, after <see cref="Prepare"/> and the clear.</summary>
    public void DrawView(GameEngine engine, in Matrix4x4 lightViewProj)
    {
        var lighting = engine.Lighting;
        var view = ViewSettings.FromEngine(engine);
        var viewProj = RenderMath.View(view.Position, view.Rotation) *
                       RenderMath.Perspective(view.FieldOfView, view.Aspect, view.Near, view.Far);

        SetShaderValueMatrix(_shader, _loc.ViewProj, RenderMath.ToGpu(viewProj));
        SetShaderValueMatrix(_shader, _loc.LightViewProj, RenderMath.ToGpu(lightViewProj));
        SetVec3(_loc.SunDir, SunDirection(lighting));
        SetVec3(_loc.SunColor, ToVector(lighting.SunColor));
        SetVec3(_loc.Ambient, ToVector(lighting.Ambient));
        SetVec3(_loc.FogColor, ToVector(lighting.FogColor));
        SetShaderValue(_shader, _loc.FogRange, new Vector2(lighting.FogStart, lighting.FogEnd), ShaderUniformDataType.Vec2);
        SetVec3(_loc.ViewPos, view.Position);
        var shadows = lighting.Shadows && _shadowsAvailable;
        SetShaderValue(_shader, _loc.ShadowsOn, shadows ? 1 : 0, ShaderUniformDataType.Int);
        SetShaderValue(_shader, _loc.ShadowTexel, 1f / ShadowSize, ShaderUniformDataType.Float);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        // The view mirrors the left-handed world, so outward faces arrive wound clockwise.
        Rlgl.SetCullFace(0);
        const int shadowSlot = 10;
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(shadowSlot);
            Rlgl.EnableTexture(_shadowMap.Depth.Id);
            SetShaderValue(_shader, _loc.ShadowMap, shadowSlot, ShaderUniformDataType.Int);
        }

        foreach (var chunk in _queue.StaticChunks) DrawChunk(chunk, _material);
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

    private void DrawBatch(RenderQueue.Batch batch, Material material)
    {
        fixed (Matrix4x4* items = batch.Items)
        {
            DrawMeshInstanced(_meshes[batch.Mesh], material, items, batch.Count);
        }
    }

    private void DrawChunk(StaticChunk chunk, Material material)
    {
        if (!_chunkMeshes.TryGetValue(chunk, out var mesh)) _chunkMeshes[chunk] = mesh = Upload(chunk.Mesh);
        fixed (Matrix4x4* items = ChunkInstance)
        {
            DrawMeshInstanced(mesh, material, items, 1);
        }
    }

    /// <summary>Frees the GPU copies of merged meshes whose batch left with its scene.</summary>
    private void ForgetGoneBatches()
    {
        foreach (var b in _batches)
        {
            if (!_uploaded.ContainsKey(b) && b.IsBuilt) _uploaded[b] = [.. b.Chunks];
        }
        if (_uploaded.Count <= _batches.Count) return;
        foreach (var (batch, chunks) in _uploaded.ToArray())
        {
            if (_batches.Contains(batch)) continue;
            foreach (var c in chunks)
            {
                if (_chunkMeshes.Remove(c, out var m)) UnloadMesh(m);
            }
            _uploaded.Remove(batch);
        }
    }

    private void WarnUnknownMeshes()
    {
        foreach (var name in _queue.UnknownMeshes)
        {
            if (_warned.Add(name)) _log.Warning($"No mesh named {name}; drawing a cube instead");
        }
    }

    private void SetVec3(int loc, Vector3 v) => SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);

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

    public void Dispose()
    {
        foreach (var m in _meshes.Values) UnloadMesh(m);
        _meshes.Clear();
        foreach (var m in _chunkMeshes.Values) UnloadMesh(m);
        _chunkMeshes.Clear();
        if (_shadowsAvailable)
        {
            Rlgl.UnloadTexture(_shadowMap.Depth.Id);
            Rlgl.UnloadFramebuffer(_shadowMap.Id);
        }
        UnloadShader(_shader);
        UnloadShader(_depthShader);
    }
}
