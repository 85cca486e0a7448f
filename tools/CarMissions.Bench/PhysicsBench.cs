using System.Diagnostics;
using System.Numerics;
using CarMissions.Engine;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CarMissions.Bench;

// Bricks on a static ground, through our layer and through raw Jitter2 with the same bodies and settings.
internal static class PhysicsBench
{
    private static readonly Vector3 BrickSize = new(0.4f, 0.25f, 0.2f);

    public static object Run(bool quick)
    {
        var rounds = quick ? 1 : 3;
        var scenes = new List<object>();
        foreach (var (bricks, statics) in new[] { (300, 0), (3000, 0), (300, 800), (300, 3200) })
        {
            if (quick && bricks == 3000) continue;
            scenes.Add(Compare(bricks, statics, rounds));
        }
        return scenes;
    }

    public static object Scaling(bool quick, int[]? counts = null)
    {
        var rows = new List<object>();
        foreach (var bricks in counts ?? (quick ? [50, 200] : [50, 100, 200, 400, 3000])) rows.Add(Compare(bricks, 0, 1));
        return new { bricks = rows, note = "view distance 1x/2x is not measured: the draw-list build scales with the town chunks in view, see docs/performance.md" };
    }

    private static object Compare(int bricks, int statics, int rounds)
    {
        var ours = new List<(double, double)>();
        var raw = new List<(double, double)>();
        var settle = bricks > 1000 ? 60 : 120;
        for (var r = 0; r < rounds; r++)
        {
            // Interleaved: ours, raw, ours, raw ...
            ours.Add(Measure(new OurLayer(bricks, statics), settle));
            raw.Add(Measure(new RawJitter(bricks, statics), settle));
        }
        var oSettle = Repo.Median(ours.Select(o => o.Item1));
        var oRest = Repo.Median(ours.Select(o => o.Item2));
        var rSettle = Repo.Median(raw.Select(o => o.Item1));
        var rRest = Repo.Median(raw.Select(o => o.Item2));
        return new
        {
            bricks,
            staticBoxes = statics,
            rounds,
            oursSettlingUs = Repo.R(oSettle),
            rawSettlingUs = Repo.R(rSettle),
            settlingRatio = Math.Round(oSettle / rSettle, 2),
            oursRestUs = Repo.R(oRest),
            rawRestUs = Repo.R(rRest),
            restRatio = Math.Round(oRest / rRest, 2),
        };
    }

    // Microseconds a step while settling (the steps after the first), then at rest once every brick sleeps.
    private static (double Settling, double AtRest) Measure(IStepper s, int settleSteps)
    {
        using (s)
        {
            s.Step();
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < settleSteps; i++) s.Step();
            var settling = sw.Elapsed.TotalMicroseconds / settleSteps;
            for (var i = 0; i < 1200 && s.Awake > 0; i++) s.Step();
            sw.Restart();
            for (var i = 0; i < 120; i++) s.Step();
            return (settling, sw.Elapsed.TotalMicroseconds / 120);
        }
    }

    internal static Vector3 BrickPosition(int i)
    {
        var column = i / 10;
        var row = i % 10;
        var side = 10;
        return new Vector3((column % side) * 1.5f, BrickSize.Y * (row + 0.5f) + 0.002f * row, (column / side) * 1.5f);
    }

    // Town-like static boxes away from the bricks: they never touch anything.
    internal static Vector3 StaticPosition(int i) => new(-60f - (i % 40) * 3f, 1f, (i / 40) * 3f - 60f);

    internal interface IStepper : IDisposable
    {
        void Step();
        int Awake { get; }
    }

    internal sealed class OurLayer : IStepper
    {
        private readonly GameEngine _engine = new();

        public OurLayer(int bricks, int statics)
        {
            _engine.NewEmptyScene();
            var ground = new SceneObject("Ground", _engine.ActiveScene);
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent(new BoxCollider { Size = new Vector3(400, 1, 400) });
            for (var i = 0; i < statics; i++)
            {
                var box = new SceneObject("House", _engine.ActiveScene);
                box.Transform.Position = StaticPosition(i);
                box.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) });
            }
            for (var i = 0; i < bricks; i++)
            {
                var brick = new SceneObject("Brick", _engine.ActiveScene);
                brick.Transform.Position = BrickPosition(i);
                brick.AddComponent(new Rigidbody { Mass = 2.5f });
                brick.AddComponent(new BoxCollider { Size = BrickSize });
            }
        }

        public int Awake => _engine.Physics.AwakeBodyCount;
        public void Step() => _engine.Physics.Step();
        public void Dispose() => _engine.Dispose();
    }

    internal sealed class RawJitter : IStepper
    {
        private readonly World _world = new() { SubstepCount = 2, SolverIterations = (8, 4), AllowDeactivation = true, SolveMode = SolveMode.Deterministic };
        private readonly List<Jitter2.Dynamics.RigidBody> _bricks = [];

        public RawJitter(int bricks, int statics)
        {
            var ground = _world.CreateRigidBody();
            ground.AddShape(new BoxShape(400, 1, 400));
            ground.Position = new JVector(0, -0.5f, 0);
            ground.MotionType = Jitter2.Dynamics.MotionType.Static;
            ground.Friction = 0.6f;
            for (var i = 0; i < statics; i++)
            {
                var b = _world.CreateRigidBody();
                b.AddShape(new BoxShape(2, 2, 2));
                var p = StaticPosition(i);
                b.Position = new JVector(p.X, p.Y, p.Z);
                b.MotionType = Jitter2.Dynamics.MotionType.Static;
            }
            for (var i = 0; i < bricks; i++)
            {
                var b = _world.CreateRigidBody();
                b.AddShape(new BoxShape(BrickSize.X, BrickSize.Y, BrickSize.Z));
                b.SetMassInertia(2.5f);
                var p = BrickPosition(i);
                b.Position = new JVector(p.X, p.Y, p.Z);
                b.Friction = 0.6f;
                _bricks.Add(b);
            }
        }

        public int Awake => _bricks.Count(b => b.IsActive);
        public void Step() => _world.Step(1f / 60f, multiThread: false);
        public void Dispose() => _world.Dispose();
    }
}
