using System.Numerics;
using CarMissions.Engine;
using CarMissions.Vehicles;

namespace CarMissions.Game;

/// <summary>
/// Drives the player's car through the same axes a player feeds: towards the next visible
/// checkpoint, or the nearest diamond still to collect, slowing down for sharp turns and backing
/// out when stuck.
/// </summary>
public sealed class AutopilotDriver : Component
{
    public float cruiseKmh = 75f;
    public float cornerKmh = 28f;
    public float carefulCornerKmh = 20f;
    public float fullLockDegrees = 30f;

    /// <summary>+1 when a positive "Horizontal" turns the car towards its right (+X) side.</summary>
    private const float SteerSign = 1f;

    private CarController? _car;
    private bool _driving;
    private float _stuckFor;
    private double _reverseUntil = -1;
    private Vector3? _from;
    private Vector3? _heading;
    private float _offset;
    private Vector3? _gate;
    private Vector3? _approach;
    private bool _careful;

    /// <summary>Where the autopilot is heading now (tests and the debug view).</summary>
    public Vector3? Target { get; private set; }

    protected override void OnUpdate()
    {
        if (!Engine.Switches.Autopilot)
        {
            if (_driving) Release();
            return;
        }
        if (!_car.IsAlive()) _car = FindObjectOfType<CarController>();
        if (_car is null || !_car.CanControl)
        {
            if (_driving) Release();
            return;
        }
        Drive(_car);
    }

    protected override void OnDisable()
    {
        if (_driving) Release();
    }

    private void Drive(CarController car)
    {
        var t = Car(car).Transform;
        var pos = t.Position;
        var (target, after, facing) = NextTargets(pos);
        Target = target;
        if (target is null)
        {
            Feed(0, car.SpeedKmh > 1 ? -1 : 0);
            return;
        }
        var gate = Flat(target.Value);
        if (_gate != gate)
        {
            _gate = gate;
            _approach = ApproachPoint(gate, facing);
        }
        // A gate that faces across the way to it is driven into straight, from a point in front of it.
        if (_approach is { } ap)
        {
            var legStart = _heading == ap ? _from : _heading;
            if (Vector3.Distance(Flat(pos), ap) < 4f || (legStart is { } ls && Vector3.Dot(Flat(pos) - ap, ap - ls) > 0)) _approach = null;
            else
            {
                after = target;
                target = new Vector3(ap.X, target.Value.Y, ap.Z);
            }
        }
        var goal = Flat(target.Value);
        if (_heading != goal)
        {
            // A new leg: it starts where the last one ended (or where the car stands).
            _from = _heading ?? Flat(pos);
            _heading = goal;
        }
        _careful = FindObjectOfType<Level>() is { } lv && (lv.sceneCars.Length > 0 || lv.bricks.Length > 0);

        var speed = car.SpeedKmh;
        var aim = Aim(Flat(pos), Flat(target.Value), after is { } a2 ? Flat(a2) : null, MathF.Abs(speed) / 3.6f);
        var to = Flat(target.Value - pos);
        var toAim = aim - Flat(pos);
        var fwd = Flat(t.Forward);
        var rightDir = Flat(t.Right);
        var dist = to.Length();
        var angle = SignedAngle(fwd, toAim, rightDir);

        // Sharper turns and closer gates ask for less speed; the turn after the gate counts too.
        var turnAfter = 0f;
        if (after is { } a)
        {
            var next = Flat(a - target.Value);
            if (next.LengthSquared() > 0.01f && to.LengthSquared() > 0.01f)
                turnAfter = MathF.Abs(SignedAngle(to, next, new Vector3(-next.Z, 0, next.X)));
        }
        var wanted = cruiseKmh;
        // Among parked cars and bricks a wide turn ends the challenge: corners are taken slower.
        var corner = _careful ? carefulCornerKmh : cornerKmh;
        var headingTurn = MathF.Abs(angle);
        if (headingTurn > 25f) wanted = MathF.Min(wanted, MathUtilLerp(cruiseKmh, corner, (headingTurn - 25f) / 45f));
        if (turnAfter > 35f && dist < 35f) wanted = MathF.Min(wanted, MathUtilLerp(cruiseKmh, corner, (turnAfter - 35f) / 55f));
        if (dist < 8f) wanted = MathF.Min(wanted, 45f);
        if (_offset != 0) wanted = MathF.Min(wanted, 40f);
        if (_careful && _from is { } lineStart)
        {
            // Still turning onto the leg, or off its line: no speed until the car points along it again.
            var leg = goal - lineStart;
            if (leg.LengthSquared() > 1f)
            {
                var legTurn = MathF.Abs(SignedAngle(fwd, leg, rightDir));
                if (legTurn > 12f) wanted = MathF.Min(wanted, MathUtilLerp(corner + 20f, corner, (legTurn - 12f) / 30f));
                var u = Vector3.Normalize(leg);
                var off = MathF.Abs(Vector3.Dot(Flat(pos) - lineStart, new Vector3(-u.Z, 0, u.X)));
                if (off > 1.5f) wanted = MathF.Min(wanted, 35f);
            }
        }

        var steer = Math.Clamp(angle / fullLockDegrees, -1f, 1f) * SteerSign;
        float throttle;
        if (speed < wanted - 3f) throttle = 1f;
        else if (speed > wanted + (_careful ? 3f : 10f)) throttle = -1f;
        else if (speed > wanted) throttle = 0f;
        else throttle = 0.5f;

        // Stuck against something: back out turning the other way, then try again.
        var now = Engine.Clock.TimeAsDouble;
        if (now < _reverseUntil)
        {
            Feed(-steer, -1f);
            return;
        }
        if (throttle > 0 && MathF.Abs(speed) < 2f) _stuckFor += Engine.Clock.DeltaTime;
        else _stuckFor = 0;
        if (_stuckFor > 1.5f)
        {
            _stuckFor = 0;
            _reverseUntil = now + 1.2f;
        }
        // A gate behind the car: turn hard at low speed rather than circling wide.
        if (headingTurn > 100f && speed > 20f) throttle = -1f;
        Feed(steer, throttle);
    }

    /// <summary>The point to drive through first when the gate faces well away from the way to it.</summary>
    private Vector3? ApproachPoint(Vector3 gate, Vector3? facing)
    {
        var start = _heading ?? _gate;
        if (facing is not { } fw || fw.LengthSquared() < 1e-6f || start is not { } s) return null;
        var way = gate - s;
        if (way.LengthSquared() < 1f) return null;
        fw = Vector3.Normalize(fw);
        var cos = Vector3.Dot(Vector3.Normalize(way), fw);
        if (cos > 0.5f) return null;
        return gate - fw * 11f;
    }

    /// <summary>
    /// The point to steer at: a little ahead on the road from the last gate through the next ones
    /// (so the car holds the road's middle and starts a turn before the crossing), moved sideways
    /// where a parked car or a brick stands on that line.
    /// </summary>
    private Vector3 Aim(Vector3 pos, Vector3 target, Vector3? after, float speedMs)
    {
        // A race has nothing to hit: straight at the gate is the quicker line.
        if (!_careful) return target;
        var from = _from ?? pos;
        var seg = target - from;
        var segLen = seg.Length();
        if (segLen < 0.5f) return target;
        var u = seg / segLen;
        var along = Vector3.Dot(pos - from, u);
        // Past the gate without passing it: straight back to it.
        if (along > segLen + 3f) return target;
        along = MathF.Max(along, 0f);
        var lookahead = Math.Clamp(speedMs * 0.6f, 6f, 14f);
        var n = new Vector3(-u.Z, 0, u.X);

        _offset = MoveTowards(_offset, ClearOffset(from, u, n, along, segLen, speedMs), 4f * Engine.Clock.DeltaTime);
        var s = along + lookahead;
        if (s <= segLen) return from + u * s + n * _offset;

        // Near the gate: carry on round onto the next leg when the turn is not a hairpin.
        if (after is { } next)
        {
            var leg = next - target;
            var legLen = leg.Length();
            if (legLen > 0.5f && Vector3.Dot(leg / legLen, u) > -0.2f)
                return target + leg / legLen * MathF.Min(s - segLen, legLen);
        }
        return target + n * _offset;
    }

    private const float OwnHalfWidth = 1.1f;
    private const float Margin = 1.0f;
    private static readonly float[] Offsets = [0f, -1f, 1f, -2f, 2f, -3f, 3f, -4f, 4f];
    private readonly List<Obstacle> _obstacles = [];

    /// <summary>The smallest sideways shift of the road line ahead that keeps clear of every parked car and brick.</summary>
    private float ClearOffset(Vector3 from, Vector3 u, Vector3 n, float along, float segLen, float speedMs)
    {
        GatherObstacles(from + u * along, 60f);
        if (_obstacles.Count == 0) return 0;
        var reach = MathF.Min(along + MathF.Max(25f, speedMs * 2.5f), segLen + 2f);
        foreach (var off in Offsets)
        {
            if (PathClear(from, u, n, along, reach, off)) return off;
        }
        return 0;
    }

    private bool PathClear(Vector3 from, Vector3 u, Vector3 n, float s0, float s1, float off)
    {
        for (var s = s0; s <= s1; s += 1f)
        {
            var p = from + u * s + n * off;
            foreach (var o in _obstacles)
            {
                if (o.Distance(p) < OwnHalfWidth + Margin) return false;
            }
        }
        return true;
    }

    private void GatherObstacles(Vector3 near, float radius)
    {
        _obstacles.Clear();
        var level = FindObjectOfType<Level>();
        if (level is null) return;
        foreach (var c in level.sceneCars)
        {
            if (c.IsAlive() && !c.isCounted) Add(c.SceneObject, 2.2f, 1f);
        }
        foreach (var b in level.bricks)
        {
            if (b.IsAlive() && !b.isCounted) Add(b.SceneObject, 0.5f, 0.5f);
        }

        void Add(SceneObject o, float halfLength, float halfWidth)
        {
            var t = o.Transform;
            var p = Flat(t.Position);
            if (Vector3.DistanceSquared(p, near) > radius * radius) return;
            var box = ColliderOf(o);
            if (box is not null)
            {
                halfWidth = MathF.Max(box.Size.X, 0.2f) / 2;
                halfLength = MathF.Max(box.Size.Z, 0.2f) / 2;
            }
            var f = Flat(t.Forward);
            f = f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
            _obstacles.Add(new Obstacle(p, f, halfLength, halfWidth));
        }
    }

    // A parked car's or brick's collider does not change: it is looked up once, not every frame.
    private readonly Dictionary<SceneObject, BoxCollider?> _colliders = [];

    private BoxCollider? ColliderOf(SceneObject o)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return null;
        if (_colliders.TryGetValue(o, out var box) && (box is null || Usable(box))) return box;
        box = o.GetComponentInChildren<BoxCollider>();
        _colliders[o] = box;
        return box;
    }

    private static bool Usable(BoxCollider box) => box.Stage != LifeStage.Destroyed && box.Owner is { ActiveInHierarchy: true };

    /// <summary>A parked car or brick seen from above: a rectangle along its forward axis.</summary>
    private readonly record struct Obstacle(Vector3 Centre, Vector3 Forward, float HalfLength, float HalfWidth)
    {
        public float Distance(Vector3 p)
        {
            var d = p - Centre;
            var side = new Vector3(-Forward.Z, 0, Forward.X);
            var x = MathF.Max(MathF.Abs(Vector3.Dot(d, Forward)) - HalfLength, 0f);
            var y = MathF.Max(MathF.Abs(Vector3.Dot(d, side)) - HalfWidth, 0f);
            return MathF.Sqrt(x * x + y * y);
        }
    }

    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    private static float MathUtilLerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    private static SceneObject Car(CarController car) => car.SceneObject.GetComponentInParent<Rigidbody>()?.SceneObject ?? car.SceneObject;

    private void Feed(float h, float v)
    {
        _driving = true;
        Engine.Input.SetVirtual("Horizontal", h);
        Engine.Input.SetVirtual("Vertical", v);
        Engine.Input.SetVirtual("Handbrake", 0);
    }

    private void Release()
    {
        _driving = false;
        Engine.Input.SetVirtual("Horizontal", 0);
        Engine.Input.SetVirtual("Vertical", 0);
        Engine.Input.SetVirtual("Handbrake", 0);
    }

    /// <summary>The next checkpoint still to pass (and the one after it), or else the nearest diamond left.</summary>
    private (Vector3? Target, Vector3? After, Vector3? Facing) NextTargets(Vector3 from)
    {
        var points = FindObjectOfType<Level>()?.checkPoints ?? FindObjectOfType<Race>()?.checkPoints;
        if (points is not null)
        {
            for (var i = 0; i < points.Length; i++)
            {
                var c = points[i];
                if (!c.IsAlive() || c.isCounted || !c.SceneObject.ActiveInHierarchy) continue;
                Vector3? after = i + 1 < points.Length && points[i + 1].IsAlive() ? points[i + 1].Transform.Position : null;
                return (c.Transform.Position, after, Flat(c.Transform.Forward));
            }
        }
        Vector3? best = null;
        var bestD = float.MaxValue;
        foreach (var d in Engine.FindObjectsOfType<Diamond>())
        {
            if (d.isCounted) continue;
            var dd = Vector3.DistanceSquared(d.Transform.Position, from);
            if (dd < bestD)
            {
                bestD = dd;
                best = d.Transform.Position;
            }
        }
        return (best, null, null);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/> on the ground, positive towards <paramref name="right"/>.</summary>
    private static float SignedAngle(Vector3 from, Vector3 to, Vector3 right)
    {
        if (from.LengthSquared() < 1e-6f || to.LengthSquared() < 1e-6f) return 0;
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        var cos = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        var deg = MathF.Acos(cos) * 180f / MathF.PI;
        return Vector3.Dot(to, right) >= 0 ? deg : -deg;
    }
}
