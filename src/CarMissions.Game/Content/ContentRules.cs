/*
 * Compares parsed missions with the town and returns the problems as text instead of throwing, so
 * one run lists them all. Levels and diamonds become Piece boxes, which CheckPieces tests against
 * the ground, the town's solids and each other. A start forms a one-piece list of its own, so it
 * is tested against the town alone. Race gates get only the road test. Overlap does the geometry
 * for boxes turned about the y axis.
 */
using System.Numerics;
using CarMissions.Vehicles;

namespace CarMissions.Game;

/// <summary>
/// Checks that the missions fit the town: gates on roads, the start on a road, and no car, brick,
/// gate or diamond inside a building, a tree, another piece or the ground.
/// </summary>
public static class ContentRules
{
    /// <summary>
    /// Center is the middle of the box and Size its full extent, so callers raise a ground position
    /// by half the height. Resting marks pieces that must not hang in the air.
    /// </summary>
    private readonly record struct Piece(string Field, Vector3 Center, Vector3 Size, float Heading, bool Resting);

    public static IReadOnlyList<string> Problems(ContentSet set, TownModel town, string shownDir = "content")
    {
        var problems = new List<string>();
        foreach (var c in set.Challenges)
        {
            var file = $"{shownDir}/levels/level{c.Number}.json";
            var pieces = new List<Piece>();
            for (var i = 0; i < c.Checkpoints.Count; i++)
            {
                var g = c.Checkpoints[i];
                pieces.Add(new Piece($"checkpoints[{i}].position", g.Position + new Vector3(0, g.Size.Y / 2, 0), g.Size, g.Heading, false));
                Near(problems, town, file, $"checkpoints[{i}].position", g.Position, 3f);
            }
            for (var i = 0; i < c.ParkedCars.Count; i++)
            {
                var p = c.ParkedCars[i];
                var size = CarBox(p.Look);
                pieces.Add(new Piece($"parkedCars[{i}].position", p.Position + new Vector3(0, size.Y / 2, 0), size, p.Heading, true));
            }
            for (var gi = 0; gi < c.Bricks.Count; gi++)
            {
                var bricks = BrickLayout.Expand(c.Bricks[gi]);
                // Bricks of one group touch by design; the group is checked as one box of its extent.
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                // Turning by minus the heading brings the bricks into the group's own frame, where
                // the smallest enclosing box can be found along the axes.
                var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -c.Bricks[gi].Heading * MathF.PI / 180f);
                foreach (var b in bricks)
                {
                    var local = Vector3.Transform(b.Center - c.Bricks[gi].Position, rot);
                    // A brick laid crossways to its group swaps width and depth: at 90 degrees,
                    // 0.9 by 0.45 fills 0.45 by 0.9. At 180 degrees the remainder is 0 and nothing
                    // is swapped.
                    var r = MathF.Abs(b.Heading - c.Bricks[gi].Heading) % 180f > 45f ? new Vector3(b.Size.Z, b.Size.Y, b.Size.X) : b.Size;
                    min = Vector3.Min(min, local - r / 2);
                    max = Vector3.Max(max, local + r / 2);
                }
                var centreLocal = (min + max) / 2;
                // The middle of the extent need not be the group's position, so it is turned back
                // and added to it.
                var centre = c.Bricks[gi].Position + Vector3.Transform(centreLocal, Quaternion.Inverse(rot));
                pieces.Add(new Piece($"bricks[{gi}].position", centre, max - min, c.Bricks[gi].Heading, true));
            }
            CheckStart(problems, town, file, c.Start);
            CheckPieces(problems, town, file, pieces);
        }
        foreach (var r in set.Races)
        {
            var file = $"{shownDir}/races/race{r.Number}.json";
            CheckStart(problems, town, file, r.Start);
            // Gates are computed from the path, so the message names that field; i counts the
            // derived gates and not the crossings in the file.
            for (var i = 0; i < r.Checkpoints.Count; i++) Near(problems, town, file, $"path (gate {i})", r.Checkpoints[i].Position, 1f);
        }
        {
            var file = $"{shownDir}/diamonds.json";
            CheckStart(problems, town, file, set.DiamondMap.Start);
            // The centre is raised by half of 2.6 m, so the box stands on the diamond's point.
            // Boxes are 2 m wide, so at equal height two diamonds 1.5 m apart along x are
            // reported, while 2 m apart they only touch and pass.
            var pieces = set.DiamondMap.Diamonds.Select((d, i) => new Piece($"diamonds[{i}]", d + new Vector3(0, 1.3f, 0), new Vector3(2f, 2.6f, 2f), 0f, false)).ToList();
            CheckPieces(problems, town, file, pieces);
            for (var i = 0; i < set.DiamondMap.Diamonds.Count; i++)
            {
                var d = set.DiamondMap.Diamonds[i];
                // Keeps a margin of 2 m: with a boundary of 200, a diamond at x = 198.5 is
                // reported.
                if (MathF.Abs(d.X) > town.Data.Boundary - 2 || MathF.Abs(d.Z) > town.Data.Boundary - 2) problems.Add($"{file}: diamonds[{i}]: outside the boundary hedge");
            }
        }
        return problems;
    }

    /// <summary>The box a parked car of this look fills: width, height, length.</summary>
    public static Vector3 CarBox(CarLook look) => new(look.Width, look.Height * (look.Style == BodyStyle.Van ? 1.35f : 1.15f), look.Length);

    private static void Near(List<string> problems, TownModel town, string file, string field, Vector3 p, float margin)
    {
        if (!town.IsDrivable(p.X, p.Z, margin)) problems.Add($"{file}: {field}: not on or near a road");
    }

    private static void CheckStart(List<string> problems, TownModel town, string file, Pose start)
    {
        var p = start.Position;
        if (!town.IsDrivable(p.X, p.Z)) problems.Add($"{file}: start.position: not on a road");
        var size = new Vector3(2.2f, 1.6f, 4.8f);
        // The box is 1.6 m high with its centre at 0.9, so its underside is 0.1 m above the start
        // point, between the sinking and floating limits of CheckPieces when the point lies on the
        // surface.
        var box = new Piece("start.position", p + new Vector3(0, 0.9f, 0), size, start.Heading, true);
        CheckPieces(problems, town, file, [box]);
    }

    private static void CheckPieces(List<string> problems, TownModel town, string file, List<Piece> pieces)
    {
        foreach (var p in pieces)
        {
            // The ground is sampled only under the centre. A piece may sink 0.05 m into it: over
            // ground at 0, a bottom at -0.04 passes and -0.06 does not.
            var surface = town.SurfaceHeight(p.Center.X, p.Center.Z);
            var bottom = p.Center.Y - p.Size.Y / 2;
            if (bottom < surface - 0.05f) problems.Add($"{file}: {p.Field}: under the ground (bottom {bottom:0.00} m, ground {surface:0.00} m)");
            else if (p.Resting && bottom > surface + 0.3f) problems.Add($"{file}: {p.Field}: floats above the ground");
            foreach (var s in town.Solids)
            {
                // The ground was handled by height above; as a solid it would be reported again.
                if (s.Kind == SolidKind.Ground) continue;
                if (Overlap(p.Center, p.Size, p.Heading, s.Center, s.Size, s.Heading))
                {
                    problems.Add($"{file}: {p.Field}: inside a {(s.Kind == SolidKind.Building ? "building" : "tree, lamp or prop")} of {s.Group} at ({s.Center.X:0.#}, {s.Center.Z:0.#})");
                    // One hit is enough to report a piece, however many solids it touches.
                    break;
                }
            }
        }
        for (var i = 0; i < pieces.Count; i++)
        {
            // Starting at i + 1 tests each pair once and no piece against itself; the later piece
            // is the one reported.
            for (var j = i + 1; j < pieces.Count; j++)
            {
                var a = pieces[i];
                var b = pieces[j];
                if (Overlap(a.Center, a.Size, a.Heading, b.Center, b.Size, b.Heading)) problems.Add($"{file}: {b.Field}: inside {a.Field}");
            }
        }
    }

    /// <summary>Oriented boxes turned about y overlap: the y ranges meet and no footprint axis separates them.</summary>
    internal static bool Overlap(Vector3 ca, Vector3 sa, float ha, Vector3 cb, Vector3 sb, float hb)
    {
        if (MathF.Abs(ca.Y - cb.Y) >= (sa.Y + sb.Y) / 2) return false;
        // Two rectangles are apart exactly when a gap shows along one of their four edge
        // directions, so these axes are enough.
        Span<Vector2> axes = [Axis(ha), Perp(Axis(ha)), Axis(hb), Perp(Axis(hb))];
        var d = new Vector2(cb.X - ca.X, cb.Z - ca.Z);
        foreach (var ax in axes)
        {
            var ra = Extent(sa, ha, ax);
            var rb = Extent(sb, hb, ax);
            // Compares the distance of the centres along the axis with the sum of the half
            // extents. Two boxes 2 m wide at heading 0 and 3 m apart in x give 3 >= 1 + 1, so they
            // are separate. Touching counts as separate too.
            if (MathF.Abs(Vector2.Dot(d, ax)) >= ra + rb) return false;
        }
        return true;
    }

    private static Vector2 Axis(float heading)
    {
        var r = heading * MathF.PI / 180f;
        // Heading 0 points along +z and 90 along +x; the Y of these vectors holds the world's z.
        return new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    private static Vector2 Perp(Vector2 v) => new(v.Y, -v.X);

    private static float Extent(Vector3 size, float heading, Vector2 axis)
    {
        var fwd = Axis(heading);
        var right = Perp(fwd);
        // Half the box's reach along the axis: a car 2 m wide and 4.8 m long at heading 90 reaches
        // 2.4 m along x.
        return MathF.Abs(Vector2.Dot(fwd, axis)) * size.Z / 2 + MathF.Abs(Vector2.Dot(right, axis)) * size.X / 2;
    }
}
