using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using CarMissions.Engine.Hosting;
using Raylib_cs;
using static Raylib_cs.Raylib;

// Draws the frames of a draw-list recording (the game's --draw-lists) with plain Raylib-cs calls, as
// fast as it can, in the same passes, order and GL state as the game's renderer, and prints each
// frame's drawing time as JSON: the baseline for the renderer's own cost.
//   CarMissions.DrawReplay FILE [--screenshot FRAME PNG] [--skip N] [--frame-times CSV]
if (args.Length == 0 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: CarMissions.DrawReplay FILE [--screenshot FRAME PNG] [--skip N] [--frame-times CSV]");
    return 2;
}
var shotIndex = Array.IndexOf(args, "--screenshot");
var shotFrame = shotIndex >= 0 ? int.Parse(args[shotIndex + 1], CultureInfo.InvariantCulture) : -1;
var shotPath = shotIndex >= 0 ? args[shotIndex + 2] : null;
var skipIndex = Array.IndexOf(args, "--skip");
var skip = skipIndex >= 0 ? int.Parse(args[skipIndex + 1], CultureInfo.InvariantCulture) : 1;
var timesIndex = Array.IndexOf(args, "--frame-times");
var timesPath = timesIndex >= 0 ? args[timesIndex + 1] : null;

using var reader = new DrawListReader(File.OpenRead(args[0]));
var header = reader.Header;
SetTraceLogLevel(TraceLogLevel.Warning);
// Opened and then uncapped as the game's window is under its frame log.
var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
if (header.Multisampled) flags |= ConfigFlags.Msaa4xHint;
SetConfigFlags(flags);
InitWindow(header.Width, header.Height, "draw-list replay");
ClearWindowState(ConfigFlags.VSyncHint);
SetTargetFPS(0);
var replay = new Replay(header);
var times = new List<double>();
var swaps = new List<double>();
var totals = new List<double>();
var frame = 0;
var shotOk = false;
while (true)
{
    var item = reader.Read();
    if (item == DrawListReader.Item.End || WindowShouldClose()) break;
    if (item == DrawListReader.Item.Mesh)
    {
        replay.Upload(reader.Mesh!);
        continue;
    }
    var t0 = Stopwatch.GetTimestamp();
    var capture = frame == shotFrame ? shotPath : null;
    var viewEnd = replay.Draw(reader.Frame, capture, ref shotOk);
    var t1 = Stopwatch.GetTimestamp();
    // The first frames hold the GL's own first-use costs; a captured frame is read back.
    if (frame >= skip && capture is null)
    {
        times.Add(Stopwatch.GetElapsedTime(t0, viewEnd).TotalMicroseconds);
        swaps.Add(Stopwatch.GetElapsedTime(viewEnd, t1).TotalMicroseconds);
        totals.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds);
    }
    frame++;
}
// The GL objects go before the context does.
replay.Dispose();
CloseWindow();

if (timesPath is not null)
{
    // Frame by frame, to set beside the game's frame log (its row n is this frame n + skip).
    File.WriteAllLines(timesPath, ["drawUs,swapUs", .. times.Zip(swaps, (d, s) => string.Create(CultureInfo.InvariantCulture, $"{d:F1},{s:F1}"))]);
}
static object Percentiles(List<double> values)
{
    values.Sort();
    double P(double p) => values.Count == 0 ? double.NaN : Math.Round(values[Math.Clamp((int)Math.Ceiling(p / 100 * values.Count) - 1, 0, values.Count - 1)], 1);
    return new { p50 = P(50), p95 = P(95), p99 = P(99), max = P(100) };
}
Console.WriteLine(JsonSerializer.Serialize(new
{
    frames = frame,
    timed = times.Count,
    glFinish = GlFinish.Available,
    // The shadow pass and the 3D view to glFinish, then the swap, as the game's frame log splits them.
    drawUs = Percentiles(times),
    swapUs = Percentiles(swaps),
    totalUs = Percentiles(totals),
    peakBytes = Process.GetCurrentProcess().PeakWorkingSet64,
    screenshot = shotPath is null ? null : shotOk ? shotPath : "not written",
}));
return 0;

internal sealed unsafe class Replay : IDisposable
{
    private readonly Dictionary<int, Mesh> _meshes = [];
    private readonly Shader _shader;
    private readonly Shader _depthShader;
    private readonly Material _material;
    private readonly Material _depthMaterial;
    private readonly int _viewProj, _lightViewProj, _sunDir, _sunColor, _ambient, _fogColor, _fogRange, _viewPos, _shadowMap, _shadowsOn, _shadowTexel;
    private readonly int _depthViewProj;
    private RenderTexture2D _shadowTarget;
    private int _shadowSize;
    private static readonly Matrix4x4[] ChunkInstance = [WhiteIdentity()];

    public Replay(DrawListHeader header)
    {
        _shader = LoadShaderFromMemory(header.VertexShader, header.FragmentShader);
        _depthShader = LoadShaderFromMemory(header.DepthVertexShader, header.DepthFragmentShader);
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_shader, "instanceTransform");
        _depthShader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_depthShader, "instanceTransform");
        _viewProj = GetShaderLocation(_shader, "viewProj");
        _lightViewProj = GetShaderLocation(_shader, "lightViewProj");
        _sunDir = GetShaderLocation(_shader, "sunDir");
        _sunColor = GetShaderLocation(_shader, "sunColor");
        _ambient = GetShaderLocation(_shader, "ambient");
        _fogColor = GetShaderLocation(_shader, "fogColor");
        _fogRange = GetShaderLocation(_shader, "fogRange");
        _viewPos = GetShaderLocation(_shader, "viewPos");
        _shadowMap = GetShaderLocation(_shader, "shadowMap");
        _shadowsOn = GetShaderLocation(_shader, "shadowsOn");
        _shadowTexel = GetShaderLocation(_shader, "shadowTexel");
        _depthViewProj = GetShaderLocation(_depthShader, "viewProj");
        _material = LoadMaterialDefault();
        _material.Shader = _shader;
        _depthMaterial = LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
    }

    public void Upload(DrawMesh data)
    {
        var n = data.Positions.Length;
        var mesh = new Mesh
        {
            VertexCount = n,
            TriangleCount = data.Indices.Length / 3,
            Vertices = (float*)MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)MemAlloc((uint)(n * 2 * sizeof(float))),
            Indices = (ushort*)MemAlloc((uint)(data.Indices.Length * sizeof(ushort))),
            Colors = data.Colors is null ? null : (byte*)MemAlloc((uint)(n * 4)),
        };
        fixed (Vector3* p = data.Positions) Buffer.MemoryCopy(p, mesh.Vertices, n * 12, n * 12);
        fixed (Vector3* p = data.Normals) Buffer.MemoryCopy(p, mesh.Normals, n * 12, n * 12);
        fixed (ushort* p = data.Indices) Buffer.MemoryCopy(p, mesh.Indices, data.Indices.Length * 2, data.Indices.Length * 2);
        if (data.Colors is { } colors)
        {
            fixed (byte* p = colors) Buffer.MemoryCopy(p, mesh.Colors, n * 4, n * 4);
        }
        UploadMesh(ref mesh, false);
        _meshes[data.Id] = mesh;
    }

    /// <summary>Draws one frame; returns the time the 3D view was finished, before the swap.</summary>
    public long Draw(DrawFrame f, string? capture, ref bool captured)
    {
        BeginDrawing();
        var shadows = f.ShadowSize > 0 && EnsureShadowMap(f.ShadowSize);
        if (shadows)
        {
            BeginTextureMode(_shadowTarget);
            ClearBackground(Color.White);
            Rlgl.EnableDepthTest();
            Rlgl.DisableBackfaceCulling();
            SetShaderValueMatrix(_depthShader, _depthViewProj, f.LightViewProj);
            foreach (var b in f.ShadowBatches) DrawBatch(b, _depthMaterial);
            foreach (var c in f.ShadowChunks) DrawChunk(c, _depthMaterial);
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableDepthTest();
            EndTextureMode();
        }
        var sky = f.Sky;
        ClearBackground(new Color((byte)sky, (byte)(sky >> 8), (byte)(sky >> 16), (byte)(sky >> 24)));

        SetShaderValueMatrix(_shader, _viewProj, f.ViewProj);
        SetShaderValueMatrix(_shader, _lightViewProj, f.LightViewProj);
        SetShaderValue(_shader, _sunDir, f.SunDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _sunColor, f.SunColor, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _ambient, f.Ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _fogColor, f.FogColor, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _fogRange, f.FogRange, ShaderUniformDataType.Vec2);
        SetShaderValue(_shader, _viewPos, f.ViewPosition, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _shadowsOn, shadows ? 1 : 0, ShaderUniformDataType.Int);
        SetShaderValue(_shader, _shadowTexel, 1f / Math.Max(1, f.ShadowSize), ShaderUniformDataType.Float);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0);
        const int shadowSlot = 10;
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(shadowSlot);
            Rlgl.EnableTexture(_shadowTarget.Depth.Id);
            SetShaderValue(_shader, _shadowMap, shadowSlot, ShaderUniformDataType.Int);
        }
        foreach (var c in f.ViewChunks) DrawChunk(c, _material);
        foreach (var b in f.Opaque) DrawBatch(b, _material);
        Rlgl.DisableDepthMask();
        foreach (var b in f.Transparent) DrawBatch(b, _material);
        Rlgl.EnableDepthMask();
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(shadowSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        GlFinish.Wait();
        var viewEnd = Stopwatch.GetTimestamp();
        if (capture is not null)
        {
            var image = LoadImageFromScreen();
            captured = ExportImage(image, capture);
            UnloadImage(image);
        }
        EndDrawing();
        // As the game's frame log does at the start of the next frame.
        GlFinish.Wait();
        return viewEnd;
    }

    private void DrawBatch(DrawBatch b, Material material)
    {
        fixed (Matrix4x4* items = b.Items) DrawMeshInstanced(_meshes[b.Mesh], material, items, b.Count);
    }

    private void DrawChunk(int id, Material material)
    {
        fixed (Matrix4x4* items = ChunkInstance) DrawMeshInstanced(_meshes[id], material, items, 1);
    }

    private bool EnsureShadowMap(int size)
    {
        if (_shadowSize == size) return _shadowTarget.Id != 0;
        if (_shadowTarget.Id != 0)
        {
            Rlgl.UnloadTexture(_shadowTarget.Depth.Id);
            Rlgl.UnloadFramebuffer(_shadowTarget.Id);
        }
        _shadowSize = size;
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id != 0)
        {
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
                target = default;
            }
        }
        _shadowTarget = target;
        return target.Id != 0;
    }

    // A merged chunk is in world space and coloured per vertex: one white instance at the origin.
    private static Matrix4x4 WhiteIdentity()
    {
        var m = Matrix4x4.Identity;
        m.M14 = m.M24 = m.M34 = 1;
        return Matrix4x4.Transpose(m);
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values) UnloadMesh(m);
        if (_shadowTarget.Id != 0)
        {
            Rlgl.UnloadTexture(_shadowTarget.Depth.Id);
            Rlgl.UnloadFramebuffer(_shadowTarget.Id);
        }
        UnloadShader(_shader);
        UnloadShader(_depthShader);
    }
}
