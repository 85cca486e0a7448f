namespace CarMissions.Vehicles;

using System.Numerics;
using CarMissions.Engine;

/// <summary>
/// Spheres, in world coordinates, that only the chase camera's view sees: tree crowns and the like,
/// drawn but without a collider, so the car, the wheel rays and the contacts never meet them. One
/// blocker holds the spheres of a whole area, with a bounding sphere to skip it at once.
/// </summary>
public sealed class ViewBlocker : Component
{
    private readonly List<(Vector3 Center, float Radius)> _spheres = [];
    private Vector3 _boundCenter;
    private float _boundRadius = -1f;

    public int Count => _spheres.Count;

    public void Add(Vector3 center, float radius)
    {
        _spheres.Add((center, radius));
        _boundRadius = -1f;
    }

    protected override void OnEnable() => Engine.Services.GetOrAdd(() => new ViewBlockers()).Live.Add(this);

    protected override void OnDisable() => Engine.Services.TryGet<ViewBlockers>()?.Live.Remove(this);

    /// <summary>The distance along <paramref name="dir"/> (unit) to the first sphere hit within <paramref name="max"/>, or infinity.</summary>
    public float Raycast(Vector3 origin, Vector3 dir, float max)
    {
        if (_spheres.Count == 0) return float.PositiveInfinity;
        if (_boundRadius < 0f) Bound();
        if (!float.IsFinite(Hit(origin, dir, max, _boundCenter, _boundRadius))) return float.PositiveInfinity;
        var best = float.PositiveInfinity;
        foreach (var (c, r) in _spheres) best = MathF.Min(best, Hit(origin, dir, max, c, r));
        return best;
    }

    private static float Hit(Vector3 origin, Vector3 dir, float max, Vector3 center, float radius)
    {
        var m = origin - center;
        var c = m.LengthSquared() - radius * radius;
        if (c <= 0f) return 0f; // starting inside
        var b = Vector3.Dot(m, dir);
        if (b > 0f) return float.PositiveInfinity; // outside and heading away
        var disc = b * b - c;
        if (disc < 0f) return float.PositiveInfinity;
        var t = -b - MathF.Sqrt(disc);
        return t <= max ? t : float.PositiveInfinity;
    }

    private void Bound()
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var (c, r) in _spheres)
        {
            min = Vector3.Min(min, c - new Vector3(r));
            max = Vector3.Max(max, c + new Vector3(r));
        }
        _boundCenter = (min + max) / 2;
        _boundRadius = (max - min).Length() / 2;
    }
}

/// <summary>The view blockers enabled in one engine, which the chase camera asks besides the physics.</summary>
public sealed class ViewBlockers
{
    internal List<ViewBlocker> Live { get; } = [];

    /// <summary>The distance to the first view blocker along the ray, or infinity.</summary>
    public float Raycast(Vector3 origin, Vector3 dir, float max)
    {
        var best = float.PositiveInfinity;
        foreach (var b in Live) best = MathF.Min(best, b.Raycast(origin, dir, max));
        return best;
    }
}
