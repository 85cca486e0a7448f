using CarMissions.Engine;
using CarMissions.Vehicles;

namespace CarMissions.Game;

/// <summary>
/// The ten cars of the garage, in catalogue order, read from content/cars.json. The garage and the
/// mission scene both spawn their cars from <see cref="Templates"/>, so a car looks and drives the
/// same in the showroom and on the road.
/// </summary>
public static class CarLineup
{
    public const string FileName = ContentLoader.CarsFile;
    public const int Count = ContentLoader.CarCount;
    public const string TemplatePathPrefix = "Cars/Car";

    // Read once per process, whichever engine (or test running beside another) asks first.
    private static readonly Lazy<IReadOnlyList<CarEntry>> _builtIn = new(LoadBuiltIn);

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
            catch (ContentException ex)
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
    public static IReadOnlyList<CarEntry> BuiltIn => _builtIn.Value;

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

    /// <summary>Reads a line-up; errors name the file, the car and the field.</summary>
    public static IReadOnlyList<CarEntry> Parse(string json, string source) => ContentLoader.ReadCars(source, json);
}
