using System.Numerics;
using System.Runtime.InteropServices;

namespace CarMissions.Engine;

/// <summary>What the 3D view is drawn from this frame.</summary>
public readonly record struct ViewSettings(Vector3 Position, Quaternion Rotation, float FieldOfView, float Aspect, float Near, float Far)
{
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The view of the engine's main camera, or a default one looking down the road when there is none.</summary>
    public static ViewSettings FromEngine(GameEngine engine)
    {
        var aspect = Math.Max(1, engine.ScreenWidth) / (float)Math.Max(1, engine.ScreenHeight);
        Camera? main = null;
        foreach (var c in engine.FindObjectsOfType<Camera>())
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c.IsMain)
            {
                main = c;
                break;
            }
            main ??= c;
        }
        if (main is null)
        {
            var eye = new Vector3(0, 6, -12);
            return new ViewSettings(eye, MathUtil.LookRotation(-eye, Vector3.UnitY), 60, aspect, 0.1f, 600);
        }
        var t = main.Transform;
        return new ViewSettings(t.Position, t.Rotation, main.FieldOfView, aspect, Math.Max(0.01f, main.Near), Math.Max(main.Near + 1, main.Far));
    }
}

/// <summary>
/// Sorts the frame's mesh renderers into one batch per mesh (drawn instanced), dropping what the
/// camera cannot see: beyond the far plane, behind it or outside its cone. Reused every frame,
/// so it allocates only when the scene grows.
/// </summary>
public sealed class RenderQueue
{
    private static readonly Dictionary<string, float> Radii = MeshFactory.Names.ToDictionary(n => n, n => MeshFactory.Build(n)!.Radius);

    private readonly Dictionary<string, Batch> _opaque = [];
    private readonly Dictionary<string, Batch> _transparent = [];
    private readonly Dictionary<string, Batch> _shadow = [];
    private readonly List<Batch> _opaqueList = [];
    private readonly List<Batch> _transparentList = [];
    private readonly List<Batch> _shadowList = [];
    private readonly HashSet<string> _unknown = [];
    private readonly List<StaticChunk> _staticView = [];
    private readonly List<StaticChunk> _staticFar = [];
    private readonly List<StaticChunk> _staticShadow = [];
    private readonly List<float> _staticKeys = [];
    private readonly List<float> _farKeys = [];

    /// <summary>Instances of one mesh, packed for the instanced shader.</summary>
    public sealed class Batch(string mesh)
    {
        private Matrix4x4[] _items = new Matrix4x4[16];
        private float[] _keys = new float[16];

        public string Mesh { get; } = mesh;
        public int Count { get; private set; }
        public Matrix4x4[] Items => _items;

        internal void Clear() => Count = 0;

        internal void Add(in Matrix4x4 packed, float key)
        {
            if (Count == _items.Length)
            {
                Array.Resize(ref _items, Count * 2);
                Array.Resize(ref _keys, Count * 2);
            }
            _keys[Count] = key;
            _items[Count++] = packed;
        }

        /// <summary>Far to near, so see-through instances blend over what is behind them.</summary>
        internal void SortFarFirst() => Array.Sort(_keys, _items, 0, Count, FarFirst);

        internal void SortNearFirst() => Array.Sort(_keys, _items, 0, Count);

        private static readonly Comparer<float> FarFirst = Comparer<float>.Create((a, b) => b.CompareTo(a));
    }

    /// <summary>Near to far within each mesh, and the ground last, so hidden pixels are skipped before shading.</summary>
    public IReadOnlyList<Batch> Opaque => _opaqueList;
    public IReadOnlyList<Batch> Transparent => _transparentList;
    public IReadOnlyList<Batch> ShadowCasters => _shadowList;

    /// <summary>Merged static meshes in view at full detail, near first.</summary>
    public IReadOnlyList<StaticChunk> StaticChunks => _staticView;

    /// <summary>Merged static meshes in view beyond <see cref="DetailDistance"/>, drawn with their far mesh, near first.</summary>
    public IReadOnlyList<StaticChunk> StaticFarChunks => _staticFar;

    /// <summary>Merged static meshes casting into the shadow map.</summary>
    public IReadOnlyList<StaticChunk> StaticShadowCasters => _staticShadow;

    /// <summary>
    /// How far from the eye the nearest point of a chunk may be before its far mesh stands in, in metres.
    /// At 60 m a metre covers about 10 pixels of a 720-line view: rounder crowns and the smallest
    /// parts are not seen there, and the fog has begun.
    /// </summary>
    public float DetailDistance { get; set; } = 60f;

    /// <summary>Whether a chunk at <paramref name="distance"/> from the eye (to its centre) is drawn with its far mesh.</summary>
    public bool IsFar(StaticChunk chunk, float distance) => distance - chunk.Radius > DetailDistance;

    public int Drawn { get; private set; }
    public int Culled { get; private set; }

    /// <summary>Names of meshes asked for that the catalogue lacks (drawn as cubes), for one warning each.</summary>
    public IReadOnlyCollection<string> UnknownMeshes => _unknown;

    /// <summary>
    /// Fills the batches. Shadow casters are taken within <paramref name="shadowRadius"/> of
    /// <paramref name="shadowCentre"/> whether or not the camera sees them (their shadows may be in view).
    /// Merged static meshes end at <paramref name="staticFar"/> (where the fog is complete); those whose
    /// nearest point lies beyond <see cref="DetailDistance"/> go to <see cref="StaticFarChunks"/>.
    /// </summary>
    public void Build(IEnumerable<MeshRenderer> renderers, in ViewSettings view, Vector3 shadowCentre = default, float shadowRadius = 0,
        IEnumerable<StaticBatch>? statics = null, float staticFar = float.MaxValue)
    {
        _staticView.Clear();
        _staticFar.Clear();
        _staticShadow.Clear();
        _staticKeys.Clear();
        _farKeys.Clear();
        foreach (var b in _opaque.Values) b.Clear();
        foreach (var b in _transparent.Values) b.Clear();
        foreach (var b in _shadow.Values) b.Clear();
        Drawn = Culled = 0;

        var forward = view.Forward;
        var tanY = MathF.Tan(view.FieldOfView * MathUtil.Deg2Rad / 2);
        var tanX = tanY * view.Aspect;
        var halfDiagonal = MathF.Atan(MathF.Sqrt(tanX * tanX + tanY * tanY));
        var eye = view.Position;
        var chunkFar = MathF.Min(view.Far, staticFar);

        if (statics is not null)
        {
            foreach (var batch in statics)
            {
                if (!batch.IsActiveAndEnabled) continue;
                foreach (var chunk in batch.Chunks)
                {
                    if (shadowRadius > 0 && chunk.CastShadows &&
                        Vector3.DistanceSquared(chunk.Centre, shadowCentre) < (shadowRadius + chunk.Radius) * (shadowRadius + chunk.Radius))
                    {
                        _staticShadow.Add(chunk);
                    }
                    var d = chunk.Centre - eye;
                    var dist = d.Length();
                    if (!InView(d, dist, chunk.Radius, forward, chunkFar, halfDiagonal))
                    {
                        Culled += chunk.Parts;
                        continue;
                    }
                    Drawn += chunk.Parts;
                    if (IsFar(chunk, dist))
                    {
                        _staticFar.Add(chunk);
                        _farKeys.Add(dist);
                    }
                    else
                    {
                        _staticView.Add(chunk);
                        _staticKeys.Add(dist);
                    }
                }
            }
        }
        // Near first, so the depth test spares the shading of what nearer blocks hide.
        SortByKey(_staticView, _staticKeys);
        SortByKey(_staticFar, _farKeys);

        foreach (var r in renderers)
        {
            if (r.Batched || !r.Visible || r.Color.A == 0 || !r.IsActiveAndEnabled) continue;
            var mesh = r.Mesh;
            if (!Radii.TryGetValue(mesh, out var baseRadius))
            {
                _unknown.Add(mesh);
                mesh = Meshes.Cube;
                baseRadius = Radii[mesh];
            }
            var world = r.Transform.LocalToWorld;
            var centre = world.Translation;
            var radius = baseRadius * RenderMath.MaxScale(world);

            var shadow = shadowRadius > 0 && r.CastShadows && !r.Emissive && r.Color.A == 255 && !IsFlat(mesh, world) &&
                Vector3.DistanceSquared(centre, shadowCentre) < (shadowRadius + radius) * (shadowRadius + radius);
            var d = centre - eye;
            var dist = d.Length();
            var seen = InView(d, dist, radius, forward, view.Far, halfDiagonal);
            if (!shadow && !seen)
            {
                Culled++;
                continue;
            }
            var packed = RenderMath.PackInstance(world, r.Color, r.Emissive);
            if (shadow) Get(_shadow, mesh).Add(packed, 0);
            if (!seen)
            {
                Culled++;
                continue;
            }
            Drawn++;
            if (r.Color.A < 255) Get(_transparent, mesh).Add(packed, dist);
            else Get(_opaque, mesh).Add(packed, dist);
        }

        _opaqueList.Clear();
        _transparentList.Clear();
        _shadowList.Clear();
        Batch? ground = null;
        foreach (var b in _opaque.Values)
        {
            if (b.Count == 0) continue;
            b.SortNearFirst();
            if (b.Mesh == Meshes.Plane) ground = b;
            else _opaqueList.Add(b);
        }
        if (ground is not null) _opaqueList.Add(ground);
        foreach (var b in _transparent.Values)
        {
            if (b.Count == 0) continue;
            b.SortFarFirst();
            _transparentList.Add(b);
        }
        foreach (var b in _shadow.Values)
        {
            if (b.Count > 0) _shadowList.Add(b);
        }
    }

    private static void SortByKey(List<StaticChunk> chunks, List<float> keys) =>
        CollectionsMarshal.AsSpan(keys).Sort(CollectionsMarshal.AsSpan(chunks));

    /// <summary>
    /// Ground, roads and markings lie flat: their shadow falls on themselves, yet they would cover
    /// most of the shadow map, so they are left out of it.
    /// </summary>
    internal static bool IsFlat(string mesh, in Matrix4x4 world)
    {
        var halfHeight = 0.5f * (MathF.Abs(world.M12) + MathF.Abs(world.M22) + MathF.Abs(world.M32));
        return mesh == Meshes.Plane || halfHeight < 0.05f;
    }

    private static bool InView(Vector3 d, float dist, float radius, Vector3 forward, float far, float halfDiagonal)
    {
        if (dist <= radius) return true;
        if (dist - radius > far) return false;
        var along = Vector3.Dot(d, forward);
        if (along < -radius) return false;
        var angle = MathF.Acos(Math.Clamp(along / dist, -1f, 1f));
        return angle <= halfDiagonal + MathF.Asin(Math.Clamp(radius / dist, 0f, 1f));
    }

    private static Batch Get(Dictionary<string, Batch> set, string mesh)
    {
        if (!set.TryGetValue(mesh, out var b)) set[mesh] = b = new Batch(mesh);
        return b;
    }
}
