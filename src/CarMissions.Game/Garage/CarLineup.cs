using System.Text.Json;
using CarMissions.Engine;
using CarMissions.Vehicles;

namespace CarMissions.Game;

/// <summary>One car of the line-up as the content file describes it.</summary>
public sealed record CarEntry(int Id, string Name, CarLook Look, CarTuning Tuning, int CashPrice, int CoinsPrice);

/// <summary>
/// The ten cars of the garage, in catalogue order, read from content/cars.json. The garage and the
/// mission scene both spawn their cars from <see cref="Templates"/>, so a car looks and drives the
/// same in the showroom and on the road.
/// </summary>
public static class CarLineup
{
    public const string FileName = "cars.json";
    public const int Count = 10;
    public const string TemplatePathPrefix = "Cars/Car";

    private static IReadOnlyList<CarEntry>? _builtIn;

    /// <summary>A stored car id the line-up does not have (an old or edited store) means the first car.</summary>
    public static int OrFirstCar(int id, int count) => id >= 0 && id < count ? id : 0;

    /// <summary>The line-up: the content folder's file when there is one, else the copy built into the game.</summary>
    public static IReadOnlyList<CarEntry> Cars(GameEngine engine)
    {
        var path = Path.Combine(engine.Options.ContentDirectory, FileName);
        if (File.Exists(path))
        {
            try
            {
                return Parse(File.ReadAllText(path), path);
            }
            catch (FormatException ex)
            {
                engine.Log.Error(ex.Message + "; using the built-in line-up");
            }
            catch (IOException ex)
            {
                engine.Log.Error($"{path}: {ex.Message}; using the built-in line-up");
            }
        }
        return BuiltIn;
    }

    /// <summary>The line-up shipped inside the game assembly.</summary>
    public static IReadOnlyList<CarEntry> BuiltIn => _builtIn ??= LoadBuiltIn();

    private static IReadOnlyList<CarEntry> LoadBuiltIn()
    {
        using var stream = typeof(CarLineup).Assembly.GetManifestResourceStream(FileName)
            ?? throw new InvalidOperationException("cars.json is not embedded in the game assembly");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), FileName);
    }

    /// <summary>
    /// The ten car templates, index = car id; each is also registered under "Cars/Car" + id.
    /// Spawning one gives a car root with its <see cref="CarController"/> set to the entry's tuning.
    /// </summary>
    public static IReadOnlyList<Template> Templates(GameEngine engine)
    {
        var cars = Cars(engine);
        var list = new List<Template>(cars.Count);
        foreach (var car in cars)
        {
            var entry = car;
            var path = TemplatePathPrefix + entry.Id;
            engine.Templates.Register(path, root => Build(root, entry));
            list.Add(engine.Templates.Load(path)!);
        }
        return list;
    }

    /// <summary>Builds a car under <paramref name="root"/> (root at the ground between the wheels, facing +Z).</summary>
    public static void Build(SceneObject root, CarEntry entry)
    {
        root.Name = "Car" + entry.Id;
        root.Tag = "Player";
        CarBuilder.Build(root, entry.Look, entry.Tuning);
    }

    // ---- parsing ---------------------------------------------------------------------------

    /// <summary>Reads a line-up; errors name the file, the car and the field.</summary>
    public static IReadOnlyList<CarEntry> Parse(string json, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new FormatException($"{source}: not valid JSON ({ex.Message})");
        }
        using (doc)
        {
            if (!doc.RootElement.TryGetProperty("cars", out var arr) || arr.ValueKind != JsonValueKind.Array)
                throw new FormatException($"{source}: missing array \"cars\"");
            var list = new List<CarEntry>();
            var i = 0;
            foreach (var e in arr.EnumerateArray())
            {
                var where = $"{source}: cars[{i}]";
                var name = Str(e, "name", where);
                var cash = Int(e, "cashPrice", where);
                var coins = Int(e, "coinsPrice", where);
                if (cash < 0 || coins < 0) throw new FormatException($"{where}: prices must not be negative");
                if ((cash == 0) == (coins == 0)) throw new FormatException($"{where}: exactly one of cashPrice and coinsPrice must be set");
                var look = Obj(e, "look", where);
                var tuning = Obj(e, "tuning", where);
                var lw = where + ".look";
                var tw = where + ".tuning";
                if (!Enum.TryParse<BodyStyle>(Str(look, "style", lw), out var style)) throw new FormatException($"{lw}.style: unknown body style");
                var carLook = new CarLook(style, ColorOf(look, "body", lw), ColorOf(look, "accent", lw),
                    Length: Num(look, "length", lw), Width: Num(look, "width", lw), Height: Num(look, "height", lw),
                    WheelRadius: Num(look, "wheelRadius", lw));
                var carTuning = new CarTuning(Mass: Num(tuning, "mass", tw), EnginePower: Num(tuning, "enginePower", tw),
                    TopSpeedKmh: Num(tuning, "topSpeedKmh", tw), Grip: Num(tuning, "grip", tw),
                    SteeringDegrees: Num(tuning, "steeringDegrees", tw), BrakeForce: Num(tuning, "brakeForce", tw));
                list.Add(new CarEntry(i, name, carLook, carTuning, cash, coins));
                i++;
            }
            if (list.Count != Count) throw new FormatException($"{source}: \"cars\" must hold {Count} cars, not {list.Count}");
            return list;
        }
    }

    private static JsonElement Field(JsonElement e, string name, string where) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) ? v : throw new FormatException($"{where}.{name}: missing");

    private static JsonElement Obj(JsonElement e, string name, string where)
    {
        var v = Field(e, name, where);
        return v.ValueKind == JsonValueKind.Object ? v : throw new FormatException($"{where}.{name}: must be an object");
    }

    private static string Str(JsonElement e, string name, string where)
    {
        var v = Field(e, name, where);
        return v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s ? s : throw new FormatException($"{where}.{name}: must be a text");
    }

    private static int Int(JsonElement e, string name, string where)
    {
        var v = Field(e, name, where);
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : throw new FormatException($"{where}.{name}: must be a whole number");
    }

    private static float Num(JsonElement e, string name, string where)
    {
        var v = Field(e, name, where);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f) || f <= 0)
            throw new FormatException($"{where}.{name}: must be a number above 0");
        return f;
    }

    private static Color ColorOf(JsonElement e, string name, string where) =>
        Color.TryParse(Str(e, name, where), out var c) ? c : throw new FormatException($"{where}.{name}: must be a colour \"#rrggbb\"");
}
