using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;

namespace CarMissions.Engine.Hosting;

// The 3D view's draw lists, frame by frame, as the window drew them: a bare replay draws the same frames
// from this file alone, so it knows nothing of the engine. Plain types only: the replay tool compiles
// this file into itself.

/// <summary>A mesh the draw lists refer to by id: a catalogue shape or a merged static chunk.</summary>
public sealed class DrawMesh
{
    public int Id { get; init; }

    /// <summary>A merged chunk: in world space, drawn by the static shaders from the compact vertex layout.</summary>
    public bool Merged { get; init; }
    public required Vector3[] Positions { get; init; }
    public required Vector3[] Normals { get; init; }

    /// <summary>RGBA per vertex; null for meshes without vertex colours.</summary>
    public byte[]? Colors { get; init; }

    public required ushort[] Indices { get; init; }
}

/// <summary>Instances of one mesh, packed as the instanced shader reads them (GPU layout).</summary>
public sealed class DrawBatch
{
    public int Mesh { get; set; }
    public int Count { get; set; }

    /// <summary>Holds at least <see cref="Count"/> items; may be the renderer's own array.</summary>
    public Matrix4x4[] Items { get; set; } = [];
}

/// <summary>A merged chunk drawn from its first <see cref="IndexCount"/> indices.</summary>
[StructLayout(LayoutKind.Sequential)]
public readonly record struct ChunkDraw(int Mesh, int IndexCount);

/// <summary>One frame of the 3D view: the camera and the light, then what went into each pass.</summary>
public sealed class DrawFrame
{
    public Matrix4x4 ViewProj { get; set; }
    public Matrix4x4 LightViewProj { get; set; }
    public Vector3 SunDirection { get; set; }
    public Vector3 SunColor { get; set; }
    public Vector3 Ambient { get; set; }
    public Vector3 FogColor { get; set; }
    public Vector2 FogRange { get; set; }
    public Vector3 ViewPosition { get; set; }

    /// <summary>Side of the shadow map in texels; 0 when the frame has no shadow pass.</summary>
    public int ShadowSize { get; set; }

    /// <summary>The clear colour, RGBA.</summary>
    public uint Sky { get; set; }

    /// <summary>
    /// The renderer drew the static town into its own shadow map this frame; otherwise it reused the
    /// last one. Either way the map is copied into the shadow map and <see cref="ShadowBatches"/> drawn over it.
    /// </summary>
    public bool StaticShadowRedrawn { get; set; }

    public List<DrawBatch> ShadowBatches { get; } = [];
    public List<ChunkDraw> ShadowChunks { get; } = [];
    public List<ChunkDraw> ViewChunks { get; } = [];
    public List<DrawBatch> Opaque { get; } = [];
    public List<DrawBatch> Transparent { get; } = [];
}

/// <summary>What the whole recording shares: the window and the shaders it drew with.</summary>
public sealed record DrawListHeader(int Width, int Height, bool Multisampled, string VertexShader, string FragmentShader, string DepthVertexShader, string DepthFragmentShader,
    string StaticVertexShader, string StaticDepthVertexShader);

public sealed class DrawListWriter : IDisposable
{
    internal const uint Magic = 0x4C444D43; // "CMDL"
    internal const int Version = 3;
    internal const byte MeshTag = (byte)'M', FrameTag = (byte)'F', EndTag = (byte)'E';

    private readonly BinaryWriter _out;
    private bool _ended;

    public DrawListWriter(Stream stream, DrawListHeader header)
    {
        _out = new BinaryWriter(new BufferedStream(stream, 1 << 20), Encoding.UTF8, leaveOpen: false);
        _out.Write(Magic);
        _out.Write(Version);
        _out.Write(header.Width);
        _out.Write(header.Height);
        _out.Write(header.Multisampled);
        _out.Write(header.VertexShader);
        _out.Write(header.FragmentShader);
        _out.Write(header.DepthVertexShader);
        _out.Write(header.DepthFragmentShader);
        _out.Write(header.StaticVertexShader);
        _out.Write(header.StaticDepthVertexShader);
    }

    /// <summary>Frames written so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Defines a mesh; it must come before the first frame that draws it.</summary>
    public void WriteMesh(DrawMesh mesh)
    {
        if (mesh.Normals.Length != mesh.Positions.Length || mesh.Colors is { } c && c.Length != mesh.Positions.Length * 4)
            throw new ArgumentException("normals and colours must match the vertices", nameof(mesh));
        _out.Write(MeshTag);
        _out.Write(mesh.Id);
        _out.Write(mesh.Merged);
        _out.Write(mesh.Positions.Length);
        _out.Write(MemoryMarshal.AsBytes(mesh.Positions.AsSpan()));
        _out.Write(MemoryMarshal.AsBytes(mesh.Normals.AsSpan()));
        _out.Write(mesh.Colors is not null);
        if (mesh.Colors is { } colors) _out.Write(colors);
        _out.Write(mesh.Indices.Length);
        _out.Write(MemoryMarshal.AsBytes(mesh.Indices.AsSpan()));
    }

    public void WriteFrame(DrawFrame f)
    {
        _out.Write(FrameTag);
        Write(f.ViewProj);
        Write(f.LightViewProj);
        Write(f.SunDirection);
        Write(f.SunColor);
        Write(f.Ambient);
        Write(f.FogColor);
        _out.Write(f.FogRange.X);
        _out.Write(f.FogRange.Y);
        Write(f.ViewPosition);
        _out.Write(f.ShadowSize);
        _out.Write(f.Sky);
        _out.Write(f.StaticShadowRedrawn);
        Write(f.ShadowBatches);
        Write(f.ShadowChunks);
        Write(f.ViewChunks);
        Write(f.Opaque);
        Write(f.Transparent);
        Frames++;
    }

    private void Write(in Matrix4x4 m) => _out.Write(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in m)));

    private void Write(Vector3 v)
    {
        _out.Write(v.X);
        _out.Write(v.Y);
        _out.Write(v.Z);
    }

    private void Write(List<ChunkDraw> chunks)
    {
        _out.Write(chunks.Count);
        _out.Write(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(chunks)));
    }

    private void Write(List<DrawBatch> batches)
    {
        _out.Write(batches.Count);
        foreach (var b in batches)
        {
            _out.Write(b.Mesh);
            _out.Write(b.Count);
            _out.Write(MemoryMarshal.AsBytes(b.Items.AsSpan(0, b.Count)));
        }
    }

    public void Dispose()
    {
        if (!_ended)
        {
            _ended = true;
            _out.Write(EndTag);
        }
        _out.Dispose();
    }
}

/// <summary>Reads a recording back: the header, then meshes and frames in the order they were written.</summary>
public sealed class DrawListReader : IDisposable
{
    public enum Item { Mesh, Frame, End }

    private readonly BinaryReader _in;
    private readonly List<DrawBatch> _spare = [];

    public DrawListReader(Stream stream)
    {
        _in = new BinaryReader(new BufferedStream(stream, 1 << 20), Encoding.UTF8, leaveOpen: false);
        if (_in.ReadUInt32() != DrawListWriter.Magic) throw new InvalidDataException("not a draw-list recording");
        var version = _in.ReadInt32();
        if (version != DrawListWriter.Version) throw new InvalidDataException($"draw-list recording version {version}, expected {DrawListWriter.Version}");
        Header = new DrawListHeader(_in.ReadInt32(), _in.ReadInt32(), _in.ReadBoolean(), _in.ReadString(), _in.ReadString(), _in.ReadString(), _in.ReadString(),
            _in.ReadString(), _in.ReadString());
    }

    public DrawListHeader Header { get; }

    /// <summary>The mesh just read, after <see cref="Read"/> returned <see cref="Item.Mesh"/>.</summary>
    public DrawMesh? Mesh { get; private set; }

    /// <summary>The frame just read; reused by the next frame, batches and all.</summary>
    public DrawFrame Frame { get; } = new();

    /// <summary>The next item; a recording cut short (the game killed) reads as its end.</summary>
    public Item Read()
    {
        try
        {
            var tag = _in.ReadByte();
            switch (tag)
            {
                case DrawListWriter.MeshTag:
                    Mesh = ReadMesh();
                    return Item.Mesh;
                case DrawListWriter.FrameTag:
                    ReadFrame();
                    return Item.Frame;
                case DrawListWriter.EndTag:
                    return Item.End;
                default:
                    throw new InvalidDataException($"unknown item {tag} in the draw-list recording");
            }
        }
        catch (EndOfStreamException)
        {
            return Item.End;
        }
    }

    private DrawMesh ReadMesh()
    {
        var id = _in.ReadInt32();
        var merged = _in.ReadBoolean();
        var vertices = _in.ReadInt32();
        var positions = new Vector3[vertices];
        var normals = new Vector3[vertices];
        ReadExactly(MemoryMarshal.AsBytes(positions.AsSpan()));
        ReadExactly(MemoryMarshal.AsBytes(normals.AsSpan()));
        var colors = _in.ReadBoolean() ? _in.ReadBytes(vertices * 4) : null;
        if (colors is not null && colors.Length != vertices * 4) throw new EndOfStreamException();
        var indices = new ushort[_in.ReadInt32()];
        ReadExactly(MemoryMarshal.AsBytes(indices.AsSpan()));
        return new DrawMesh { Id = id, Merged = merged, Positions = positions, Normals = normals, Colors = colors, Indices = indices };
    }

    private void ReadFrame()
    {
        var f = Frame;
        f.ViewProj = ReadMatrix();
        f.LightViewProj = ReadMatrix();
        f.SunDirection = ReadVector();
        f.SunColor = ReadVector();
        f.Ambient = ReadVector();
        f.FogColor = ReadVector();
        f.FogRange = new Vector2(_in.ReadSingle(), _in.ReadSingle());
        f.ViewPosition = ReadVector();
        f.ShadowSize = _in.ReadInt32();
        f.Sky = _in.ReadUInt32();
        f.StaticShadowRedrawn = _in.ReadBoolean();
        ReadBatches(f.ShadowBatches);
        ReadChunks(f.ShadowChunks);
        ReadChunks(f.ViewChunks);
        ReadBatches(f.Opaque);
        ReadBatches(f.Transparent);
    }

    private Matrix4x4 ReadMatrix()
    {
        Matrix4x4 m = default;
        ReadExactly(MemoryMarshal.AsBytes(new Span<Matrix4x4>(ref m)));
        return m;
    }

    private Vector3 ReadVector() => new(_in.ReadSingle(), _in.ReadSingle(), _in.ReadSingle());

    private void ReadChunks(List<ChunkDraw> chunks)
    {
        chunks.Clear();
        var n = _in.ReadInt32();
        for (var i = 0; i < n; i++) chunks.Add(new ChunkDraw(_in.ReadInt32(), _in.ReadInt32()));
    }

    private void ReadBatches(List<DrawBatch> batches)
    {
        _spare.AddRange(batches);
        batches.Clear();
        var n = _in.ReadInt32();
        for (var i = 0; i < n; i++)
        {
            DrawBatch b;
            if (_spare.Count > 0)
            {
                b = _spare[^1];
                _spare.RemoveAt(_spare.Count - 1);
            }
            else b = new DrawBatch();
            b.Mesh = _in.ReadInt32();
            b.Count = _in.ReadInt32();
            if (b.Items.Length < b.Count) b.Items = new Matrix4x4[Math.Max(b.Count, b.Items.Length * 2)];
            ReadExactly(MemoryMarshal.AsBytes(b.Items.AsSpan(0, b.Count)));
            batches.Add(b);
        }
    }

    private void ReadExactly(Span<byte> into) => _in.BaseStream.ReadExactly(into);

    public void Dispose() => _in.Dispose();
}
