/*
 * Times physics steps of the same scene built twice, once through the engine's own layer and once
 * directly on Jitter2, and reports the ratio of the two. The brick scenes go through Compare and
 * Measure, which see both sides as an IStepper; the car scene goes through CompareCar and
 * MeasureCar, which see an ICar. Each side is timed while moving and again at rest. Positions,
 * sizes, masses and the spring code are shared by both sides, so they must stay shared for the
 * ratio to mean anything: a change to one world's setup has to be made in the other.
 */
using System.Diagnostics;
using System.Numerics;
using CarMissions.Engine;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CarMissions.Bench;

// Bricks on a static ground, and a car driving through a town of static boxes, through our layer and through
// raw Jitter2 with the same bodies and settings.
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
        scenes.Add(CompareCar(rounds));
        return scenes;
    }

    /// <summary>
    /// Varies only the number of bricks, with no static boxes and one round per count. Counts
    /// passed by the caller replace both the quick and the full list.
    /// </summary>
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
        // Large piles get 60 timed steps instead of 120, which bounds the run time; Measure
        // divides by the count, so the figures stay per step.
        var settle = bricks > 1000 ? 60 : 120;
        for (var r = 0; r < rounds; r++)
        {
            // Interleaved: ours, raw, ours, raw ...
            ours.Add(Measure(new OurLayer(bricks, statics), settle));
            raw.Add(Measure(new RawJitter(bricks, statics), settle));
        }
        // The four medians are taken separately, so the settling and rest figures of one side may
        // come from different rounds.
        var oSettle = Repo.Median(ours.Select(o => o.Item1));
        var oRest = Repo.Median(ours.Select(o => o.Item2));
        var rSettle = Repo.Median(raw.Select(o => o.Item1));
        var rRest = Repo.Median(raw.Select(o => o.Item2));
        // A ratio above 1 means our layer is slower than raw Jitter2: 300 us against 200 us gives
        // 1.5.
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

    // The car scene in the rows' shape: "settling" is driving down a street, "at rest" the car parked and asleep.
    private static object CompareCar(int rounds)
    {
        var ours = new List<(double, double)>();
        var raw = new List<(double, double)>();
        for (var r = 0; r < rounds; r++)
        {
            // A new car is built for each round, since MeasureCar disposes the one it gets and
            // leaves it parked.
            ours.Add(MeasureCar(new OurCar()));
            raw.Add(MeasureCar(new RawCar()));
        }
        var oDrive = Repo.Median(ours.Select(o => o.Item1));
        var oPark = Repo.Median(ours.Select(o => o.Item2));
        var rDrive = Repo.Median(raw.Select(o => o.Item1));
        var rPark = Repo.Median(raw.Select(o => o.Item2));
        return new
        {
            scene = "car in town",
            bricks = 0,
            staticBoxes = TownBoxes,
            raysPerStep = 4,
            rounds,
            oursSettlingUs = Repo.R(oDrive),
            rawSettlingUs = Repo.R(rDrive),
            settlingRatio = Math.Round(oDrive / rDrive, 2),
            oursRestUs = Repo.R(oPark),
            rawRestUs = Repo.R(rPark),
            restRatio = Math.Round(oPark / rPark, 2),
        };
    }

    // Microseconds a step driving (300 steps after a second of it), then parked once the car sleeps.
    private static (double Driving, double Parked) MeasureCar(ICar car)
    {
        using (car)
        {
            for (var i = 0; i < 60; i++) car.Step();
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < 300; i++) car.Step();
            var driving = sw.Elapsed.TotalMicroseconds / 300;
            // From here the controller brakes instead of pushing. The car gets at most 1200 steps,
            // 20 s of game time, to fall asleep; a car still awake would make the parked figure
            // meaningless, so that throws.
            car.Drive = false;
            for (var i = 0; i < 1200 && car.Awake; i++) car.Step();
            if (car.Awake) throw new InvalidOperationException("the parked car did not fall asleep");
            sw.Restart();
            for (var i = 0; i < 120; i++) car.Step();
            return (driving, sw.Elapsed.TotalMicroseconds / 120);
        }
    }

    // Microseconds a step while settling (the steps after the first), then at rest once every brick sleeps.
    private static (double Settling, double AtRest) Measure(IStepper s, int settleSteps)
    {
        using (s)
        {
            // The first step stays outside the timing, so one-off work on the new bodies does not
            // weigh on the average.
            s.Step();
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < settleSteps; i++) s.Step();
            var settling = sw.Elapsed.TotalMicroseconds / settleSteps;
            // Waits up to 1200 further steps, untimed, and stops early once no body is awake.
            for (var i = 0; i < 1200 && s.Awake > 0; i++) s.Step();
            sw.Restart();
            for (var i = 0; i < 120; i++) s.Step();
            return (settling, sw.Elapsed.TotalMicroseconds / 120);
        }
    }

    /// <summary>
    /// Stacks the bricks in columns of ten, with ten columns to a line and 1.5 between columns, so
    /// neighbouring columns start apart. Each brick begins 2 mm above the one below, so they do not
    /// overlap and have a little way to fall. Brick 123 is in column 12, row 3: x = 2 * 1.5 = 3, y
    /// = 0.25 * 3.5 + 0.006 = 0.881, z = 1 * 1.5 = 1.5.
    /// </summary>
    internal static Vector3 BrickPosition(int i)
    {
        var column = i / 10;
        var row = i % 10;
        var side = 10;
        return new Vector3((column % side) * 1.5f, BrickSize.Y * (row + 0.5f) + 0.002f * row, (column / side) * 1.5f);
    }

    // Town-like static boxes away from the bricks: they never touch anything.
    internal static Vector3 StaticPosition(int i) => new(-60f - (i % 40) * 3f, 1f, (i / 40) * 3f - 60f);

    // Our layer's default damping, per second, as Jitter takes it: per step.
    internal static readonly (float, float) Damping = (1f - MathF.Pow(1f - 0.01f, 1f / 60f), 1f - MathF.Pow(1f - 0.05f, 1f / 60f));

    // A town like the game's: blocks of houses on a grid of streets, 776 static boxes in all.
    private const int TownBoxes = 776;
    private const float Block = 14f;

    /// <summary>
    /// Fills lines of 28 houses along X, centred near the origin: house 0 is at (-196, 3, -196) and
    /// house 406 at (0, 3, 0). The centre height is half of HouseSize.Y, so the houses stand on the
    /// ground.
    /// </summary>
    internal static Vector3 HousePosition(int i) => new((i % 28 - 14) * Block, 3f, (i / 28 - 14) * Block);

    /// <summary>
    /// Houses 8 wide on a 14 grid leave streets 6 wide, and a change to either number changes the
    /// room the car has.
    /// </summary>
    internal static readonly Vector3 HouseSize = new(8f, 6f, 8f);

    // The car: one box body on four ray-cast springs, driven down the street between two rows of houses.
    internal static readonly Vector3 CarSize = new(1.8f, 0.6f, 4.2f);
    internal const float CarMass = 1200f;
    /// <summary>
    /// x = 7 is midway between the house columns at 0 and 14, whose walls end at 4 and 10. At about
    /// 15 m/s the 6 s of driving cover less than 90 m, so the car stays on the ground, which ends
    /// at z = 200.
    /// </summary>
    internal static readonly Vector3 CarStart = new(Block * 0.5f, 0.75f, -150f);
    /// <summary>
    /// Offsets from the body's centre, the front pair first as +Z is forward. Their y of -0.3 is
    /// half the car's height, so the rays start on its underside and have to ignore the car itself.
    /// </summary>
    private static readonly Vector3[] Mounts = [new(-0.8f, -0.3f, 1.4f), new(0.8f, -0.3f, 1.4f), new(-0.8f, -0.3f, -1.4f), new(0.8f, -0.3f, -1.4f)];
    /// <summary>
    /// Length of each wheel ray. At the start the mounts are 0.45 above the ground, so the springs
    /// begin compressed by 0.35 and lift the car.
    /// </summary>
    private const float Reach = 0.8f;

    internal interface ICar : IDisposable
    {
        bool Drive { get; set; }
        bool Awake { get; }
        void Step();
    }

    // What the car controller does each fixed step, on either side: four rays down from the wheel mounts,
    // a damped spring impulse at each hit, the engine's push forward up to 15 m/s, sleep once it has settled.
    private sealed class CarSprings
    {
        /// <summary>
        /// Each wheel's compression in the previous step, from which the damping rate is derived; a
        /// wheel off the ground holds 0.
        /// </summary>
        private readonly float[] _compression = new float[4];
        /// <summary>
        /// Seconds the car has been still without a break.
        /// </summary>
        private float _restFor;

        /// <summary>
        /// Takes the world as delegates, so both sides run the same arithmetic. The ray must return
        /// the distance to the hit, or a negative number for a miss, and impulses are in world
        /// space.
        /// </summary>
        public void Step(float dt, bool drive, Vector3 pos, Quaternion rot, Vector3 velocity, Vector3 com,
            Func<Vector3, Vector3, float, float> ray, Action<Vector3, Vector3> impulse, Action sleep)
        {
            var up = Vector3.Transform(Vector3.UnitY, rot);
            var fwd = Vector3.Transform(Vector3.UnitZ, rot);
            var corner = CarMass * 0.25f;
            // Stiffness at which a spring compressed by 0.08 carries a quarter of the car: 300 kg
            // * 9.81 / 0.08 = 36787.5 N/m.
            var k = corner * 9.81f / 0.08f;
            // The usual 2 * ratio * sqrt(k * m) with a damping ratio of 0.55, so the car bounces a
            // little before it settles; here about 3654 N s/m.
            var c = 2f * 0.55f * MathF.Sqrt(k * corner);
            var grounded = 0;
            for (var i = 0; i < 4; i++)
            {
                var mount = pos + Vector3.Transform(Mounts[i], rot);
                var distance = ray(mount, -up, Reach);
                if (distance < 0f)
                {
                    _compression[i] = 0f;
                    continue;
                }
                grounded++;
                var compression = Math.Clamp(Reach - distance, 0f, 0.5f);
                // A wheel that has just landed is compared with 0, so touching down with a
                // compression of 0.1 gives 0.1 * 60 = 6 m/s and a firm push.
                var rate = (compression - _compression[i]) / dt;
                _compression[i] = compression;
                // The floor of 0 keeps a fast rebound from pulling the car down. At rest each
                // wheel gives 36787.5 * 0.08 / 60 = 49.05 N s, and four of them cancel one step of
                // gravity on 1200 kg.
                impulse(up * (MathF.Max(0f, k * compression + c * rate) * dt), mount);
            }
            // Pushes at 4 m/s², about 0.067 m/s a step, only with a wheel on the ground and below
            // 15 m/s. It acts at the centre of mass, so it does not pitch the car.
            if (drive && grounded > 0 && Vector3.Dot(velocity, fwd) < 15f) impulse(fwd * (CarMass * 4f * dt), com);
            var rolling = new Vector3(velocity.X, 0f, velocity.Z);
            // Braking is proportional to speed: each step takes off 4 / 60, about 6.7 %, of the
            // horizontal velocity. The small threshold skips it when almost nothing is left.
            if (!drive && grounded > 0 && rolling.LengthSquared() > 1e-6f) impulse(-rolling * (CarMass * 4f * dt), com);
            // Rest needs all four wheels down and a speed under 0.15 m/s; one step that fails this
            // starts the count again.
            if (!drive && grounded == 4 && velocity.LengthSquared() < 0.15f * 0.15f) _restFor += dt;
            else _restFor = 0f;
            if (_restFor > 1f)
            {
                // Cleared before sleeping, so a car that is woken has to be still for a full
                // second again.
                _restFor = 0f;
                sleep();
            }
        }
    }

    internal sealed class OurCar : ICar
    {
        private readonly GameEngine _engine = new();
        private readonly SceneObject _car;
        private readonly Rigidbody _body;
        private readonly CarSprings _springs = new();

        public OurCar()
        {
            _engine.NewEmptyScene();
            var ground = new SceneObject("Ground", _engine.ActiveScene);
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent(new BoxCollider { Size = new Vector3(400, 1, 400) });
            var town = new SceneObject("Town", _engine.ActiveScene);
            for (var i = 0; i < TownBoxes; i++)
            {
                var house = town.CreateChild("House", HousePosition(i));
                house.AddComponent(new BoxCollider { Size = HouseSize });
            }
            _car = new SceneObject("Car", _engine.ActiveScene);
            _car.Transform.Position = CarStart;
            _body = _car.AddComponent(new Rigidbody { Mass = CarMass });
            _car.AddComponent(new BoxCollider { Size = CarSize });
            // The springs run inside each physics step, just as the raw side calls them before its
            // world step, so both timings include them.
            _engine.Physics.BeforeStep += dt =>
            {
                // A parked, sleeping car casts no rays and gets no impulses, so the rest figure is
                // the cost of the world alone. The raw side has the same condition.
                if (_body.IsSleeping && !Drive) return;
                _springs.Step(dt, Drive, _body.Position, _body.Rotation, _body.Velocity, _body.WorldCenterOfMass,
                    (from, dir, reach) => _engine.Physics.Raycast(from, dir, reach, out var hit, _car) ? hit.Distance : -1f,
                    (j, at) => _body.ApplyImpulseNow(j, at), _body.Sleep);
            };
            _engine.Physics.Step();
        }

        /// <summary>
        /// The initializer runs before the constructor's body, so the step taken there already
        /// drives.
        /// </summary>
        public bool Drive { get; set; } = true;
        public bool Awake => !_body.IsSleeping;
        public void Step() => _engine.Physics.Step();
        public void Dispose() => _engine.Dispose();
    }

    internal sealed class RawCar : ICar
    {
        private readonly World _world = new() { SubstepCount = 2, SolverIterations = (8, 4), AllowDeactivation = true, SolveMode = SolveMode.Deterministic };
        private readonly Jitter2.Dynamics.RigidBody _car;
        private readonly CarSprings _springs = new();
        private readonly Jitter2.Collision.DynamicTree.RayCastFilterPre _notCar;

        public RawCar()
        {
            var ground = _world.CreateRigidBody();
            ground.AddShape(new BoxShape(400, 1, 400));
            ground.Position = new JVector(0, -0.5f, 0);
            ground.MotionType = Jitter2.Dynamics.MotionType.Static;
            ground.Friction = 0.6f;
            for (var i = 0; i < TownBoxes; i++)
            {
                var b = _world.CreateRigidBody();
                b.AddShape(new BoxShape(HouseSize.X, HouseSize.Y, HouseSize.Z));
                var p = HousePosition(i);
                b.Position = new JVector(p.X, p.Y, p.Z);
                b.MotionType = Jitter2.Dynamics.MotionType.Static;
            }
            _car = _world.CreateRigidBody();
            _car.AddShape(new BoxShape(CarSize.X, CarSize.Y, CarSize.Z));
            // Comes after AddShape, because adding a shape recomputes the mass and inertia from
            // the shape and would overwrite the value.
            _car.SetMassInertia(CarMass);
            _car.Position = new JVector(CarStart.X, CarStart.Y, CarStart.Z);
            _car.Friction = 0.6f;
            _car.Damping = Damping;
            // Lets the ray pass through the car's own shape and keeps the other proxies.
            _notCar = proxy => proxy is not RigidBodyShape s || s.RigidBody != _car;
            // Has to come last, as Step uses both the car and the ray filter.
            Step();
        }

        public bool Drive { get; set; } = true;
        public bool Awake => _car.IsActive;

        public void Step()
        {
            const float dt = 1f / 60f;
            if (_car.IsActive || Drive)
            {
                var p = _car.Position;
                var q = _car.Orientation;
                var v = _car.Velocity;
                var pos = new Vector3(p.X, p.Y, p.Z);
                // The position is passed as the centre of mass too, since the car is a single box
                // centred on its body's origin.
                _springs.Step(dt, Drive, pos, new Quaternion(q.X, q.Y, q.Z, q.W), new Vector3(v.X, v.Y, v.Z), pos, Ray,
                    (j, at) =>
                    {
                        var ji = new JVector(j.X, j.Y, j.Z);
                        var pi = new JVector(at.X, at.Y, at.Z);
                        _car.ApplyImpulse(in ji, in pi, true);
                    },
                    () => _car.SetActivationState(false));
            }
            _world.Step(dt, multiThread: false);
        }

        /// <summary>
        /// The returned lambda counts in lengths of the direction vector; the caller passes a unit
        /// vector, so it is the distance itself.
        /// </summary>
        private float Ray(Vector3 from, Vector3 dir, float reach) =>
            _world.DynamicTree.RayCast(new JVector(from.X, from.Y, from.Z), new JVector(dir.X, dir.Y, dir.Z), reach, _notCar, null, out _, out _, out var lambda)
                ? lambda : -1f;

        public void Dispose() => _world.Dispose();
    }

    internal interface IStepper : IDisposable
    {
        void Step();
        /// <summary>
        /// Number of bodies still awake. Measure takes 0 as the sign that the scene is at rest.
        /// </summary>
        int Awake { get; }
    }

    internal sealed class OurLayer : IStepper
    {
        private readonly GameEngine _engine = new();

        /// <summary>
        /// Ground and houses get a collider without a Rigidbody, the bricks get both. The sizes and
        /// the 2.5 mass have to match those in RawJitter.
        /// </summary>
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
        /// <summary>
        /// Kept only to count the awake ones; the ground and static boxes stay out, so the count
        /// can reach 0.
        /// </summary>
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
                // Set after the shape is added, for the same reason as the raw car's mass.
                b.SetMassInertia(2.5f);
                var p = BrickPosition(i);
                b.Position = new JVector(p.X, p.Y, p.Z);
                b.Friction = 0.6f;
                b.Damping = Damping;
                _bricks.Add(b);
            }
        }

        public int Awake => _bricks.Count(b => b.IsActive);
        public void Step() => _world.Step(1f / 60f, multiThread: false);
        public void Dispose() => _world.Dispose();
    }
}
