using System.Numerics;

namespace CarMissions.Game;

/// <summary>
/// Where a recovered car goes: on the road, facing along it. In a race or challenge that is the
/// nearest point of the route already driven (the start, then the checkpoints in order), kept well
/// short of the next checkpoint so a recover never passes one; in free ride it is where the car is.
/// </summary>
public static class RecoverPlacement
{
    /// <summary>How far before the next checkpoint a recovered car stays, in metres along the route.</summary>
    public const float ClearOfNextGate = 12f;

    /// <summary>Steps back along the route when the spot is taken (a parked car, a brick).</summary>
    public const float StepBack = 6f;

    public static Pose Place(IReadOnlyList<Vector3> route, int nextCheckpoint, Vector3 carPosition, Vector3 carForward, TownData? town,
        Func<Vector3, bool>? blocked = null)
    {
        if (route.Count == 0 || nextCheckpoint < 0) return OnRoad(Flat(carPosition), Flat(carForward), town);
        // route[0] is the start and route[k + 1] checkpoint k: the part behind the car ends before the next one.
        var last = Math.Min(nextCheckpoint + 1, route.Count - 1);
        var total = 0f;
        for (var k = 0; k < last; k++) total += Vector2.Distance(Xz(route[k]), Xz(route[k + 1]));
        var limit = MathF.Max(0f, total - ClearOfNextGate);

        var (s, _) = Nearest(route, last, Xz(carPosition), limit);
        Pose pose;
        while (true)
        {
            var (p, dir) = At(route, last, s);
            pose = OnRoad(p, dir, town);
            // Moving onto the nearest road may bring the car up to the gate: it must stay clear of it.
            var nearGate = Vector2.Distance(Xz(pose.Position), Xz(route[last])) < ClearOfNextGate;
            if (s <= 0f || !(nearGate || blocked?.Invoke(pose.Position) == true)) break;
            s = MathF.Max(0f, s - StepBack);
        }
        return pose;
    }

    /// <summary>The arc length of the nearest point of the route's first <paramref name="last"/> legs, at most <paramref name="limit"/>.</summary>
    private static (float S, float Distance) Nearest(IReadOnlyList<Vector3> route, int last, Vector2 p, float limit)
    {
        var bestS = 0f;
        var best = float.MaxValue;
        var at = 0f;
        for (var k = 0; k < last; k++)
        {
            var a = Xz(route[k]);
            var b = Xz(route[k + 1]);
            var len = Vector2.Distance(a, b);
            if (at >= limit) break;
            var t = len < 1e-4f ? 0f : Math.Clamp(Vector2.Dot(p - a, b - a) / (len * len), 0f, 1f);
            var s = MathF.Min(at + t * len, limit);
            var (q, _) = At(route, last, s);
            var d = Vector2.Distance(new(q.X, q.Z), p);
            if (d < best)
            {
                best = d;
                bestS = s;
            }
            at += len;
        }
        return (bestS, best);
    }

    /// <summary>The point and the direction of travel at arc length <paramref name="s"/>.</summary>
    private static (Vector3 Point, Vector3 Dir) At(IReadOnlyList<Vector3> route, int last, float s)
    {
        var at = 0f;
        for (var k = 0; k < last; k++)
        {
            var a = Flat(route[k]);
            var b = Flat(route[k + 1]);
            var len = Vector3.Distance(a, b);
            if (len < 1e-4f) continue;
            // At a corner the leg ahead gives the heading, so the car faces the way the route goes on.
            if (s < at + len || k == last - 1)
            {
                var dir = (b - a) / len;
                return (a + dir * Math.Clamp(s - at, 0f, len), dir);
            }
            at += len;
        }
        var first = Flat(route[0]);
        var next = route.Count > 1 ? Flat(route[1]) - first : Vector3.UnitZ;
        return (first, next.LengthSquared() > 1e-6f ? Vector3.Normalize(next) : Vector3.UnitZ);
    }

    /// <summary>
    /// The nearest point on a road's centre line, heading along that road the way closest to
    /// <paramref name="dir"/>. In a crossing the road that runs most like <paramref name="dir"/> is taken.
    /// Without a town the point and the direction stand as given.
    /// </summary>
    public static Pose OnRoad(Vector3 point, Vector3 dir, TownData? town)
    {
        if (dir.LengthSquared() < 1e-6f) dir = Vector3.UnitZ;
        if (town is null || town.Columns.Count == 0 || town.Rows.Count == 0) return new Pose(point with { Y = 0f }, Heading(dir));
        var col = town.Columns.MinBy(c => MathF.Abs(c - point.X));
        var row = town.Rows.MinBy(r => MathF.Abs(r - point.Z));
        var dx = MathF.Abs(col - point.X);
        var dz = MathF.Abs(row - point.Z);
        var half = town.RoadWidth / 2;
        var alongColumn = dx <= half && dz <= half ? MathF.Abs(dir.Z) >= MathF.Abs(dir.X) : dx < dz;
        if (alongColumn)
        {
            var z = Math.Clamp(point.Z, town.Rows[0], town.Rows[^1]);
            return new Pose(new Vector3(col, 0f, z), dir.Z >= 0 ? 0f : 180f);
        }
        var x = Math.Clamp(point.X, town.Columns[0], town.Columns[^1]);
        return new Pose(new Vector3(x, 0f, row), dir.X >= 0 ? 90f : -90f);
    }

    private static float Heading(Vector3 dir) => MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;

    private static Vector2 Xz(Vector3 v) => new(v.X, v.Z);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
