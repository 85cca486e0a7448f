/*
 * Turns a TownData into flat lists of parts, colliders and crown spheres without creating scene
 * objects. Build drives one Builder: ground and roads first, then the blocks, the lamps and street
 * trees, the outer hedge and the loose props. The methods share the Builder's three lists, which
 * they only add to, and the grid in _t, where Columns and Rows hold the centre lines of the roads
 * along X and Z. Heights come from that grid through GroundAt, not from parts already placed. Thin
 * surfaces are stacked a few thousandths apart, so a new layer needs a height of its own.
 */
using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>
/// Turns the town file into parts and colliders. Deterministic: each block draws from its own seed,
/// so editing one block leaves the others as they were.
/// </summary>
public static partial class TownLayout
{
    private const float FloorHeight = 3.2f;

    private static readonly Color Grass = Hex("#6fa54a");
    private static readonly Color Asphalt = Hex("#45484d");
    private static readonly Color Pavement = Hex("#b9b7ae");
    private static readonly Color Kerb = Hex("#dcdad2");
    private static readonly Color Marking = Hex("#f2f2ea");
    private static readonly Color Glass = Hex("#3b4f66");
    private static readonly Color Trunk = Hex("#6b4a32");
    private static readonly Color LampPole = Hex("#3c4046");
    private static readonly Color LampLight = Hex("#fff2c0");

    /// <summary>
    /// The steps do not read each other's output, so their order decides only the order of the
    /// lists. Columns and Rows must each hold at least one value, since Roads and Boundary read the
    /// first and the last.
    /// </summary>
    public static TownModel Build(TownData town)
    {
        var b = new Builder(town);
        b.Ground();
        b.Roads();
        foreach (var block in town.Blocks) b.Block(block);
        b.StreetFurniture();
        b.Boundary();
        foreach (var p in town.Props) b.Prop("Props", p);
        return new TownModel(town, b.Parts, b.Solids, b.Crowns);
    }

    /// <summary>
    /// Text that does not parse becomes gray instead of throwing, so a mistyped colour shows up in
    /// the town rather than as an error.
    /// </summary>
    internal static Color Hex(string s) => Color.TryParse(s, out var c) ? c : Color.Gray;

    /// <summary>Small deterministic generator (xorshift) so layouts never change with the runtime.</summary>
    internal sealed class Rng
    {
        private uint _s;

        /// <summary>
        /// int times uint is computed as a long, and the cast keeps the low 32 bits, so negative
        /// seeds work too. The final | 1 keeps the state from being zero, from which the shifts and
        /// xors could never leave.
        /// </summary>
        public Rng(int seed) => _s = (uint)(seed * 2654435761u) ^ 0x9E3779B9u | 1u;

        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            // Takes the low 24 bits and divides by 2 to the 24th. A float holds such integers
            // exactly, so the result can be 0 but stays below 1.
            return (_s & 0xFFFFFF) / (float)0x1000000;
        }

        public float Range(float a, float b) => a + (b - a) * Next();
        /// <summary>
        /// Both ends are included: Int(1, 2) gives 1 for draws below 0.5 and 2 from there on.
        /// </summary>
        public int Int(int a, int bInclusive) => Math.Min(bInclusive, a + (int)(Next() * (bInclusive - a + 1)));
        /// <summary>
        /// Needs a list with at least one item; an empty one leads to index -1 and throws.
        /// </summary>
        public T Pick<T>(IReadOnlyList<T> items) => items[Math.Min(items.Count - 1, (int)(Next() * items.Count))];
    }

    internal sealed partial class Builder
    {
        private readonly TownData _t;

        public Builder(TownData town) => _t = town;

        /// <summary>
        /// The lists are independent: a part without an entry in Solids is only seen, and a solid
        /// without a part is an invisible collider.
        /// </summary>
        public List<TownPart> Parts { get; } = [];
        public List<SolidBox> Solids { get; } = [];
        public List<ViewSphere> Crowns { get; } = [];

        private float HalfRoad => _t.RoadWidth / 2;
        private float Kh => _t.KerbHeight;

        /// <summary>
        /// Adds a visible part and, only if solid is given, a collider of the same centre, size and
        /// heading. That collider is a box even under a cylinder or cone; where this fits badly,
        /// call Solid with a size of its own.
        /// </summary>
        public void Box(string group, string name, Vector3 center, Vector3 size, Color color, float heading = 0f, SolidKind? solid = null, bool emissive = false, string mesh = Meshes.Cube)
        {
            Parts.Add(new TownPart(group, name, mesh, center, size, heading, color, emissive));
            if (solid is { } k) Solids.Add(new SolidBox(group, center, size, heading, k));
        }

        /// <summary>
        /// The corners may come in either order, since the centre is their mean and the size uses
        /// Abs. A plane gets no collider here; the ground or the block's slab beneath carries the
        /// cars.
        /// </summary>
        public void Flat(string group, string name, float x0, float z0, float x1, float z1, float y, Color color) =>
            Parts.Add(new TownPart(group, name, Meshes.Plane, new Vector3((x0 + x1) / 2, y, (z0 + z1) / 2), new Vector3(MathF.Abs(x1 - x0), 1f, MathF.Abs(z1 - z0)), 0f, color, CastShadows: false));

        public void Solid(string group, Vector3 center, Vector3 size, SolidKind kind, float heading = 0f) =>
            Solids.Add(new SolidBox(group, center, size, heading, kind));

        public void Ground()
        {
            // Extends 200 beyond the hedge on each side, so the edge of the grass stays far off: a
            // Boundary of 300 gives 1000.
            var extent = _t.Boundary * 2 + 400f;
            Flat("Ground", "Grass", -extent / 2, -extent / 2, extent / 2, extent / 2, 0f, Grass);
            // The box is 2 thick with its centre at -1, so its top is at 0, level with the grass.
            Solid("Ground", new Vector3(0, -1f, 0), new Vector3(extent, 2f, extent), SolidKind.Ground);
        }

        public void Roads()
        {
            var x0 = _t.Columns[0] - HalfRoad;
            var x1 = _t.Columns[^1] + HalfRoad;
            var z0 = _t.Rows[0] - HalfRoad;
            var z1 = _t.Rows[^1] + HalfRoad;
            // One sheet of asphalt under the whole grid: the raised blocks cover all but the roads.
            Flat("Roads", "Asphalt", x0, z0, x1, z1, 0.004f, Asphalt);

            for (var i = 0; i < _t.Columns.Count; i++)
            {
                for (var j = 0; j + 1 < _t.Rows.Count; j++)
                {
                    // The two conditions on zebra, here and in the loop below, choose the four
                    // roads around cell (2, 2). They go by grid index, not by block kind, so the
                    // crossings stay there if the square moves.
                    RoadSegment(new Vector2(_t.Columns[i], _t.Rows[j]), new Vector2(_t.Columns[i], _t.Rows[j + 1]), j == 2 && i is 2 or 3);
                }
            }
            for (var j = 0; j < _t.Rows.Count; j++)
            {
                for (var i = 0; i + 1 < _t.Columns.Count; i++)
                {
                    RoadSegment(new Vector2(_t.Columns[i], _t.Rows[j]), new Vector2(_t.Columns[i + 1], _t.Rows[j]), i == 2 && j is 2 or 3);
                }
            }
        }

        // A road between two crossings: a centre line, stop lines at both ends, zebras near the square.
        private void RoadSegment(Vector2 a, Vector2 b, bool zebra)
        {
            // The two points must differ, as a zero vector cannot be normalized. Both are (world
            // X, world Z).
            var along = Vector2.Normalize(b - a);
            var across = new Vector2(along.Y, -along.X);
            // HalfRoad takes the line out of the crossing itself, and 1.5 more leaves room before
            // the stop line.
            var start = a + along * (HalfRoad + 1.5f);
            var end = b - along * (HalfRoad + 1.5f);
            var len = Vector2.Distance(start, end);
            var mid = (start + end) / 2;
            var alongX = MathF.Abs(along.X) > 0.5f;
            // Swapping the extents takes the place of a heading. This works because each road
            // follows a column or a row; a slanted road would be drawn straight.
            Vector3 Size(float l, float w) => alongX ? new Vector3(l, 1, w) : new Vector3(w, 1, l);
            Parts.Add(new TownPart("Roads", "CentreLine", Meshes.Plane, new Vector3(mid.X, 0.012f, mid.Y), Size(len, 0.22f), 0f, Marking, CastShadows: false));
            // A quarter of the road's width is the middle of one half. For a width of 12 the stop
            // line is centred 3 from the middle and is 5.6 long, which leaves 0.2 free on either
            // side.
            var lane = _t.RoadWidth / 4;
            // Stop lines across the lane that arrives at each crossing (traffic keeps right).
            var atEnd = end + across * lane;
            var atStart = start - across * lane;
            Parts.Add(new TownPart("Roads", "StopLine", Meshes.Plane, new Vector3(atEnd.X, 0.012f, atEnd.Y), Size(0.45f, _t.RoadWidth / 2 - 0.4f), 0f, Marking, CastShadows: false));
            Parts.Add(new TownPart("Roads", "StopLine", Meshes.Plane, new Vector3(atStart.X, 0.012f, atStart.Y), Size(0.45f, _t.RoadWidth / 2 - 0.4f), 0f, Marking, CastShadows: false));
            if (!zebra) return;
            foreach (var (origin, dir) in new[] { (a, along), (b, -along) })
            {
                var c = origin + dir * (HalfRoad + 3.2f);
                for (var k = 0; k < 6; k++)
                {
                    // Spreads six bars evenly, the outer ones centred 1.2 in from the road's
                    // edges. A road 12 wide gives -4.8, -2.88, -0.96, 0.96, 2.88 and 4.8. The bars
                    // lie at 0.013, just above the centre line that runs beneath them.
                    var off = -_t.RoadWidth / 2 + 1.2f + k * (_t.RoadWidth - 2.4f) / 5;
                    var p = c + across * off;
                    Parts.Add(new TownPart("Roads", "Zebra", Meshes.Plane, new Vector3(p.X, 0.013f, p.Y), Size(3f, 0.9f), 0f, Marking, CastShadows: false));
                }
            }
        }

        /// <summary>Bounds of a block's cell between its four roads.</summary>
        public (float X0, float Z0, float X1, float Z1) Cell(TownBlockData blk) =>
            (_t.Columns[blk.Column] + HalfRoad, _t.Rows[blk.Row] + HalfRoad, _t.Columns[blk.Column + 1] - HalfRoad, _t.Rows[blk.Row + 1] - HalfRoad);

        /// <summary>
        /// Column and Row name the road on the low side of the block, and Cell also reads the next
        /// one, so the last column and the last row cannot hold a block.
        /// </summary>
        public void Block(TownBlockData blk)
        {
            var group = $"Block{blk.Column}_{blk.Row}";
            var (x0, z0, x1, z1) = Cell(blk);
            // The raised slab: its sides are the kerb faces, its top the pavement.
            var slabDepth = 0.6f;
            // The centre lies half the depth below Kh, so the top is exactly at Kh and the rest
            // reaches into the ground. As the slab is also a collider, cars drive on the pavement
            // at that height.
            Box(group, "Pavement", new Vector3((x0 + x1) / 2, Kh - slabDepth / 2, (z0 + z1) / 2), new Vector3(x1 - x0, slabDepth, z1 - z0), Pavement, solid: SolidKind.Ground);
            const float kw = 0.3f;
            // Runs from 0 to Kh + 0.006, so the kerb's top shows just above the pavement. The two
            // kerbs along Z are shorter by 2 * kw, so the corners are not covered twice.
            Box(group, "Kerb", new Vector3((x0 + x1) / 2, Kh / 2 + 0.003f, z0 + kw / 2), new Vector3(x1 - x0, Kh + 0.006f, kw), Kerb);
            Box(group, "Kerb", new Vector3((x0 + x1) / 2, Kh / 2 + 0.003f, z1 - kw / 2), new Vector3(x1 - x0, Kh + 0.006f, kw), Kerb);
            Box(group, "Kerb", new Vector3(x0 + kw / 2, Kh / 2 + 0.003f, (z0 + z1) / 2), new Vector3(kw, Kh + 0.006f, z1 - z0 - 2 * kw), Kerb);
            Box(group, "Kerb", new Vector3(x1 - kw / 2, Kh / 2 + 0.003f, (z0 + z1) / 2), new Vector3(kw, Kh + 0.006f, z1 - z0 - 2 * kw), Kerb);

            var pw = _t.PavementWidth;
            // Leaves a strip of PavementWidth free all round, where StreetFurniture puts its lamps
            // and trees.
            var inner = (X0: x0 + pw, Z0: z0 + pw, X1: x1 - pw, Z1: z1 - pw);
            // A fresh generator per block keeps changes local. Within a case the calls share it,
            // so swapping Perimeter and CourtyardTrees would change both.
            var rng = new Rng(blk.Seed);
            var y = Kh + 0.004f;
            switch (blk.Kind)
            {
                case BlockKind.Downtown:
                    Flat(group, "Yard", inner.X0, inner.Z0, inner.X1, inner.Z1, y, Hex("#a7a59d"));
                    Perimeter(group, inner, rng, Styles.Downtown);
                    break;
                case BlockKind.Offices:
                    Flat(group, "Yard", inner.X0, inner.Z0, inner.X1, inner.Z1, y, Hex("#8fb070"));
                    Perimeter(group, inner, rng, Styles.Offices);
                    CourtyardTrees(group, inner, rng, 6);
                    break;
                case BlockKind.Shops:
                    Flat(group, "Yard", inner.X0, inner.Z0, inner.X1, inner.Z1, y, Hex("#a7a59d"));
                    Perimeter(group, inner, rng, Styles.Shops);
                    break;
                case BlockKind.Industrial:
                    Flat(group, "Yard", inner.X0, inner.Z0, inner.X1, inner.Z1, y, Hex("#8d8b84"));
                    Industrial(group, inner, rng);
                    break;
                case BlockKind.Houses:
                    Flat(group, "Garden", inner.X0, inner.Z0, inner.X1, inner.Z1, y, Hex("#79b04f"));
                    Houses(group, inner, rng);
                    break;
                case BlockKind.Park:
                    Flat(group, "Lawn", inner.X0, inner.Z0, inner.X1, inner.Z1, y, Hex("#74b552"));
                    Park(group, inner, rng);
                    break;
                case BlockKind.Plaza:
                    Flat(group, "Paving", inner.X0, inner.Z0, inner.X1, inner.Z1, y, Hex("#d3c7ae"));
                    Plaza(group, inner, rng);
                    break;
                case BlockKind.Lot:
                    Flat(group, "CarPark", inner.X0, inner.Z0, inner.X1, inner.Z1, y, Hex("#55585d"));
                    Lot(group, inner);
                    break;
            }
        }

        public void Tree(string group, float x, float z, Rng rng, float scale = 1f)
        {
            var baseY = GroundAt(x, z);
            var h = rng.Range(2.2f, 3.2f) * scale;
            Box(group, "Trunk", new Vector3(x, baseY + h / 2, z), new Vector3(0.35f * scale, h, 0.35f * scale), Trunk, mesh: Meshes.Cylinder);
            // The collider is 3 high whatever trunk height was drawn, and only its width follows
            // the scale. The crown gets none.
            Solid(group, new Vector3(x, baseY + 1.5f, z), new Vector3(0.45f * scale, 3f, 0.45f * scale), SolidKind.Prop);
            var green = rng.Pick(TreeGreens);
            if (rng.Next() < 0.3f)
            {
                var ch = rng.Range(4.5f, 6.5f) * scale;
                // The cone starts 0.6 below the trunk's top, so no gap shows between them.
                Box(group, "Crown", new Vector3(x, baseY + h + ch / 2 - 0.6f, z), new Vector3(3f * scale, ch, 3f * scale), green.Scale(0.8f), mesh: Meshes.Cone);
                // The wide lower part of the cone, where the camera would pass.
                Crowns.Add(new ViewSphere(group, new Vector3(x, baseY + h - 0.6f + ch * 0.3f, z), 1.4f * scale));
            }
            else
            {
                var d = rng.Range(3.2f, 4.6f) * scale;
                Box(group, "Crown", new Vector3(x, baseY + h + d * 0.35f, z), new Vector3(d, d * 0.9f, d), green, mesh: Meshes.Sphere);
                // Centred on the crown with a radius of 0.45 d, half the crown's height of 0.9 d.
                // For d = 4 that is a radius of 1.8 at h + 1.4.
                Crowns.Add(new ViewSphere(group, new Vector3(x, baseY + h + d * 0.35f, z), d * 0.45f));
            }
        }

        private static readonly Color[] TreeGreens = [Hex("#3f7d35"), Hex("#4c8f3a"), Hex("#5a9a40"), Hex("#3a6e3a"), Hex("#6a9f3c")];

        /// <summary>A street lamp on a pavement, its head reaching out over the road in <paramref name="towardRoad"/>.</summary>
        public void Lamp(string group, float x, float z, Vector2 towardRoad)
        {
            var y = GroundAt(x, z);
            const float h = 6.5f;
            Box(group, "LampPost", new Vector3(x, y + h / 2, z), new Vector3(0.18f, h, 0.18f), LampPole, mesh: Meshes.Cylinder);
            // towardRoad must have length 1, or the reach of 1.1 would change. The head is 2.4
            // long, so it spans from 0.1 behind the post to 2.3 in front of it.
            var head = new Vector2(x, z) + towardRoad * 1.1f;
            var heading = MathF.Atan2(towardRoad.X, towardRoad.Y) * 180f / MathF.PI;
            Box(group, "LampHead", new Vector3(head.X, y + h - 0.05f, head.Y), new Vector3(0.45f, 0.18f, 2.4f), LampLight, heading, emissive: true);
            Solid(group, new Vector3(x, y + h / 2, z), new Vector3(0.3f, h, 0.3f), SolidKind.Prop);
        }

        /// <summary>
        /// Gives the height of the slab under a point, edges included, and 0 for roads, grass and
        /// grid cells without a block. It searches the block list on each call, which suits
        /// building the town once but not a call per frame.
        /// </summary>
        public float GroundAt(float x, float z)
        {
            foreach (var b in _t.Blocks)
            {
                var (x0, z0, x1, z1) = Cell(b);
                if (x >= x0 && x <= x1 && z >= z0 && z <= z1) return Kh;
            }
            return 0f;
        }

        // Lamps on the north and east pavements of every block, street trees on the other two.
        public void StreetFurniture()
        {
            // The lower limit also keeps the loops finite: a spacing of 0 from the town data would
            // never move x or z forward.
            var spacing = MathF.Max(10f, _t.LampSpacing);
            foreach (var blk in _t.Blocks)
            {
                var (x0, z0, x1, z1) = Cell(blk);
                // A seed apart from the one Block uses, so street trees do not repeat the block's
                // draws and stay put when its contents change.
                var rng = new Rng(blk.Seed * 31 + 7);
                var inset = 0.8f;
                // Starts half a spacing in and stops 4 before the corner: a side from 0 to 100
                // with spacing 30 gets lamps at 15, 45 and 75. At 0.8 in from the kerb, the head
                // reaches 1.5 over the road.
                for (var x = x0 + spacing / 2; x < x1 - 4; x += spacing) Lamp("Lamps", x, z1 - inset, new Vector2(0, 1));
                for (var z = z0 + spacing / 2; z < z1 - 4; z += spacing) Lamp("Lamps", x1 - inset, z, new Vector2(1, 0));
                // These two kinds keep their lamps but get no street trees, so this test has to
                // come after the lamp loops.
                if (blk.Kind is BlockKind.Industrial or BlockKind.Lot) continue;
                var treeInset = _t.PavementWidth * 0.6f;
                for (var x = x0 + 12f; x < x1 - 8; x += 22f) Tree("StreetTrees", x, z0 + treeInset, rng, 0.85f);
                for (var z = z0 + 12f; z < z1 - 8; z += 22f) Tree("StreetTrees", x0 + treeInset, z, rng, 0.85f);
            }
        }

        // A hedge around the whole map with a wall behind it, so no car leaves the world.
        public void Boundary()
        {
            var b = _t.Boundary;
            var hedge = Hex("#3d6b34");
            foreach (var (c, s) in new[]
            {
                (new Vector3(0, 0.8f, b), new Vector3(2 * b + 1.5f, 1.6f, 1.5f)),
                (new Vector3(0, 0.8f, -b), new Vector3(2 * b + 1.5f, 1.6f, 1.5f)),
                (new Vector3(b, 0.8f, 0), new Vector3(1.5f, 1.6f, 2 * b)),
                (new Vector3(-b, 0.8f, 0), new Vector3(1.5f, 1.6f, 2 * b)),
            })
            {
                Box("Boundary", "Hedge", c, s, hedge);
                // The collider has the hedge's footprint but stands from 0 to 4, while the hedge
                // is only 1.6 high. The two hedges along X are 1.5 longer than 2 * b, which closes
                // the corners.
                Solid("Boundary", c with { Y = 2f }, s with { Y = 4f }, SolidKind.Building);
            }
            // Trees on the grass between the town and the hedge.
            var rng = new Rng(4242);
            // The town's outer road edges plus 6, so that crowns do not hang over the asphalt.
            var townX0 = _t.Columns[0] - HalfRoad - 6;
            var townX1 = _t.Columns[^1] + HalfRoad + 6;
            var townZ0 = _t.Rows[0] - HalfRoad - 6;
            var townZ1 = _t.Rows[^1] + HalfRoad + 6;
            for (var n = 0; n < 70; n++)
            {
                var x = rng.Range(-b + 4, b - 4);
                var z = rng.Range(-b + 4, b - 4);
                // Tries inside the town are dropped, so fewer than 70 trees may appear. A dropped
                // try skips the scale and shape draws; moving an outer road can therefore
                // rearrange the trees that come after it.
                if (x > townX0 && x < townX1 && z > townZ0 && z < townZ1) continue;
                Tree("Countryside", x, z, rng, rng.Range(1f, 1.5f));
            }
        }
    }
}
