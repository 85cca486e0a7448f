/*
 * Runs two separate measurements and prints a table for each. The first times identical brick
 * stacks behind IStepper, once through GameEngine's physics and once in a bare Jitter2 World, so
 * the ratio shows what the layer adds. The second builds each car on a long flat ground, holds
 * full throttle for a simulated minute and reads its speed. Brick figures are wall-clock time and
 * vary with the machine; car figures are read from the engine's own clock.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using CarMissions.Engine;
using CarMissions.Vehicles;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

// Physics costs: a fixed step of 300 bricks through our layer against raw Jitter2 on the same content,
// and each car of the line-up's top speed and 0-100 km/h time.
// Run with: dotnet run -c Release --project tools/CarMissions.PhysicsBenchmarks
const int Bricks = 300;
const float Dt = 1f / 60f;
var brickSize = new Vector3(0.4f, 0.25f, 0.2f);
var positions = BrickPositions(Bricks, brickSize);

Console.WriteLine($"{Bricks} bricks (0.4 x 0.25 x 0.2 m, 30 columns of 10) on a static ground, single-threaded, 2 substeps, solver (8, 4)");
// Measure takes a factory because each round needs a freshly built, still unsettled stack.
var (oursAwake, oursRest) = Measure(() => new OurLayer(positions, brickSize));
var (rawAwake, rawRest) = Measure(() => new RawJitter(positions, brickSize));
Console.WriteLine($"{"",-28} {"settling (first 2 s)",22} {"at rest (asleep)",18}");
Console.WriteLine($"{"our layer (Physics.Step)",-28} {oursAwake,19:F1} us {oursRest,15:F1} us");
Console.WriteLine($"{"raw Jitter2 (World.Step)",-28} {rawAwake,19:F1} us {rawRest,15:F1} us");
Console.WriteLine($"{"ratio ours / raw",-28} {oursAwake / rawAwake,21:F2}x {oursRest / rawRest,17:F2}x");
Console.WriteLine();

Console.WriteLine($"{"car",-14} {"mass",6} {"kW",5} {"tuned",7} {"reached",8} {"0-100",7}");
foreach (var (name, tuning) in LineUp())
{
    var (top, zeroTo100) = Drive(tuning);
    Console.WriteLine($"{name,-14} {tuning.Mass,6:F0} {tuning.EnginePower,5:F0} {tuning.TopSpeedKmh,7:F0} {top,8:F1} {zeroTo100,6:F2}s");
}

static List<Vector3> BrickPositions(int count, Vector3 size)
{
    var list = new List<Vector3>();
    for (var i = 0; i < count; i++)
    {
        var column = i / 10;
        var row = i % 10;
        // The half row lifts a brick's centre so that row 0 rests on the ground's top at y = 0,
        // and 2 mm per row keeps stacked bricks from starting in contact. Brick 299 is column 29,
        // row 9: x = 5 * 1.5 = 7.5, y = 0.25 * 9.5 + 0.018 = 2.393, z = 4 * 1.5 = 6.
        list.Add(new Vector3((column % 6) * 1.5f, size.Y * (row + 0.5f) + 0.002f * row, (column / 6) * 1.5f));
    }
    return list;
}

// Median of five rounds: microseconds per step over the first 120 steps (bricks settling), then over
// 120 steps once they all sleep.
static (double Awake, double Resting) Measure(Func<IStepper> make)
{
    var awake = new double[5];
    var rest = new double[5];
    for (var round = 0; round < 5; round++)
    {
        using var s = make();
        // One step runs before the stopwatch starts, which keeps first-step costs out of the
        // settling figure.
        s.Step();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < 120; i++) s.Step();
        awake[round] = sw.Elapsed.TotalMicroseconds / 120;
        // Six more simulated seconds, untimed, let the stacks come to rest: 481 steps have run
        // before the second timing begins.
        for (var i = 0; i < 360; i++) s.Step();
        sw.Restart();
        for (var i = 0; i < 120; i++) s.Step();
        rest[round] = sw.Elapsed.TotalMicroseconds / 120;
    }
    Array.Sort(awake);
    Array.Sort(rest);
    // Index 2 of five sorted values is the median. The arrays are sorted separately, so the two
    // figures may come from different rounds.
    return (awake[2], rest[2]);
}

static (float Top, float ZeroTo100) Drive(CarTuning tuning)
{
    using var engine = new GameEngine();
    engine.NewEmptyScene();
    var ground = new SceneObject("Ground", engine.ActiveScene);
    ground.Transform.Position = new Vector3(0, -0.5f, 0);
    ground.AddComponent(new BoxCollider { Size = new Vector3(100, 1, 4000) });
    var root = new SceneObject("Car", engine.ActiveScene);
    // The ground spans z from -2000 to 2000, which leaves 3950 m ahead: enough for 60 s at an
    // average of about 237 km/h. A faster car or a longer run needs a longer ground.
    root.Transform.Position = new Vector3(0, 0.3f, -1950);
    var car = CarBuilder.Build(root, CarLook.Default, tuning);
    // Lets the car drop onto its wheels before the throttle opens, so the landing isn't part of
    // the 0-100 time.
    engine.RunSeconds(1f);
    engine.Input.SetVirtual("Vertical", 1f);
    // NaN means 100 km/h has not been reached; it is printed as such for a car that never gets
    // there.
    var zeroTo100 = float.NaN;
    var t0 = engine.Clock.Time;
    while (engine.Clock.Time - t0 < 60f)
    {
        engine.Tick(Dt);
        // Only the first crossing counts, and it is resolved to one tick, about 0.017 s.
        if (float.IsNaN(zeroTo100) && car.SpeedKmh >= 100f) zeroTo100 = engine.Clock.Time - t0;
    }
    // The speed reported is the one held when the minute ends, not the highest seen on the way.
    return (car.SpeedKmh, zeroTo100);
}

static IEnumerable<(string Name, CarTuning Tuning)> LineUp()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "content", "cars.json"))) dir = dir.Parent;
    if (dir is null)
    {
        // With no content/cars.json in any folder above the binary, the table still gets one row,
        // from the default tuning.
        yield return ("default", CarTuning.Default);
        yield break;
    }
    // Being an iterator, this keeps the document open while the caller drives each car, and
    // disposes it when the loop ends.
    using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.FullName, "content", "cars.json")));
    foreach (var car in doc.RootElement.GetProperty("cars").EnumerateArray())
    {
        var t = car.GetProperty("tuning");
        float F(string key) => t.GetProperty(key).GetSingle();
        // Arguments are positional, so their order must follow CarTuning's parameters; a missing
        // key throws.
        yield return (car.GetProperty("name").GetString()!, new CarTuning(F("mass"), F("enginePower"), F("topSpeedKmh"), F("grip"), F("steeringDegrees"), F("brakeForce")));
    }
}

internal interface IStepper : IDisposable
{
    void Step();
}

/// <summary>
/// Builds the stack from scene objects. Its ground, brick size and mass must stay equal to
/// RawJitter's, or the ratio compares different work.
/// </summary>
internal sealed class OurLayer : IStepper
{
    private readonly GameEngine _engine = new();

    public OurLayer(List<Vector3> positions, Vector3 size)
    {
        _engine.NewEmptyScene();
        var ground = new SceneObject("Ground", _engine.ActiveScene);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(200, 1, 200) });
        foreach (var p in positions)
        {
            var brick = new SceneObject("Brick", _engine.ActiveScene);
            brick.Transform.Position = p;
            brick.AddComponent(new Rigidbody { Mass = 2.5f });
            brick.AddComponent(new BoxCollider { Size = size });
        }
    }

    /// <summary>
    /// Steps physics alone instead of calling Tick, so the rest of a frame is not timed.
    /// </summary>
    public void Step() => _engine.Physics.Step();

    public void Dispose() => _engine.Dispose();
}

internal sealed class RawJitter : IStepper
{
    /// <summary>
    /// The table's heading states these substep and solver numbers as fixed text, so change both
    /// together.
    /// </summary>
    private readonly World _world = new() { SubstepCount = 2, SolverIterations = (8, 4) };

    public RawJitter(List<Vector3> positions, Vector3 size)
    {
        var ground = _world.CreateRigidBody();
        ground.AddShape(new BoxShape(200, 1, 200));
        ground.Position = new JVector(0, -0.5f, 0);
        // Static keeps gravity from pulling the ground away under the bricks.
        ground.MotionType = Jitter2.Dynamics.MotionType.Static;
        ground.Friction = 0.6f;
        foreach (var p in positions)
        {
            var b = _world.CreateRigidBody();
            b.AddShape(new BoxShape(size.X, size.Y, size.Z));
            b.SetMassInertia(2.5f);
            b.Position = new JVector(p.X, p.Y, p.Z);
            b.Friction = 0.6f;
        }
    }

    /// <summary>
    /// Single-threaded, as the heading says, so the figure doesn't depend on the number of cores.
    /// </summary>
    public void Step() => _world.Step(1f / 60f, multiThread: false);

    public void Dispose() => _world.Dispose();
}
