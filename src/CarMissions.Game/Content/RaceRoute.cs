/*
 * Computes a whole race track from a short list of grid crossings. Read checks the path against
 * the town's roads and turns crossings into points, columns giving x and rows z. Derive then walks
 * the legs to place gates in driving order, and walks the same legs crossing by crossing to find
 * side streets to close. Derive relies on Read's rule that each leg runs along one road: its
 * stepping loop would not end on a diagonal.
 */
using System.Numerics;

namespace CarMissions.Game;

/// <summary>
/// Turns a race's list of crossings into its start, gates and barriers: a gate across every
/// turning crossing and on long straights, the finish gate before the last crossing, and a barrier across
/// every side street the route passes, so the track reads as a track.
/// </summary>
public static class RaceRoute
{
    /// <summary>Straights longer than this get a gate in the middle.</summary>
    private const float LongStraight = 150f;

    public const int MaxCrossings = 40;

    public static RaceData Read(int number, string file, string text, TownData town)
    {
        var root = ContentNode.Parse(file, text);
        var name = root.Text("name", $"Race {number}");
        var pathNode = root.Field("path");
        var items = pathNode.Items(MaxCrossings);
        if (items.Count < 2) throw pathNode.Error("needs at least 2 crossings");
        var path = new List<(int, int)>();
        foreach (var it in items)
        {
            var ij = it.Items();
            if (ij.Count != 2) throw it.Error("must hold 2 numbers (column, row)");
            var c = ij[0].Integer();
            var r = ij[1].Integer();
            // Crossings are counted by road, so the last index is Count - 1, one more than for the
            // blocks of the town.
            if (c < 0 || c >= town.Columns.Count || r < 0 || r >= town.Rows.Count) throw it.Error($"[{c}, {r}] is not a crossing of the grid");
            if (path.Count > 0)
            {
                var (pc, pr) = path[^1];
                // Equal tests mean the same crossing twice or a diagonal. From [1, 1], both [1, 1]
                // and [2, 3] fail, while [1, 3] passes.
                if ((pc == c) == (pr == r)) throw it.Error($"[{c}, {r}] is not straight along a road from [{pc}, {pr}]");
                if (path.Count > 1)
                {
                    // Doubling back along the same road leaves no direction for the gate at the turn.
                    var (qc, qr) = path[^2];
                    // Both signs must be reversed; on straight legs one of them is 0 and matches
                    // itself. After [0, 0] and [2, 0], going to [1, 0] is refused and [2, 1] is a
                    // proper turn.
                    if (Math.Sign(c - pc) == -Math.Sign(pc - qc) && Math.Sign(r - pr) == -Math.Sign(pr - qr))
                        throw it.Error($"[{c}, {r}] turns back on the road from [{qc}, {qr}]");
                }
            }
            path.Add((c, r));
        }
        var pts = path.Select(p => new Vector2(town.Columns[p.Item1], town.Rows[p.Item2])).ToList();
        var first = Vector2.Distance(pts[0], pts[1]);
        var last = Vector2.Distance(pts[^2], pts[^1]);
        // Metres along the first leg, by default 20 or a third of a shorter leg: 15 on a leg of
        // 45.
        var startOffset = root.Number("start", 0f, first - 10f, Math.Min(20f, first / 3));
        var finishBefore = root.Number("finish", town.RoadWidth / 2 + 2f, last - 10f, Math.Min(15f, last / 3));
        return Derive(number, name, path, pts, startOffset, finishBefore, town);
    }

    private static float Heading(Vector2 dir) => MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI;

    private static RaceData Derive(int number, string name, List<(int, int)> path, List<Vector2> pts, float startOffset, float finishBefore, TownData town)
    {
        var half = town.RoadWidth / 2;
        var gateSize = new Vector3(town.RoadWidth + 1f, 6f, 3f);
        // A turn gate lies diagonally over a square crossing, and 1.41 is about the square root of
        // 2: a 10 m road needs 14.1 m.
        var cornerSize = new Vector3(town.RoadWidth * 1.41f, 6f, 3f);
        var dir0 = Vector2.Normalize(pts[1] - pts[0]);
        var startAt = pts[0] + dir0 * startOffset;
        var start = new Pose(new Vector3(startAt.X, 0f, startAt.Y), Heading(dir0));

        var gates = new List<CheckpointData>();
        for (var k = 0; k + 1 < pts.Count; k++)
        {
            var a = pts[k];
            var b = pts[k + 1];
            var dir = Vector2.Normalize(b - a);
            var len = Vector2.Distance(a, b);
            var inDir = k > 0 ? Vector2.Normalize(pts[k] - pts[k - 1]) : dir;
            // The dot product is 1 straight on and 0 at a right angle, so 0.5 tells them apart.
            // The gate faces halfway between the two directions: from +z into +x gives 45 degrees.
            if (k > 0 && Vector2.Dot(dir, inDir) < 0.5f)
            {
                // Across the crossing from the inner to the outer corner: every line through the turn meets it.
                gates.Add(new CheckpointData(new Vector3(a.X, 0f, a.Y), Heading(Vector2.Normalize(inDir + dir)), cornerSize));
            }
            var isLast = k + 2 == pts.Count;
            var segStart = k == 0 ? startOffset : 0f;
            // Only the driven part counts towards a long straight: a lone leg of 180 with 20 and
            // 15 cut off leaves 145 and gets no middle gate.
            var segEnd = isLast ? len - finishBefore : len;
            if (segEnd - segStart > LongStraight)
            {
                var m = a + dir * ((segStart + segEnd) / 2);
                gates.Add(new CheckpointData(new Vector3(m.X, 0f, m.Y), Heading(dir), gateSize));
            }
            if (isLast)
            {
                // Added after all others, so the finish is the last gate in the list.
                var f = b - dir * finishBefore;
                gates.Add(new CheckpointData(new Vector3(f.X, 0f, f.Y), Heading(dir), gateSize));
            }
        }

        // Which arms of each crossing the route uses, walking through the crossings it passes straight over.
        var used = new Dictionary<(int, int), HashSet<(int, int)>>();
        void Use((int, int) node, (int, int) arm)
        {
            // A route that meets a crossing twice adds to the same set, so no barrier closes an
            // arm used on either pass.
            if (!used.TryGetValue(node, out var set)) used[node] = set = [];
            set.Add(arm);
        }
        for (var k = 0; k + 1 < path.Count; k++)
        {
            var (c0, r0) = path[k];
            var (c1, r1) = path[k + 1];
            var step = (Math.Sign(c1 - c0), Math.Sign(r1 - r0));
            var node = (c0, r0);
            while (node != (c1, r1))
            {
                // Marks the arm by which the route leaves and, after the step, the arm by which it
                // enters the next crossing. From [0, 0] to [2, 0], crossing [1, 0] gets both (-1,
                // 0) and (1, 0).
                Use(node, step);
                node = (node.Item1 + step.Item1, node.Item2 + step.Item2);
                Use(node, (-step.Item1, -step.Item2));
            }
        }
        var barriers = new List<PropData>();
        foreach (var (node, arms) in used)
        {
            foreach (var arm in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                // The first and last crossings often have one used arm, so the road behind the
                // start is closed as well.
                if (arms.Contains(arm)) continue;
                var nc = node.Item1 + arm.Item1;
                var nr = node.Item2 + arm.Item2;
                // No road leads beyond the edge of the grid, so there is nothing to close.
                if (nc < 0 || nc >= town.Columns.Count || nr < 0 || nr >= town.Rows.Count) continue;
                var centre = new Vector2(town.Columns[node.Item1], town.Rows[node.Item2]);
                var d = new Vector2(arm.Item1, arm.Item2);
                // One metre outside the crossing: 6 m from its centre for a 10 m road.
                var p = centre + d * (half + 1f);
                barriers.Add(new PropData(PropKind.Barrier, new Vector3(p.X, 0f, p.Y), Heading(d), Length: town.RoadWidth));
            }
        }

        var length = 0f;
        for (var k = 0; k + 1 < pts.Count; k++) length += Vector2.Distance(pts[k], pts[k + 1]);
        // Leaves the distance from start to finish: legs of 100 and 120 with offsets of 20 and 15
        // give 185.
        length -= startOffset + finishBefore;
        return new RaceData(number, name, path, start, gates, barriers, length);
    }
}
