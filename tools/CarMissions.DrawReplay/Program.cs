/*
 * Replays a recorded draw list in a window and prints its drawing times as JSON. The top-level
 * code parses the options, opens the window from the recording's header, then reads item by item:
 * a mesh goes to Replay.Upload, a frame to Replay.Draw, until the recording ends or the window
 * closes. Replay holds the GL objects and has to be created after the window and disposed before
 * it closes. Percentiles are computed at the end, once the optional CSV is written.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;
using CarMissions.Engine.Hosting;
using Raylib_cs;
using static Raylib_cs.Raylib;

// Draws the frames of a draw-list recording (the game's --draw-lists) with plain Raylib-cs calls, as
// fast as it can, in the same passes, order, shaders, vertex layouts and GL state as the game's renderer
// (the town's shadow redrawn on the frames the game redrew it), and prints each frame's drawing time as
// JSON: the baseline for the renderer's own cost.
//   CarMissions.DrawReplay FILE [--screenshot FRAME PNG] [--skip N] [--frame-times CSV]
if (args.Length == 0 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: CarMissions.DrawReplay FILE [--screenshot FRAME PNG] [--skip N] [--frame-times CSV]");
    return 2;
}
var shotIndex = Array.IndexOf(args, "--screenshot");
// Frames count from 0, so -1 matches none when no screenshot is asked for.
var shotFrame = shotIndex >= 0 ? int.Parse(args[shotIndex + 1], CultureInfo.InvariantCulture) : -1;
var shotPath = shotIndex >= 0 ? args[shotIndex + 2] : null;
var skipIndex = Array.IndexOf(args, "--skip");
// Leaves out one frame by default, as the window benchmark does with the game's first.
var skip = skipIndex >= 0 ? int.Parse(args[skipIndex + 1], CultureInfo.InvariantCulture) : 1;
var timesIndex = Array.IndexOf(args, "--frame-times");
var timesPath = timesIndex >= 0 ? args[timesIndex + 1] : null;

// The header comes first because the window's size, the multisampling and the shader sources are
// taken from it.
using var reader = new DrawListReader(File.OpenRead(args[0]));
var header = reader.Header;
// raylib writes its trace log to standard output, where its information lines would mix with the
// JSON.
SetTraceLogLevel(TraceLogLevel.Warning);
// Opened and then uncapped as the game's window is under its frame log.
var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
// Multisampling is fixed when the window is created, so the flag has to be set before InitWindow.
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
var redraws = 0;
var shotOk = false;
while (true)
{
    // Read moves to the next item, and the reader's Mesh or Frame then holds its data. A mesh must
    // come before the first frame that draws it.
    var item = reader.Read();
    if (item == DrawListReader.Item.End || WindowShouldClose()) break;
    if (item == DrawListReader.Item.Mesh)
    {
        replay.Upload(reader.Mesh!);
        continue;
    }
    // The clock starts after the item is read, so file reading and mesh uploads stay out of the
    // times.
    var t0 = Stopwatch.GetTimestamp();
    var capture = frame == shotFrame ? shotPath : null;
    if (reader.Frame.StaticShadowRedrawn) redraws++;
    var viewEnd = replay.Draw(reader.Frame, capture, ref shotOk);
    var t1 = Stopwatch.GetTimestamp();
    // The first frames hold the GL's own first-use costs; a captured frame is read back.
    if (frame >= skip && capture is null)
    {
        // Three spans share the same stamps: drawing up to the finished 3D view, the swap after
        // it, and their sum.
        times.Add(Stopwatch.GetElapsedTime(t0, viewEnd).TotalMicroseconds);
        swaps.Add(Stopwatch.GetElapsedTime(viewEnd, t1).TotalMicroseconds);
        totals.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds);
    }
    frame++;
}
// The GL objects go before the context does.
replay.Dispose();
CloseWindow();

// This has to come before the Percentiles calls, which sort the lists in place and so lose the
// frame order and the pairing of draw with swap.
if (timesPath is not null)
{
    // Frame by frame, to set beside the game's frame log (its row n is this frame n + skip).
    File.WriteAllLines(timesPath, ["drawUs,swapUs", .. times.Zip(swaps, (d, s) => string.Create(CultureInfo.InvariantCulture, $"{d:F1},{s:F1}"))]);
}
// Takes the nearest rank, rounded to one decimal: of 600 values, p95 is the 570th, at index 569.
// The clamp keeps the index inside the list.
static object Percentiles(List<double> values)
{
    values.Sort();
    double P(double p) => values.Count == 0 ? double.NaN : Math.Round(values[Math.Clamp((int)Math.Ceiling(p / 100 * values.Count) - 1, 0, values.Count - 1)], 1);
    return new { p50 = P(50), p95 = P(95), p99 = P(99), max = P(100) };
}
// The window benchmark reads drawUs, swapUs and peakBytes from this output by name, so those keys
// must stay.
Console.WriteLine(JsonSerializer.Serialize(new
{
    frames = frame,
    timed = times.Count,
    glFinish = GlFinish.Available,
    staticShadowRedraws = redraws,
    // The shadow pass and the 3D view to glFinish, then the swap, as the game's frame log splits them.
    drawUs = Percentiles(times),
    swapUs = Percentiles(swaps),
    totalUs = Percentiles(totals),
    peakBytes = Process.GetCurrentProcess().PeakWorkingSet64,
    screenshot = shotPath is null ? null : shotOk ? shotPath : "not written",
}));
return 0;

/// <summary>
/// Owns the meshes, shaders and shadow maps. Its members call the GL, so they need the window's
/// context to be current.
/// </summary>
internal sealed unsafe class Replay : IDisposable
{
    // Where raylib binds the attributes of every shader it links, and the GL's names the renderer uses.
    private const uint PositionAttrib = 0, NormalAttrib = 2, ColorAttrib = 3;
    private const int GlByte = 0x1400, GlUnsignedByte = 0x1401, GlFloat = 0x1406;
    private const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlFramebuffer = 0x8D40, GlDepthBufferBit = 0x100;
    /// <summary>
    /// Three position floats take 12 bytes, the normal 3 and one of padding, and the colour 4.
    /// </summary>
    private const int StaticStride = 20;

    private readonly record struct Uniforms(int ViewProj, int LightViewProj, int SunDir, int SunColor, int Ambient, int FogColor, int FogRange,
        int ViewPos, int ShadowMap, int ShadowsOn, int ShadowTexel);

    private readonly record struct StaticMesh(uint Vao, uint Vbo, uint Ebo);

    /// <summary>
    /// Meshes drawn in instanced batches; merged chunks go to _static instead, as they have their
    /// own vertex layout and shaders. Both are keyed by the recording's mesh id.
    /// </summary>
    private readonly Dictionary<int, Mesh> _meshes = [];
    private readonly Dictionary<int, StaticMesh> _static = [];
    private readonly Shader _shader;
    private readonly Shader _depthShader;
    private readonly Shader _staticShader;
    private readonly Shader _staticDepthShader;
    private readonly Material _material;
    private readonly Material _depthMaterial;
    private readonly Uniforms _loc, _staticLoc;
    private readonly int _depthViewProj, _staticDepthViewProj;
    /// <summary>
    /// The shadow map that the 3D view samples. _staticTarget keeps the town's depth alone between
    /// frames; in either, an Id of 0 means there is no map.
    /// </summary>
    private RenderTexture2D _shadowTarget;
    private RenderTexture2D _staticTarget;
    private int _shadowSize;

    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    public Replay(DrawListHeader header)
    {
        _shader = LoadShaderFromMemory(header.VertexShader, header.FragmentShader);
        _depthShader = LoadShaderFromMemory(header.DepthVertexShader, header.DepthFragmentShader);
        // The static programs differ from the instanced ones in the vertex stage only; the
        // fragment sources are the same.
        _staticShader = LoadShaderFromMemory(header.StaticVertexShader, header.FragmentShader);
        _staticDepthShader = LoadShaderFromMemory(header.StaticDepthVertexShader, header.DepthFragmentShader);
        // DrawMeshInstanced feeds the per-instance matrices to the attribute stored in this slot,
        // so it must point at the shader's instance attribute and not at a uniform.
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_shader, "instanceTransform");
        _depthShader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_depthShader, "instanceTransform");
        _loc = UniformsOf(_shader);
        _staticLoc = UniformsOf(_staticShader);
        _depthViewProj = GetShaderLocation(_depthShader, "viewProj");
        _staticDepthViewProj = GetShaderLocation(_staticDepthShader, "viewProj");
        // DrawMeshInstanced takes its shader from the material, so the colour and the depth pass
        // each need their own.
        _material = LoadMaterialDefault();
        _material.Shader = _shader;
        _depthMaterial = LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
    }

    private static Uniforms UniformsOf(Shader s) => new(
        GetShaderLocation(s, "viewProj"), GetShaderLocation(s, "lightViewProj"), GetShaderLocation(s, "sunDir"), GetShaderLocation(s, "sunColor"),
        GetShaderLocation(s, "ambient"), GetShaderLocation(s, "fogColor"), GetShaderLocation(s, "fogRange"), GetShaderLocation(s, "viewPos"),
        GetShaderLocation(s, "shadowMap"), GetShaderLocation(s, "shadowsOn"), GetShaderLocation(s, "shadowTexel"));

    public void Upload(DrawMesh data)
    {
        if (data.Merged)
        {
            _static[data.Id] = UploadStatic(data);
            return;
        }
        var n = data.Positions.Length;
        // The arrays come from raylib's allocator because UnloadMesh frees them with it. The
        // texture coordinates are not filled in from the recording.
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
        // A Vector3 is three floats, hence 12 bytes a vertex.
        fixed (Vector3* p = data.Positions) Buffer.MemoryCopy(p, mesh.Vertices, n * 12, n * 12);
        fixed (Vector3* p = data.Normals) Buffer.MemoryCopy(p, mesh.Normals, n * 12, n * 12);
        fixed (ushort* p = data.Indices) Buffer.MemoryCopy(p, mesh.Indices, data.Indices.Length * 2, data.Indices.Length * 2);
        if (data.Colors is { } colors)
        {
            fixed (byte* p = colors) Buffer.MemoryCopy(p, mesh.Colors, n * 4, n * 4);
        }
        // Uploading writes the GL ids into this struct, so it is stored afterwards: the dictionary
        // keeps a copy, and an earlier one would lack them.
        UploadMesh(ref mesh, false);
        _meshes[data.Id] = mesh;
    }

    /// <summary>A merged chunk as the game keeps it on the GPU: position, a byte normal and a byte colour, 20 bytes a vertex.</summary>
    private static StaticMesh UploadStatic(DrawMesh data)
    {
        var n = data.Positions.Length;
        var bytes = new byte[n * StaticStride];
        for (var i = 0; i < n; i++)
        {
            var v = bytes.AsSpan(i * StaticStride, StaticStride);
            var p = data.Positions[i];
            var nv = data.Normals[i];
            MemoryMarshal.Write(v, p);
            // Maps -1 to 1 onto -127 to 127 and keeps the bits: -1 becomes -127, stored as 129,
            // which the signed GL type reads back as -1. Byte 15 stays zero as padding.
            v[12] = (byte)(sbyte)MathF.Round(Math.Clamp(nv.X, -1, 1) * 127);
            v[13] = (byte)(sbyte)MathF.Round(Math.Clamp(nv.Y, -1, 1) * 127);
            v[14] = (byte)(sbyte)MathF.Round(Math.Clamp(nv.Z, -1, 1) * 127);
            // A mesh without colours gets opaque white.
            if (data.Colors is { } c) c.AsSpan(i * 4, 4).CopyTo(v[16..]);
            else v[16..].Fill(255);
        }
        var vao = Rlgl.LoadVertexArray();
        // The vertex array must be bound first, as it records the attribute layout and the index
        // buffer set up below.
        Rlgl.EnableVertexArray(vao);
        uint vbo, ebo;
        fixed (byte* b = bytes) vbo = Rlgl.LoadVertexBuffer(b, bytes.Length, false);
        // The offsets 0, 12 and 16 match the bytes written above. The normal and colour are
        // flagged as normalised, so the shader sees them as fractions.
        Rlgl.SetVertexAttribute(PositionAttrib, 3, GlFloat, false, StaticStride, 0);
        Rlgl.EnableVertexAttribute(PositionAttrib);
        Rlgl.SetVertexAttribute(NormalAttrib, 3, GlByte, true, StaticStride, 12);
        Rlgl.EnableVertexAttribute(NormalAttrib);
        Rlgl.SetVertexAttribute(ColorAttrib, 4, GlUnsignedByte, true, StaticStride, 16);
        Rlgl.EnableVertexAttribute(ColorAttrib);
        // Loaded while the vertex array is still bound, because that array remembers the index
        // buffer used by the indexed draws.
        fixed (ushort* i = data.Indices) ebo = Rlgl.LoadVertexBufferElement(i, data.Indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        return new StaticMesh(vao, vbo, ebo);
    }

    /// <summary>Draws one frame; returns the time the 3D view was finished, before the swap.</summary>
    public long Draw(DrawFrame f, string? capture, ref bool captured)
    {
        BeginDrawing();
        // With no shadow size, or when no map can be made, the frame is drawn without shadows.
        var shadows = f.ShadowSize > 0 && EnsureShadowMaps(f.ShadowSize);
        if (shadows)
        {
            // When the second map could not be made, the town is drawn straight into the shadow
            // target on each frame and the copy below is skipped.
            var cached = _staticTarget.Id != 0;
            if (f.StaticShadowRedrawn || !cached)
            {
                BeginTextureMode(cached ? _staticTarget : _shadowTarget);
                ClearBackground(Color.White);
                Rlgl.EnableDepthTest();
                Rlgl.DisableBackfaceCulling();
                DrawChunks(f.ShadowChunks, _staticDepthShader, _staticDepthViewProj, f.LightViewProj);
                Rlgl.EnableBackfaceCulling();
                Rlgl.DisableDepthTest();
                EndTextureMode();
            }
            if (cached)
            {
                // Copies the town's depth over the whole shadow target, so the batches below can
                // add to it without redrawing the town.
                Rlgl.BindFramebuffer(GlReadFramebuffer, _staticTarget.Id);
                Rlgl.BindFramebuffer(GlDrawFramebuffer, _shadowTarget.Id);
                BlitFramebuffer(0, 0, _shadowSize, _shadowSize, 0, 0, _shadowSize, _shadowSize, GlDepthBufferBit);
                Rlgl.BindFramebuffer(GlFramebuffer, 0);
            }
            // Nothing is cleared here: the target already holds the town's depth, copied or drawn,
            // and a clear would lose its shadows.
            BeginTextureMode(_shadowTarget);
            Rlgl.EnableDepthTest();
            Rlgl.DisableBackfaceCulling();
            SetShaderValueMatrix(_depthShader, _depthViewProj, f.LightViewProj);
            foreach (var b in f.ShadowBatches) DrawBatch(b, _depthMaterial);
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableDepthTest();
            EndTextureMode();
        }
        var sky = f.Sky;
        // The colour is packed with red in the lowest byte: 0xFFEBCE87 gives red 135, green 206,
        // blue 235 and alpha 255.
        ClearBackground(new Color((byte)sky, (byte)(sky >> 8), (byte)(sky >> 16), (byte)(sky >> 24)));

        // The same unit number goes to the shaders as the sampler's value and to the texture
        // binding below, so the two have to agree.
        const int shadowSlot = 10;
        // Uniforms belong to a program, so the instanced and the static shader each need the full
        // set.
        SetUniforms(_shader, _loc, f, shadows, shadowSlot);
        SetUniforms(_staticShader, _staticLoc, f, shadows, shadowSlot);
        // Flushes what raylib has queued, which would otherwise be drawn later under the state
        // changed below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        // In rlgl 0 culls front faces and 1 back faces; the back-face setting is restored after
        // the view is drawn.
        Rlgl.SetCullFace(0);
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(shadowSlot);
            Rlgl.EnableTexture(_shadowTarget.Depth.Id);
            // Unit 0 is made active again so that texture calls made by raylib do not replace the
            // shadow map.
            Rlgl.ActiveTextureSlot(0);
        }
        // The static shader got its matrix in SetUniforms, so -1 tells DrawChunks not to set one.
        DrawChunks(f.ViewChunks, _staticShader, -1, default);
        foreach (var b in f.Opaque) DrawBatch(b, _material);
        // Transparent batches come last and do not write depth: solid surfaces still hide them,
        // but they do not hide one another. Writing must be turned on again, or the next depth
        // clear would have no effect.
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
        // GL calls only queue work, so the stamp below is taken after waiting for the drawing to
        // finish.
        GlFinish.Wait();
        var viewEnd = Stopwatch.GetTimestamp();
        if (capture is not null)
        {
            // Read before EndDrawing, as the back buffer's content is not guaranteed after the
            // swap. This runs after the stamp but still lengthens the swap span, which is why a
            // captured frame is not timed.
            var image = LoadImageFromScreen();
            captured = ExportImage(image, capture);
            UnloadImage(image);
        }
        EndDrawing();
        // As the game's frame log does at the start of the next frame.
        GlFinish.Wait();
        return viewEnd;
    }

    private static void SetUniforms(Shader s, in Uniforms u, DrawFrame f, bool shadows, int shadowSlot)
    {
        SetShaderValueMatrix(s, u.ViewProj, f.ViewProj);
        SetShaderValueMatrix(s, u.LightViewProj, f.LightViewProj);
        SetShaderValue(s, u.SunDir, f.SunDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(s, u.SunColor, f.SunColor, ShaderUniformDataType.Vec3);
        SetShaderValue(s, u.Ambient, f.Ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(s, u.FogColor, f.FogColor, ShaderUniformDataType.Vec3);
        SetShaderValue(s, u.FogRange, f.FogRange, ShaderUniformDataType.Vec2);
        SetShaderValue(s, u.ViewPos, f.ViewPosition, ShaderUniformDataType.Vec3);
        SetShaderValue(s, u.ShadowsOn, shadows ? 1 : 0, ShaderUniformDataType.Int);
        // One texel as a fraction of the map, so 1024 gives about 0.00098; the lower bound of 1
        // avoids dividing by zero when there is no map.
        SetShaderValue(s, u.ShadowTexel, 1f / Math.Max(1, f.ShadowSize), ShaderUniformDataType.Float);
        if (shadows) SetShaderValue(s, u.ShadowMap, shadowSlot, ShaderUniformDataType.Int);
    }

    private void DrawChunks(List<ChunkDraw> chunks, Shader shader, int viewProjLoc, in Matrix4x4 viewProj)
    {
        if (chunks.Count == 0) return;
        if (viewProjLoc >= 0) SetShaderValueMatrix(shader, viewProjLoc, viewProj);
        Rlgl.EnableShader(shader.Id);
        foreach (var c in chunks)
        {
            // A chunk needs only its vertex array and index count; no transform is sent. An id
            // that was never uploaded as merged throws here.
            Rlgl.EnableVertexArray(_static[c.Mesh].Vao);
            Rlgl.DrawVertexArrayElements(0, c.IndexCount, null);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        // The colour array leaves the attribute's current value undefined; the catalogue meshes read it as white.
        var white = Vector4.One;
        Rlgl.SetVertexAttributeDefault((int)ColorAttrib, &white, (int)ShaderAttributeDataType.Vec4, 4);
    }

    private void DrawBatch(DrawBatch b, Material material)
    {
        // The matrices are pinned for the length of the call, and b.Count decides how many
        // instances are drawn.
        fixed (Matrix4x4* items = b.Items) DrawMeshInstanced(_meshes[b.Mesh], material, items, b.Count);
    }

    private bool EnsureShadowMaps(int size)
    {
        // The size is stored before loading, so a size that failed is not tried again on each
        // frame; it just reports no map.
        if (_shadowSize == size) return _shadowTarget.Id != 0;
        Unload(ref _shadowTarget);
        Unload(ref _staticTarget);
        _shadowSize = size;
        _shadowTarget = LoadShadowMap(size);
        // The cache is optional: the result depends on the first map alone, and Draw copes without
        // the second.
        if (_shadowTarget.Id != 0) _staticTarget = LoadShadowMap(size);
        return _shadowTarget.Id != 0;
    }

    private static RenderTexture2D LoadShadowMap(int size)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return target;
        Rlgl.EnableFramebuffer(target.Id);
        // BeginTextureMode takes its viewport from the colour texture's size, so it is set
        // although no colour texture is attached.
        target.Texture.Width = size;
        target.Texture.Height = size;
        // The false asks for a texture and not a renderbuffer, so that the view's shader can
        // sample the depth.
        target.Depth.Id = Rlgl.LoadTextureDepth(size, size, false);
        target.Depth.Width = size;
        target.Depth.Height = size;
        target.Depth.Mipmaps = 1;
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        // An incomplete framebuffer is released and returned as default, whose Id of 0 callers
        // take as no map.
        if (complete) return target;
        Rlgl.UnloadFramebuffer(target.Id);
        return default;
    }

    private static void Unload(ref RenderTexture2D target)
    {
        if (target.Id == 0) return;
        Rlgl.UnloadTexture(target.Depth.Id);
        Rlgl.UnloadFramebuffer(target.Id);
        // Resetting the struct makes a second call do nothing, so a map that was never made or is
        // already gone is handled alike.
        target = default;
    }

    public void Dispose()
    {
        // UnloadMesh frees the GL buffers together with the arrays that Upload allocated. Merged
        // chunks have no such arrays, so their buffers and vertex array are released by hand
        // below.
        foreach (var m in _meshes.Values) UnloadMesh(m);
        foreach (var m in _static.Values)
        {
            Rlgl.UnloadVertexBuffer(m.Vbo);
            Rlgl.UnloadVertexBuffer(m.Ebo);
            Rlgl.UnloadVertexArray(m.Vao);
        }
        Unload(ref _shadowTarget);
        Unload(ref _staticTarget);
        UnloadShader(_shader);
        UnloadShader(_depthShader);
        UnloadShader(_staticShader);
        UnloadShader(_staticDepthShader);
    }
}
