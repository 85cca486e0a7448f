/*
 * Turns the JSON of a content folder into checked data records. Load and LoadCars pass each file
 * to Read, which runs a parser on its text and turns a ContentException into one list entry and a
 * null, so a bad file does not hide problems in the others. Within one file the first problem ends
 * the parse. The town is read before the races because their parser needs its grid of roads. The
 * parsers take a display name and the text, not a path, so they can run without a folder on disk.
 */
using System.Numerics;
using CarMissions.Engine;
using CarMissions.Vehicles;

namespace CarMissions.Game;

/// <summary>
/// Reads the content folder: town.json, levels/levelN.json and races/raceN.json (as many as <see cref="MissionCounts"/> says),
/// diamonds.json and cars.json. Every problem is one <see cref="ContentException"/> naming the file and the field.
/// </summary>
public static class ContentLoader
{
    /// <summary>
    /// ReadDiamonds demands exactly this many but lets the array hold up to four times as many, so
    /// a file with 26 to 100 is told the exact rule and its own count instead of a bare size limit.
    /// </summary>
    public const int DiamondCount = 25;

    // Bounds on what one file may hold; the shipped content stays well inside them.
    public const int MaxRoads = 30;
    /// <summary>
    /// Counted per file: the town may list this many and so may each level.
    /// </summary>
    public const int MaxProps = 200;
    public const int MaxCheckpoints = 50;
    public const int MaxParkedCars = 40;
    public const int MaxBrickGroups = 20;
    /// <summary>
    /// Counts single bricks after BrickLayout.Expand, summed over all groups of one level.
    /// </summary>
    public const int MaxBricks = 800;

    /// <summary>Reads and checks everything; throws the first problem found.</summary>
    public static ContentSet LoadAll(string contentDir)
    {
        var set = Load(contentDir, out var errors);
        // A usable set can still come with errors, for instance when one level is broken, so the
        // list is tested and not the set. Read adds an error whenever it gives null, so an empty
        // list also means that the set is not null. The first error is the earliest in reading
        // order: town, levels, races, diamonds.
        if (errors.Count > 0) throw errors[0];
        return set!;
    }

    /// <summary>Reads every mission file; a file with a problem adds one error and is left out.</summary>
    public static ContentSet? Load(string contentDir, out List<ContentException> errors)
    {
        // Both names refer to one list, so whatever Read adds below reaches the caller.
        var found = new List<ContentException>();
        errors = found;
        var town = Read(contentDir, "town.json", ReadTown, found);
        var challenges = new List<ChallengeData>();
        for (var n = 1; n <= MissionCounts.Levels; n++)
        {
            var c = Read(contentDir, $"levels/level{n}.json", (f, t) => ReadChallenge(n, f, t), found);
            // A level that fails is skipped, so positions in the list can differ from level
            // numbers: if level 2 is broken, index 1 holds level 3. Look levels up by their
            // Number.
            if (c is not null) challenges.Add(c);
        }
        var races = new List<RaceData>();
        // With no town the races add no errors of their own, so repairing the town can bring race
        // problems to light.
        if (town is not null)
        {
            for (var n = 1; n <= MissionCounts.Races; n++)
            {
                var r = Read(contentDir, $"races/race{n}.json", (f, t) => RaceRoute.Read(n, f, t, town), found);
                if (r is not null) races.Add(r);
            }
        }
        var diamonds = Read(contentDir, "diamonds.json", ReadDiamonds, found);
        // Only the town and the diamonds decide whether there is a set; missing levels or races
        // just make their lists shorter.
        return town is null || diamonds is null ? null : new ContentSet(town, challenges, races, diamonds);
    }

    /// <summary>The line-up's file and its size.</summary>
    public const string CarsFile = "cars.json";
    public const int CarCount = 10;
    public const int MaxCarPrice = 10_000_000;

    /// <summary>Reads the folder's cars.json; a problem adds one error and gives null.</summary>
    public static IReadOnlyList<CarEntry>? LoadCars(string contentDir, List<ContentException> errors) =>
        Read(contentDir, CarsFile, ReadCars, errors);

    /// <summary>The folder's name as problems show it ("content" for the shipped folder).</summary>
    public static string ShownName(string contentDir) => Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentDir)));

    /// <summary>
    /// Catches ContentException only. An I/O failure while reading, such as a locked file, goes on
    /// to the caller and ends the whole load.
    /// </summary>
    private static T? Read<T>(string contentDir, string relative, Func<string, string, T> parse, List<ContentException> errors) where T : class
    {
        // The shown name uses "/" on every platform, while the real path is built by Path.Combine.
        var file = ShownName(contentDir) + "/" + relative;
        var full = Path.Combine(contentDir, relative);
        try
        {
            // Thrown inside the try, so a missing file is collected in the same way as a malformed
            // one.
            if (!File.Exists(full)) throw new ContentException(file, "", "file missing");
            return parse(file, File.ReadAllText(full));
        }
        catch (ContentException e)
        {
            errors.Add(e);
            return null;
        }
    }

    public static TownData ReadTown(string file, string text)
    {
        var root = ContentNode.Parse(file, text);
        var cols = Lines(root.Field("columns"));
        var rows = Lines(root.Field("rows"));
        var roadWidth = root.Number("roadWidth", 6f, 30f);
        var pavement = root.Number("pavementWidth", 1f, 10f);
        var kerb = root.Number("kerbHeight", 0.05f, 0.3f);
        // The fourth argument makes this field optional: 40 when absent. The other sizes here must
        // be given.
        var lamps = root.Number("lampSpacing", 10f, 200f, 40f);
        var boundary = root.Number("boundary", 50f, 5000f);
        var blocks = new List<TownBlockData>();
        var seen = new HashSet<(int, int)>();
        foreach (var b in root.Field("blocks").Items(MaxRoads * MaxRoads))
        {
            var cell = b.Field("cell");
            var ij = cell.Items();
            if (ij.Count != 2) throw cell.Error("must hold 2 numbers (column, row)");
            var c = ij[0].Integer();
            var r = ij[1].Integer();
            // Blocks lie between roads, so there is one fewer of them than roads in each
            // direction: with 4 columns, c may be 0 to 2.
            if (c < 0 || c >= cols.Count - 1 || r < 0 || r >= rows.Count - 1) throw cell.Error($"[{c}, {r}] is not a block of the grid");
            if (!seen.Add((c, r))) throw cell.Error($"[{c}, {r}] is given twice");
            // The default seed differs for every cell because r stays below 100: cell [3, 7] gets
            // 307.
            blocks.Add(new TownBlockData(c, r, b.Field("kind").Enum<BlockKind>(), b.Integer("seed", c * 100 + r)));
        }
        var props = root.Has("props") ? root.Field("props").Items(MaxProps).Select(ReadProp).ToList() : [];
        var town = new TownData(cols, rows, roadWidth, pavement, kerb, lamps, boundary, blocks, props);
        // Finds the road farthest from the origin on either axis and adds one road width. Lines
        // returns rising values, so the first and last entries are the extremes. Columns from -120
        // to 90, rows from -60 to 150 and a width of 10 give 150 + 10 = 160.
        var edge = Math.Max(Math.Max(-cols[0], cols[^1]), Math.Max(-rows[0], rows[^1])) + roadWidth;
        if (boundary < edge) throw root.Field("boundary").Error($"must lie outside the roads (at least {edge})");
        return town;

        List<float> Lines(ContentNode n)
        {
            var items = n.Items(MaxRoads);
            if (items.Count < 2) throw n.Error("needs at least 2 roads");
            var v = items.Select(i => i.Number()).ToList();
            for (var i = 1; i < v.Count; i++)
            {
                // Also rejects equal or falling values, since their difference is below 30. For
                // -40, 0, 20 the last gap is 20, so the error names item 2.
                if (v[i] - v[i - 1] < 30f) throw items[i].Error("roads must rise and lie at least 30 m apart");
            }
            return v;
        }
    }

    internal static PropData ReadProp(ContentNode p)
    {
        var kind = p.Field("kind").Enum<PropKind>();
        var pos = p.Position("position");
        Vector3? to = null;
        // A fence or hedge runs between two points and needs "to"; for other kinds the field is
        // not read and the end stays null.
        if (kind is PropKind.Fence or PropKind.Hedge)
        {
            to = p.Position("to");
            // Measured across the ground only, so two points that differ just in height are
            // refused.
            if (Vector2.Distance(new Vector2(pos.X, pos.Z), new Vector2(to.Value.X, to.Value.Z)) < 0.5f) throw p.Field("to").Error("must lie away from position");
        }
        // An absent length becomes 0, a value the file itself cannot give because the allowed
        // range starts at 0.5.
        return new PropData(kind, pos, p.Number("heading", -360f, 360f, 0f), to, p.Number("length", 0.5f, 40f, 0f));
    }

    private static Pose ReadPose(ContentNode n) => new(n.Position("position"), n.Number("heading", -360f, 360f));

    public static ChallengeData ReadChallenge(int number, string file, string text)
    {
        var root = ContentNode.Parse(file, text);
        var name = root.Text("name", $"Level {number}");
        var start = ReadPose(root.Field("start"));
        var cpNode = root.Field("checkpoints");
        var checkpoints = cpNode.Items(MaxCheckpoints).Select(ReadCheckpoint).ToList();
        if (checkpoints.Count == 0) throw cpNode.Error("needs at least one checkpoint");
        // An absent or null list counts as empty, here and for the bricks and props below.
        var cars = root.Has("parkedCars") ? root.Field("parkedCars").Items(MaxParkedCars).Select(ReadCar).ToList() : [];
        var bricks = root.Has("bricks") ? root.Field("bricks").Items(MaxBrickGroups).Select(ReadBricks).ToList() : [];
        // Rows and columns multiply, so a short file can make many bricks; the limit therefore
        // applies to the expanded count.
        var brickCount = bricks.Sum(g => BrickLayout.Expand(g).Count);
        if (brickCount > MaxBricks) throw root.Field("bricks").Error($"makes {brickCount} bricks, at most {MaxBricks}");
        var props = root.Has("props") ? root.Field("props").Items(MaxProps).Select(ReadProp).ToList() : [];
        return new ChallengeData(number, name, start, checkpoints, cars, bricks, props);
    }

    private static CheckpointData ReadCheckpoint(ContentNode n)
    {
        var size = n.Vector3("size");
        // X is the width, Y the height and Z the depth. One message covers all three, so any side
        // out of range shows the full set of limits.
        if (size.X < 2f || size.Y < 1f || size.Z < 0.5f || size.X > 40f || size.Y > 20f || size.Z > 20f)
            throw n.Field("size").Error("must be width 2-40, height 1-20, depth 0.5-20 m");
        return new CheckpointData(n.Position("position"), n.Number("rotation", -360f, 360f), size);
    }

    private static ParkedCarData ReadCar(ContentNode n)
    {
        var look = n.Field("look");
        var style = look.Field("style").Enum<BodyStyle>();
        var body = look.Field("color").Color();
        // Without an accent the colour is derived from the body colour, so a look needs only a
        // style and a colour.
        var accent = look.Has("accent") ? look.Field("accent").Color() : body.Scale(0.55f);
        return new ParkedCarData(n.Position("position"), n.Number("heading", -360f, 360f), new CarLook(style, body, accent));
    }

    private static BrickGroupData ReadBricks(ContentNode n)
    {
        var shape = n.Field("shape").Enum<BrickShape>();
        var size = n.Has("brick") ? n.Vector3("brick") : new Vector3(0.9f, 0.45f, 0.45f);
        if (size.X < 0.1f || size.Y < 0.1f || size.Z < 0.1f || size.X > 3f || size.Y > 3f || size.Z > 3f) throw n.Field("brick").Error("each side must be 0.1-3 m");
        // A stack takes 1 or 2 columns and defaults to 2; other shapes must state theirs, up to
        // 30.
        var columns = shape == BrickShape.Stack ? n.Integer("columns", 1, 2, 2) : n.Integer("columns", 1, 30);
        var rows = n.Integer("rows", 1, 20);
        var color = n.Has("color") ? n.Field("color").Color() : new Color(181, 82, 59);
        return new BrickGroupData(shape, n.Position("position"), n.Number("heading", -360f, 360f), columns, rows, size, color);
    }

    public static DiamondMapData ReadDiamonds(string file, string text)
    {
        var root = ContentNode.Parse(file, text);
        var start = ReadPose(root.Field("start"));
        var node = root.Field("diamonds");
        var list = node.Items(DiamondCount * 4).Select(d => d.Position()).ToList();
        if (list.Count != DiamondCount) throw node.Error($"must hold exactly {DiamondCount} diamonds, holds {list.Count}");
        return new DiamondMapData(start, list);
    }

    /// <summary>Reads a line-up of exactly <see cref="CarLineup.Count"/> cars, in catalogue order.</summary>
    public static IReadOnlyList<CarEntry> ReadCars(string file, string text)
    {
        var root = ContentNode.Parse(file, text);
        var node = root.Field("cars");
        // The position in the file becomes the car's id, which also picks its row in the price
        // tables, so reordering the file changes which prices are expected.
        var cars = node.Items().Select((e, i) => ReadCarEntry(i, e)).ToList();
        if (cars.Count != CarCount) throw node.Error($"must hold {CarCount} cars, not {cars.Count}");
        return cars;
    }

    private static CarEntry ReadCarEntry(int id, ContentNode e)
    {
        var name = Label(e.Field("name"));
        var cash = e.Integer("cashPrice");
        var coins = e.Integer("coinsPrice");
        if (cash < 0 || coins < 0) throw e.Error("prices must not be negative");
        if (cash > MaxCarPrice || coins > MaxCarPrice) throw e.Error($"prices must be at most {MaxCarPrice}");
        // Zero means that a price is not set. The two tests are equal when both prices are zero or
        // both are set, and either case is an error; 500 cash with 0 coins gives false and true,
        // which passes.
        if ((cash == 0) == (coins == 0)) throw e.Error("exactly one of cashPrice and coinsPrice must be set");
        // The prices are rules of the game: the file may not change them.
        if (id < CarPrices.Cash.Count)
        {
            // ReadCars counts the cars only after reading every entry, so an index beyond the
            // price table can get here and skips the comparison. Both tables are indexed under the
            // length of Cash, so keep them equally long.
            CheckPrice(e, name, "cashPrice", cash, CarPrices.Cash[id]);
            CheckPrice(e, name, "coinsPrice", coins, CarPrices.Coins[id]);
        }
        var look = e.Field("look");
        var tuning = e.Field("tuning");
        var carLook = new CarLook(look.Field("style").Enum<BodyStyle>(), look.Field("body").Color(), look.Field("accent").Color(),
            // Ranges a car can be built and driven with; finite numbers alone let physics break down.
            Length: look.Number("length", 2f, 8f), Width: look.Number("width", 1f, 3f), Height: look.Number("height", 0.8f, 4f),
            WheelRadius: look.Number("wheelRadius", 0.2f, 1f));
        var carTuning = new CarTuning(Mass: tuning.Number("mass", 300f, 10000f), EnginePower: tuning.Number("enginePower", 10f, 2000f),
            TopSpeedKmh: tuning.Number("topSpeedKmh", 20f, 400f), Grip: tuning.Number("grip", 0.1f, 5f),
            SteeringDegrees: tuning.Number("steeringDegrees", 5f, 60f), BrakeForce: tuning.Number("brakeForce", 0.1f, 10f));
        return new CarEntry(id, name, carLook, carTuning, cash, coins);
    }

    private static void CheckPrice(ContentNode car, string name, string field, int value, int price)
    {
        if (value != price) throw car.Field(field).Error($"is {value}, but {name} costs {price}");
    }

    private static string Label(ContentNode n) => n.Text() is { Length: > 0 } s ? s : throw n.Error("must not be empty");
}
