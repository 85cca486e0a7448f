using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>
/// A corner map of the roads round the car, drawn from the town's grid and turned so that the
/// car points up: the car, the next checkpoint (on the rim when it is further than the map reaches)
/// and in free ride the diamonds still to collect.
/// </summary>
public sealed class Minimap : Component
{
    public WayfindHud? hud;
    public UiShape? shape;

    /// <summary>Half the map's side in reference units.</summary>
    public float radius = 95f;

    /// <summary>Metres from the car to the map's edge.</summary>
    public float range = 160f;

    private static readonly Color RoadColor = new(150, 156, 170);
    private static readonly Color CarColor = new(255, 255, 255);
    private static readonly Color GateColor = new(255, 200, 40);
    private static readonly Color DiamondColor = new(90, 220, 255);

    /// <summary>The diamonds drawn at the last update, by stored id (tests).</summary>
    public IReadOnlyList<int> DiamondsShown => _diamonds;

    private readonly List<int> _diamonds = [];
    private UserStatistics? _stats;

    protected override void OnLateUpdate()
    {
        if (hud?.Car is not { } car || shape is null) return;
        var t = car.Transform;
        var fwd = new Vector2(t.Forward.X, t.Forward.Z);
        fwd = fwd.LengthSquared() > 1e-6f ? Vector2.Normalize(fwd) : Vector2.UnitY;
        var origin = new Vector2(t.Position.X, t.Position.Z);
        var scale = radius / range;
        // World (x, z) to map units: the car's right to the map's right, its forward up.
        Vector2 Map(Vector2 p)
        {
            var d = p - origin;
            return new Vector2(d.X * fwd.Y - d.Y * fwd.X, d.X * fwd.X + d.Y * fwd.Y) * scale;
        }

        shape.Triangles.Clear();
        if (hud.Town is { } town)
        {
            var half = town.RoadWidth / 2;
            var width = MathF.Max(town.RoadWidth * scale, 3f);
            var columns = town.Columns;
            for (var i = 0; i < columns.Count; i++)
            {
                var x = columns[i];
                if (MathF.Abs(x - origin.X) > range * 1.5f) continue;
                shape.Segment(Map(new(x, town.Rows[0] - half)), Map(new(x, town.Rows[^1] + half)), width, RoadColor);
            }
            var rows = town.Rows;
            for (var i = 0; i < rows.Count; i++)
            {
                var z = rows[i];
                if (MathF.Abs(z - origin.Y) > range * 1.5f) continue;
                shape.Segment(Map(new(town.Columns[0] - half, z)), Map(new(town.Columns[^1] + half, z)), width, RoadColor);
            }
        }

        _diamonds.Clear();
        if (hud.DiamondMap is { } map)
        {
            var stats = _stats ??= new UserStatistics(Engine);
            for (var id = 0; id < map.diamonds.Length; id++)
            {
                if (!WayTargets.StillToCollect(map.diamonds[id], id, stats)) continue;
                var p = map.diamonds[id].Transform.Position;
                var m = Map(new(p.X, p.Z));
                if (m.Length() > radius * 1.4f) continue;
                _diamonds.Add(id);
                shape.Disc(m, 4.5f, DiamondColor, 6);
            }
        }
        if (hud.VisibleCheckpoint >= 0)
        {
            var g = hud.Checkpoints[hud.VisibleCheckpoint].Transform.Position;
            var m = Map(new(g.X, g.Z));
            // Beyond the map's reach the checkpoint sits on the rim, in its direction.
            if (m.Length() > radius - 8f) m = Vector2.Normalize(m) * (radius - 8f);
            shape.Disc(m, 7f, GateColor, 10);
        }
        // The car: an arrowhead pointing up.
        shape.Triangles.Add(new UiTriangle(new(0, 11), new(-7, -8), new(0, -4), CarColor));
        shape.Triangles.Add(new UiTriangle(new(0, 11), new(0, -4), new(7, -8), CarColor));
    }
}
