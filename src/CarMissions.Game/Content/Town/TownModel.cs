using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>One drawn box, plane, cylinder ... of the town, in world coordinates.</summary>
public readonly record struct TownPart(string Group, string Name, string Mesh, Vector3 Position, Vector3 Scale, float Heading, Color Color, bool Emissive = false, bool CastShadows = true);

public enum SolidKind
{
    /// <summary>Ground, pavements and block slabs: what the car drives on.</summary>
    Ground,
    /// <summary>Buildings, walls and boundary: what the car must not be placed in.</summary>
    Building,
    /// <summary>Trees, lamps and street furniture.</summary>
    Prop,
}

/// <summary>A static box collider of the town: centre, full size, heading in degrees.</summary>
public readonly record struct SolidBox(string Group, Vector3 Center, Vector3 Size, float Heading, SolidKind Kind)
{
    /// <summary>True when the footprint of this box, grown by <paramref name="margin"/>, covers (x, z).</summary>
    public bool CoversXZ(float x, float z, float margin = 0f)
    {
        var local = Rotate(new Vector2(x - Center.X, z - Center.Z), -Heading);
        return MathF.Abs(local.X) <= Size.X / 2 + margin && MathF.Abs(local.Y) <= Size.Z / 2 + margin;
    }

    public float Top => Center.Y + Size.Y / 2;
    public float Bottom => Center.Y - Size.Y / 2;

    internal static Vector2 Rotate(Vector2 v, float degrees)
    {
        // Same sense as a heading: +Z turns towards +X for positive angles.
        var r = degrees * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(r);
        return new Vector2(v.X * c + v.Y * s, -v.X * s + v.Y * c);
    }
}

/// <summary>A sphere that blocks only the chase camera's view (a tree crown), in world coordinates.</summary>
public readonly record struct ViewSphere(string Group, Vector3 Center, float Radius);

/// <summary>The town as parts to draw and boxes to collide with, plus the questions content checks ask.</summary>
public sealed class TownModel
{
    public TownModel(TownData data, IReadOnlyList<TownPart> parts, IReadOnlyList<SolidBox> solids, IReadOnlyList<ViewSphere>? crowns = null)
    {
        Data = data;
        Parts = parts;
        Solids = solids;
        Crowns = crowns ?? [];
    }

    public TownData Data { get; }
    public IReadOnlyList<TownPart> Parts { get; }
    public IReadOnlyList<SolidBox> Solids { get; }

    /// <summary>Tree crowns: no collider, but the chase camera pulls in before them.</summary>
    public IReadOnlyList<ViewSphere> Crowns { get; }

    private float HalfRoad => Data.RoadWidth / 2;
    public float MinX => Data.Columns[0] - HalfRoad;
    public float MaxX => Data.Columns[^1] + HalfRoad;
    public float MinZ => Data.Rows[0] - HalfRoad;
    public float MaxZ => Data.Rows[^1] + HalfRoad;

    /// <summary>World position of the crossing of road column <paramref name="column"/> and road row <paramref name="row"/>.</summary>
    public Vector3 Crossing(int column, int row) => new(Data.Columns[column], 0f, Data.Rows[row]);

    /// <summary>True when (x, z) lies on a road (within <paramref name="margin"/> of its edge).</summary>
    public bool IsOnRoad(float x, float z, float margin = 0f)
    {
        var h = HalfRoad + margin;
        if (x < MinX - margin || x > MaxX + margin || z < MinZ - margin || z > MaxZ + margin) return false;
        foreach (var cx in Data.Columns)
        {
            if (MathF.Abs(x - cx) <= h) return true;
        }
        foreach (var rz in Data.Rows)
        {
            if (MathF.Abs(z - rz) <= h) return true;
        }
        return false;
    }

    /// <summary>The block whose cell holds (x, z), if any.</summary>
    public TownBlockData? BlockAt(float x, float z)
    {
        var c = Cell(Data.Columns, x);
        var r = Cell(Data.Rows, z);
        if (c < 0 || r < 0) return null;
        return Data.Blocks.FirstOrDefault(b => b.Column == c && b.Row == r);
    }

    /// <summary>On a road, or on the open paving of a plaza or car park: where a car may be asked to drive.</summary>
    public bool IsDrivable(float x, float z, float margin = 0f)
    {
        if (IsOnRoad(x, z, margin)) return true;
        var b = BlockAt(x, z);
        return b is { Kind: BlockKind.Plaza or BlockKind.Lot } && !Solids.Any(s => s.Kind != SolidKind.Ground && s.CoversXZ(x, z));
    }

    /// <summary>Height of the driving surface at (x, z): the kerb height on a block, 0 on roads and grass.</summary>
    public float SurfaceHeight(float x, float z)
    {
        if (IsOnRoad(x, z)) return 0f;
        return BlockAt(x, z) is null ? 0f : Data.KerbHeight;
    }

    private int Cell(IReadOnlyList<float> lines, float v)
    {
        for (var i = 0; i + 1 < lines.Count; i++)
        {
            if (v > lines[i] + HalfRoad && v < lines[i + 1] - HalfRoad) return i;
        }
        return -1;
    }
}
