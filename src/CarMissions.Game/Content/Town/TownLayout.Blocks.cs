/*
 * Fills the blocks with buildings, houses, warehouses, trees and street props. Block calls the
 * method here that suits a block's kind and hands it the block's inner rectangle and, except for
 * Lot, its Rng; Prop places single objects. Perimeter and Houses walk the edges given by Sides,
 * fix a footprint on the ground plane and leave the upright parts to Building and House, which
 * position them through Local. The results collect in the builder's lists Parts, Solids and
 * Crowns. One Rng is passed down the calls, so the number and order of draws shape the layout: an
 * extra draw changes what follows it in that block.
 */
using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Game;

public static partial class TownLayout
{
    /// <summary>
    /// Widths run along the facade and depths away from it. FloorsMax can be reached, because
    /// Rng.Int includes its upper end: 16 floors make a body 16 * 3.2 + 0.6 = 51.8 high. DepthMax
    /// also sets how far the rows facing X stay clear of the corners, so raising it shortens those
    /// rows.
    /// </summary>
    internal sealed record Style(float WidthMin, float WidthMax, float DepthMin, float DepthMax, int FloorsMin, int FloorsMax, float GapMax, Color[] Walls, bool ShopFronts, bool RoofUnits);

    internal static class Styles
    {
        public static readonly Style Downtown = new(14, 24, 15, 22, 6, 16, 2.5f,
            [Hex("#9aa3ad"), Hex("#c9c2b4"), Hex("#7d8793"), Hex("#b8b0a0"), Hex("#d8d4cc"), Hex("#6e7b8a"), Hex("#a99b8a")], false, true);
        public static readonly Style Offices = new(14, 22, 13, 18, 3, 7, 4f,
            [Hex("#c8b89a"), Hex("#a89080"), Hex("#d9d0c0"), Hex("#8c9aa5"), Hex("#b5a68f"), Hex("#c4a484")], false, true);
        public static readonly Style Shops = new(8, 14, 10, 13, 2, 4, 0.8f,
            [Hex("#d98c5f"), Hex("#e0c070"), Hex("#8fb3c9"), Hex("#c97b7b"), Hex("#a8c98f"), Hex("#e8dcc0"), Hex("#b39ddb")], true, false);
    }

    /// <summary>
    /// Rng.Pick turns one draw into an index by the length of the list. Adding a colour to a
    /// palette can therefore recolour existing objects, but it uses no extra draw and moves
    /// nothing.
    /// </summary>
    private static readonly Color[] Awnings = [Hex("#c0392b"), Hex("#2e86c1"), Hex("#27ae60"), Hex("#f39c12"), Hex("#8e44ad"), Hex("#16a085")];
    private static readonly Color[] Roofs = [Hex("#a0483c"), Hex("#6a4a3c"), Hex("#505860"), Hex("#8a5a44")];
    private static readonly Color[] HouseWalls = [Hex("#f0e0c0"), Hex("#e8c8b0"), Hex("#d0e0e8"), Hex("#f4f0e4"), Hex("#e0d0a0"), Hex("#e6d5d0")];
    private static readonly Color[] Containers = [Hex("#b03a2e"), Hex("#1f618d"), Hex("#117a65"), Hex("#b9770e"), Hex("#7d3c98")];

    internal sealed partial class Builder
    {
        /// <summary>
        /// Turns an offset in an object's own axes into a world position: X along the facade, Y up,
        /// +Z out of the front. The origin is a ground point whose Y holds world Z, so a ground
        /// height must come in through offset.Y. At heading 90 the offset (0, 0, 5) lands 5 units
        /// toward +X.
        /// </summary>
        private static Vector3 Local(Vector2 origin, float heading, Vector3 offset)
        {
            var r = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f);
            return new Vector3(origin.X, 0, origin.Y) + Vector3.Transform(offset, r);
        }

        /// <summary>The four sides of a rectangle: facade start, direction along it, outward normal heading, length.</summary>
        private static IEnumerable<(Vector2 Start, Vector2 Dir, float Heading, float Length)> Sides((float X0, float Z0, float X1, float Z1) r, float endInset)
        {
            yield return (new Vector2(r.X0, r.Z1), new Vector2(1, 0), 0f, r.X1 - r.X0);
            yield return (new Vector2(r.X1, r.Z0), new Vector2(-1, 0), 180f, r.X1 - r.X0);
            // The two sides facing Z keep their full length and own the corners; the two facing X
            // give up endInset at both ends to stay behind them. A rectangle 100 wide and 80 deep
            // with an inset of 23.5 gives lengths 100, 100, 33 and 33. If a length turns negative,
            // the loops of the callers place nothing on that side.
            yield return (new Vector2(r.X1, r.Z1 - endInset), new Vector2(0, -1), 90f, r.Z1 - r.Z0 - 2 * endInset);
            yield return (new Vector2(r.X0, r.Z0 + endInset), new Vector2(0, 1), 270f, r.Z1 - r.Z0 - 2 * endInset);
        }

        // Buildings shoulder to shoulder along the four streets, one alley per side into the yard.
        public void Perimeter(string group, (float X0, float Z0, float X1, float Z1) inner, Rng rng, Style st)
        {
            // The inset is the deepest building plus 1.5, so a corner building of full depth still
            // leaves a slit before the row round the corner.
            foreach (var (start, dir, heading, length) in Sides(inner, st.DepthMax + 1.5f))
            {
                var alley = rng.Range(length * 0.3f, length * 0.65f);
                var s = 0f;
                var passedAlley = false;
                // Stops once no more than 60% of the smallest width is left. The last building may
                // thus be narrower than WidthMin, for Downtown down to about 8.4 instead of 14.
                while (s < length - st.WidthMin * 0.6f)
                {
                    // The narrowest building no longer fits before the alley, so step over it.
                    // With alley 25 and WidthMin 8, s = 20 gives 28 > 25 and s becomes 32. Max
                    // keeps 7 clear units even when the last gap has already carried s past the
                    // alley.
                    if (!passedAlley && s + st.WidthMin > alley)
                    {
                        s = Math.Max(s, alley) + 7f;
                        passedAlley = true;
                        continue;
                    }
                    var w = Math.Min(rng.Range(st.WidthMin, st.WidthMax), length - s);
                    // Ends a building at the alley's edge instead of letting it block the way. The
                    // test above has already ensured that WidthMin fits before the alley.
                    if (!passedAlley && s + w > alley) w = Math.Max(st.WidthMin * 0.6f, alley - s);
                    var d = rng.Range(st.DepthMin, st.DepthMax);
                    var front = start + dir * (s + w / 2);
                    // Stepping back by half the depth keeps the fronts flush with the side,
                    // whatever depth was drawn.
                    var centre = front - Normal(heading) * (d / 2);
                    Building(group, centre, heading, w, d, rng.Int(st.FloorsMin, st.FloorsMax), st, rng);
                    s += w + rng.Range(0, st.GapMax);
                }
            }
        }

        /// <summary>
        /// Returns the outward direction as (world X, world Z): heading 0 gives (0, 1) and 90 gives
        /// (1, 0). It has to agree with the rotation in Local, or buildings would be set back one
        /// way and face another.
        /// </summary>
        private static Vector2 Normal(float heading)
        {
            var r = heading * MathF.PI / 180f;
            return new Vector2(MathF.Sin(r), MathF.Cos(r));
        }

        /// <summary>
        /// Takes the centre of the footprint. Only the body gets a collider; windows, awning, roof
        /// and roof unit are visual, so their sizes can change without affecting driving.
        /// </summary>
        private void Building(string group, Vector2 c, float heading, float w, float d, int floors, Style st, Rng rng)
        {
            var y0 = Kh;
            var h = floors * FloorHeight + 0.6f;
            var wall = rng.Pick(st.Walls);
            // A curtain building swaps the roles of the colours: a glass body with wall-coloured
            // bands. The && skips the draw for shop styles, so turning ShopFronts on or off also
            // shifts the later draws of the block.
            var curtain = !st.ShopFronts && rng.Next() < 0.25f;
            var body = curtain ? Glass.Scale(1.1f) : wall;
            var band = curtain ? wall.Scale(1.05f) : Glass;
            Box(group, "Building", Local(c, heading, new Vector3(0, y0 + h / 2, 0)), new Vector3(w, h, d), body, heading, SolidKind.Building);
            for (var f = 0; f < floors; f++)
            {
                var shop = st.ShopFronts && f == 0;
                var stripH = curtain ? 0.7f : shop ? 2.3f : 1.5f;
                // Each band is a slab running right through the body, visible only where it sticks
                // out, 0.04 at front and back. Normal strips are 1.2 narrower than the body, which
                // leaves the side walls blank; curtain bands are 0.06 wider and show on all four
                // sides. A normal strip spans 1.0 to 2.5 above its floor line, a shop's ground
                // floor 0.3 to 2.6.
                var yMid = y0 + f * FloorHeight + (shop ? 1.45f : curtain ? 0.25f : 1.75f);
                Box(group, "Windows", Local(c, heading, new Vector3(0, yMid, 0)), new Vector3(w - (curtain ? -0.06f : 1.2f), stripH, d + 0.08f), band, heading);
            }
            if (st.ShopFronts)
            {
                Box(group, "Awning", Local(c, heading, new Vector3(0, y0 + 3.0f, d / 2 + 0.9f)), new Vector3(w - 1.2f, 0.15f, 1.8f), rng.Pick(Awnings), heading);
            }
            Box(group, "Roof", Local(c, heading, new Vector3(0, y0 + h + 0.2f, 0)), new Vector3(w + 0.3f, 0.4f, d + 0.3f), wall.Scale(0.75f), heading);
            if (st.RoofUnits && rng.Next() < 0.6f)
            {
                // The offset of at most 0.2 w plus half the unit's width, 0.15 w, stays inside the
                // roof edge at 0.5 w. The bottom at h + 0.3 sinks 0.1 into the roof slab, so no
                // gap shows.
                Box(group, "RoofUnit", Local(c, heading, new Vector3(rng.Range(-w * 0.2f, w * 0.2f), y0 + h + 1.2f, rng.Range(-d * 0.2f, d * 0.2f))), new Vector3(w * 0.3f, 1.8f, d * 0.3f), Hex("#8a8f96"), heading);
            }
        }

        public void CourtyardTrees(string group, (float X0, float Z0, float X1, float Z1) inner, Rng rng, int count)
        {
            // Offices buildings reach at most 18 in from the edge, so 24 leaves 6 between them and
            // a trunk. Deeper buildings need a larger margin here.
            var m = 24f;
            for (var n = 0; n < count; n++) Tree(group, rng.Range(inner.X0 + m, inner.X1 - m), rng.Range(inner.Z0 + m, inner.Z1 - m), rng);
        }

        // Detached houses set back behind front gardens, a tree beside most of them.
        public void Houses(string group, (float X0, float Z0, float X1, float Z1) inner, Rng rng)
        {
            const float setback = 5f;
            const float depthMax = 10f;
            // Setback, deepest house and 3 spare units make an inset of 18, which keeps the side
            // rows behind the corner houses.
            foreach (var (start, dir, heading, length) in Sides(inner, setback + depthMax + 3f))
            {
                var s = rng.Range(1f, 4f);
                var n = Normal(heading);
                // More than 8 units remain on entry, so the Min below cannot make a house narrower
                // than 8.
                while (s < length - 8f)
                {
                    var w = Math.Min(rng.Range(8f, 11f), length - s);
                    var d = rng.Range(8f, depthMax);
                    var centre = start + dir * (s + w / 2) - n * (setback + d / 2);
                    House(group, centre, heading, w, d, rng);
                    var gap = rng.Range(5f, 9f);
                    if (rng.Next() < 0.7f)
                    {
                        // Halfway along the gap and 1 behind the house fronts. The smallest gap of
                        // 5 leaves 2.5 to each wall, while the widest crown at scale 1 has a
                        // radius of 2.3.
                        var t = start + dir * (s + w + gap / 2) - n * (setback + 1f);
                        Tree(group, t.X, t.Y, rng);
                    }
                    s += w + gap;
                }
            }
        }

        private void House(string group, Vector2 c, float heading, float w, float d, Rng rng)
        {
            var y0 = Kh;
            var floors = rng.Int(1, 2);
            // Houses use their own storey height of 2.9, not FloorHeight. The window loop below
            // repeats the number, so change both together.
            var h = floors * 2.9f + 0.3f;
            var wall = rng.Pick(HouseWalls);
            var roof = rng.Pick(Roofs);
            Box(group, "House", Local(c, heading, new Vector3(0, y0 + h / 2, 0)), new Vector3(w, h, d), wall, heading, SolidKind.Building);
            var rh = rng.Range(2f, 3f);
            // Two wedges set back to back form the roof, the second turned by 180 degrees. Each is
            // d / 2 + 0.35 deep and centred d / 4 from the middle, so it overhangs the wall by
            // 0.175 and overlaps its twin by the same amount past the middle.
            Box(group, "Roof", Local(c, heading, new Vector3(0, y0 + h + rh / 2, d / 4)), new Vector3(w + 0.5f, rh, d / 2 + 0.35f), roof, heading, mesh: Meshes.Wedge);
            Box(group, "Roof", Local(c, heading, new Vector3(0, y0 + h + rh / 2, -d / 4)), new Vector3(w + 0.5f, rh, d / 2 + 0.35f), roof, heading + 180f, mesh: Meshes.Wedge);
            // The door's face stands 0.08 out from the wall and the window band's only 0.04, so
            // the door covers the band where they cross.
            Box(group, "Door", Local(c, heading, new Vector3(rng.Range(-w * 0.25f, w * 0.25f), y0 + 1.1f, d / 2 + 0.03f)), new Vector3(1.1f, 2.2f, 0.1f), Hex("#5a3d2b"), heading);
            for (var f = 0; f < floors; f++)
            {
                Box(group, "Windows", Local(c, heading, new Vector3(0, y0 + f * 2.9f + 1.6f, 0)), new Vector3(w - 2.6f, 1.1f, d + 0.08f), Glass, heading);
            }
            if (rng.Next() < 0.35f)
            {
                Box(group, "Chimney", Local(c, heading, new Vector3(w * 0.3f, y0 + h + rh * 0.7f, -d * 0.15f)), new Vector3(0.6f, 1.6f, 0.6f), Hex("#7a4a3a"), heading);
            }
        }

        public void Industrial(string group, (float X0, float Z0, float X1, float Z1) inner, Rng rng)
        {
            var cx = (inner.X0 + inner.X1) / 2;
            foreach (var (z, heading) in new[] { (inner.Z1, 0f), (inner.Z0, 180f) })
            {
                // The cap of 20 less than the block's width allows for the sideways shift of up to
                // 8 below: half the width plus 8 still ends 2 inside the inner edge.
                var w = Math.Min(rng.Range(32f, 46f), inner.X1 - inner.X0 - 20);
                var d = rng.Range(20f, 26f);
                var h = rng.Range(7f, 10f);
                // Normal(heading).Y is 1 for the first warehouse and -1 for the second, so both
                // move inward and leave 4 units before their loading doors.
                var c = new Vector2(cx + rng.Range(-8f, 8f), z - Normal(heading).Y * (d / 2 + 4f));
                var wall = rng.Pick(new[] { Hex("#9aa0a6"), Hex("#b0a090"), Hex("#7a8a7a"), Hex("#a4978a") });
                Box(group, "Warehouse", Local(c, heading, new Vector3(0, Kh + h / 2, 0)), new Vector3(w, h, d), wall, heading, SolidKind.Building);
                Box(group, "Roof", Local(c, heading, new Vector3(0, Kh + h + 0.25f, 0)), new Vector3(w + 0.6f, 0.5f, d + 0.6f), Hex("#5f6469"), heading);
                Box(group, "Windows", Local(c, heading, new Vector3(0, Kh + h - 1.4f, 0)), new Vector3(w - 2f, 0.9f, d + 0.08f), Glass, heading);
                for (var k = -1; k <= 1; k++)
                {
                    Box(group, "LoadingDoor", Local(c, heading, new Vector3(k * w / 3.5f, Kh + 2.2f, d / 2 + 0.04f)), new Vector3(4.5f, 4.4f, 0.1f), Hex("#3f4448"), heading);
                }
            }
            for (var n = 0; n < 6; n++)
            {
                var x = rng.Range(inner.X0 + 6, inner.X1 - 6);
                // Containers stand in the strip between the warehouses, which reach up to 30 in
                // from their edges. A container can extend 5 + 3.05 from the middle line, so the
                // strip is clear of both when the inner depth is at least 76.1.
                var z = (inner.Z0 + inner.Z1) / 2 + rng.Range(-5f, 5f);
                var heading = rng.Next() < 0.5f ? 0f : 90f;
                Box(group, "Container", new Vector3(x, Kh + 1.3f, z), new Vector3(2.4f, 2.6f, 6.1f), rng.Pick(Containers), heading, SolidKind.Building);
            }
        }

        public void Park(string group, (float X0, float Z0, float X1, float Z1) inner, Rng rng)
        {
            var cx = (inner.X0 + inner.X1) / 2;
            var cz = (inner.Z0 + inner.Z1) / 2;
            var sand = Hex("#d8c9a3");
            // Slightly above the lawn, which Block lays at Kh + 0.004; at equal heights the two
            // surfaces would flicker. The two paths share a height and a colour, so their crossing
            // shows no seam.
            var y = Kh + 0.008f;
            Flat(group, "Path", cx - 2, inner.Z0, cx + 2, inner.Z1, y, sand);
            Flat(group, "Path", inner.X0, cz - 2, inner.X1, cz + 2, y, sand);
            // Pond and gazebo sit in opposite quarters, 45% of the way from the centre to the
            // edge, which keeps them off the paths as long as the park is large enough.
            var pond = new Vector2(cx + (inner.X1 - cx) * 0.45f, cz + (inner.Z1 - cz) * 0.45f);
            Box(group, "PondEdge", new Vector3(pond.X, Kh + 0.06f, pond.Y), new Vector3(17f, 0.12f, 12f), Hex("#9c9486"), mesh: Meshes.Cylinder);
            Box(group, "Pond", new Vector3(pond.X, Kh + 0.13f, pond.Y), new Vector3(15.6f, 0.04f, 10.6f), Hex("#4f8fc0"), mesh: Meshes.Cylinder);
            var gz = new Vector2(cx - (cx - inner.X0) * 0.45f, cz - (cz - inner.Z0) * 0.45f);
            Box(group, "Gazebo", new Vector3(gz.X, Kh + 1.4f, gz.Y), new Vector3(5f, 2.8f, 5f), Hex("#e8e0d0"), mesh: Meshes.Cylinder, solid: SolidKind.Building);
            Box(group, "GazeboRoof", new Vector3(gz.X, Kh + 3.6f, gz.Y), new Vector3(6.4f, 1.8f, 6.4f), Hex("#7a4b3a"), mesh: Meshes.Cone);
            for (var n = 0; n < 26; n++)
            {
                var x = rng.Range(inner.X0 + 3, inner.X1 - 3);
                var z = rng.Range(inner.Z0 + 3, inner.Z1 - 3);
                // Makes 26 tries, not 26 trees: spots near a path, the pond or the gazebo are
                // dropped. A dropped try uses two draws and a planted one more, so changing these
                // distances also moves later trees.
                if (MathF.Abs(x - cx) < 4.5f || MathF.Abs(z - cz) < 4.5f) continue;
                if (Vector2.Distance(new Vector2(x, z), pond) < 11f || Vector2.Distance(new Vector2(x, z), gz) < 6f) continue;
                Tree(group, x, z, rng, rng.Range(0.9f, 1.3f));
            }
            // Each heading points away from the nearby path, so the backrest is on the path side.
            // At 3.6 from the path's middle the benches lie inside the 4.5 strip kept free of
            // trees.
            foreach (var (dx, dz, hd) in new[] { (6f, 3.6f, 0f), (-6f, -3.6f, 180f), (3.6f, -6f, 90f), (-3.6f, 6f, 270f) })
            {
                Prop(group, new PropData(PropKind.Bench, new Vector3(cx + dx, Kh, cz + dz), hd));
            }
        }

        public void Plaza(string group, (float X0, float Z0, float X1, float Z1) inner, Rng rng)
        {
            var cx = (inner.X0 + inner.X1) / 2;
            var cz = (inner.Z0 + inner.Z1) / 2;
            var stone = Hex("#bdb6a6");
            Box(group, "Fountain", new Vector3(cx, Kh + 0.35f, cz), new Vector3(12f, 0.7f, 12f), stone, mesh: Meshes.Cylinder);
            // The collider is a box under a round basin. At 10.5 instead of 12 its corners reach
            // 7.4 from the centre rather than 8.5, so a car meets less invisible corner, while the
            // flat sides lie 0.75 inside the rim.
            Solid(group, new Vector3(cx, Kh + 0.5f, cz), new Vector3(10.5f, 1f, 10.5f), SolidKind.Building);
            Box(group, "Water", new Vector3(cx, Kh + 0.66f, cz), new Vector3(11f, 0.06f, 11f), Hex("#5aa0d8"), mesh: Meshes.Cylinder);
            Box(group, "FountainColumn", new Vector3(cx, Kh + 1.8f, cz), new Vector3(1.2f, 3f, 1.2f), stone, mesh: Meshes.Cylinder);
            Box(group, "FountainBowl", new Vector3(cx, Kh + 3.4f, cz), new Vector3(3.4f, 0.4f, 3.4f), stone, mesh: Meshes.Cylinder);
            Box(group, "Spout", new Vector3(cx, Kh + 3.9f, cz), new Vector3(0.8f, 0.8f, 0.8f), Hex("#9fd3ff"), emissive: true, mesh: Meshes.Sphere);
            foreach (var (sx, sz) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
            {
                var bx = sx > 0 ? inner.X1 - 7 : inner.X0 + 7;
                var bz = sz > 0 ? inner.Z1 - 7 : inner.Z0 + 7;
                Box(group, "FlowerBed", new Vector3(bx, Kh + 0.25f, bz), new Vector3(8f, 0.5f, 8f), Hex("#8a6a4a"), solid: SolidKind.Prop);
                Box(group, "Flowers", new Vector3(bx, Kh + 0.55f, bz), new Vector3(7.2f, 0.2f, 7.2f), Hex("#d8507a"));
                Tree(group, bx, bz, rng, 1.2f);
                // Moves 5.5 from the bed's centre toward the fountain on both axes, 1.5 clear of
                // the bed, whose half width is 4.
                Lamp(group, bx - sx * 5.5f, bz - sz * 5.5f, new Vector2(0, 1));
            }
            for (var k = 0; k < 8; k++)
            {
                // Eight benches 45 degrees apart, starting at 22.5 so that none stands on an axis
                // of the square. The angle also serves as the heading, so they face outward with
                // their backs to the fountain.
                var a = k * MathF.PI / 4 + MathF.PI / 8;
                Prop(group, new PropData(PropKind.Bench, new Vector3(cx + MathF.Sin(a) * 9.5f, Kh, cz + MathF.Cos(a) * 9.5f), a * 180f / MathF.PI));
            }
        }

        /// <summary>
        /// Draws nothing at random, so the block's seed has no effect on a lot. The markings have
        /// no collider; only the booth can be hit.
        /// </summary>
        public void Lot(string group, (float X0, float Z0, float X1, float Z1) inner)
        {
            var y = Kh + 0.012f;
            foreach (var z in new[] { inner.Z1 - 2.5f, inner.Z0 + 2.5f })
            {
                // Each line is 5 long and centred 2.5 in from the edge, so it starts at the edge.
                // Lines stand 2.7 apart, which is the width of a bay.
                for (var x = inner.X0 + 4f; x <= inner.X1 - 4f; x += 2.7f)
                {
                    Parts.Add(new TownPart(group, "Bay", Meshes.Plane, new Vector3(x, y, z), new Vector3(0.14f, 1, 5f), 0f, Marking, CastShadows: false));
                }
            }
            Flat(group, "Lane", inner.X0 + 4f, (inner.Z0 + inner.Z1) / 2 - 0.08f, inner.X1 - 4f, (inner.Z0 + inner.Z1) / 2 + 0.08f, y, Hex("#e8d060"));
            Box(group, "Booth", new Vector3(inner.X0 + 2f, Kh + 1.3f, (inner.Z0 + inner.Z1) / 2), new Vector3(2.2f, 2.6f, 2.2f), Hex("#e0ddd0"), solid: SolidKind.Building);
        }

        /// <summary>
        /// Position.Y is the height the prop stands on, except for trees, which look up their own
        /// ground. A kind without a case adds nothing.
        /// </summary>
        public void Prop(string group, PropData p)
        {
            var pos = p.Position;
            var c = new Vector2(pos.X, pos.Z);
            switch (p.Kind)
            {
                case PropKind.Tree:
                    // The seed comes from the position, so a tree keeps its shape when other props
                    // are added or removed and changes only if it is moved: (10, 4) gives seed
                    // 158.
                    Tree(group, pos.X, pos.Z, new Rng((int)(pos.X * 13 + pos.Z * 7)));
                    break;
                case PropKind.Bench:
                    Box(group, "Bench", Local(c, p.Heading, new Vector3(0, pos.Y + 0.45f, 0)), new Vector3(1.8f, 0.1f, 0.5f), Hex("#8b5a2b"), p.Heading, SolidKind.Prop);
                    Box(group, "BenchBack", Local(c, p.Heading, new Vector3(0, pos.Y + 0.8f, -0.22f)), new Vector3(1.8f, 0.5f, 0.08f), Hex("#8b5a2b"), p.Heading);
                    break;
                case PropKind.Barrier:
                {
                    // A length of zero or less means the default of 4.
                    var len = p.Length > 0 ? p.Length : 4f;
                    Box(group, "Barrier", Local(c, p.Heading, new Vector3(0, pos.Y + 0.5f, 0)), new Vector3(len, 1f, 0.5f), Hex("#f4f4f0"), p.Heading, SolidKind.Prop);
                    Box(group, "BarrierStripe", Local(c, p.Heading, new Vector3(0, pos.Y + 0.6f, 0)), new Vector3(len + 0.02f, 0.32f, 0.52f), Hex("#d62d20"), p.Heading);
                    break;
                }
                case PropKind.Cone:
                    Box(group, "Cone", new Vector3(pos.X, pos.Y + 0.36f, pos.Z), new Vector3(0.42f, 0.72f, 0.42f), Hex("#ff7a1a"), mesh: Meshes.Cone, solid: SolidKind.Prop);
                    break;
                case PropKind.Bin:
                    Box(group, "Bin", new Vector3(pos.X, pos.Y + 0.5f, pos.Z), new Vector3(0.6f, 1f, 0.6f), Hex("#2f6e3a"), mesh: Meshes.Cylinder, solid: SolidKind.Prop);
                    break;
                case PropKind.Hydrant:
                    Box(group, "Hydrant", new Vector3(pos.X, pos.Y + 0.4f, pos.Z), new Vector3(0.35f, 0.8f, 0.35f), Hex("#c0392b"), mesh: Meshes.Cylinder, solid: SolidKind.Prop);
                    break;
                case PropKind.Fence:
                case PropKind.Hedge:
                {
                    // Without an end point the run collapses to length 0 at its start, with
                    // heading 0.
                    var to = p.To ?? pos;
                    var a = new Vector2(pos.X, pos.Z);
                    var b = new Vector2(to.X, to.Z);
                    var len = Vector2.Distance(a, b);
                    // The length lies along local Z, so the angle is measured from +Z toward +X: a
                    // run from (0, 0) to (10, 0) gets heading 90.
                    var heading = MathF.Atan2(b.X - a.X, b.Y - a.Y) * 180f / MathF.PI;
                    var mid = (a + b) / 2;
                    var y = pos.Y;
                    if (p.Kind == PropKind.Hedge)
                    {
                        Box(group, "Hedge", new Vector3(mid.X, y + 0.7f, mid.Y), new Vector3(1.1f, 1.4f, len), Hex("#3d6b34"), heading, SolidKind.Prop);
                    }
                    else
                    {
                        Box(group, "FenceRail", new Vector3(mid.X, y + 1.0f, mid.Y), new Vector3(0.08f, 0.12f, len), Hex("#e8e4da"), heading);
                        Box(group, "FenceRail", new Vector3(mid.X, y + 0.5f, mid.Y), new Vector3(0.08f, 0.12f, len), Hex("#e8e4da"), heading);
                        // One collider spans both rails, thicker and taller than they are, so
                        // nothing slips between them.
                        Solid(group, new Vector3(mid.X, y + 0.6f, mid.Y), new Vector3(0.2f, 1.2f, len), SolidKind.Prop, heading);
                    }
                    break;
                }
            }
        }
    }
}
