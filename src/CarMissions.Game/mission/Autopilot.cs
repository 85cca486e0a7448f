using System.Numerics;
using CarMissions.Engine;
using CarMissions.Vehicles;

namespace CarMissions.Game;

/// <summary>The autopilot's switch, set by the app's --autopilot flag and the script command.</summary>
public static class Autopilot
{
    public static bool Enabled { get; set; }

    /// <summary>+1 when a positive "Horizontal" turns the car towards its right (+X) side.</summary>
    public static float SteerSign { get; set; } = 1f;
}

/// <summary>
/// Drives the player's car through the same axes a player feeds: towards the next visible
/// checkpoint, or the nearest diamond still to collect, slowing down for sharp turns and backing
/// out when stuck.
/// </summary>
public sealed class AutopilotDriver : Component
{
    public float cruiseKmh = 75f;
    public float cornerKmh = 28f;
    public float fullLockDegrees = 30f;

    private CarController? _car;
    private bool _driving;
    private float _stuckFor;
    private float _reverseUntil = -1f;

    /// <summary>Where the autopilot is heading now (tests and the debug view).</summary>
    public Vector3? Target { get; private set; }

    protected override void OnUpdate()
    {
        if (!Autopilot.Enabled)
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
        var (target, after) = NextTargets(pos);
        Target = target;
        if (target is null)
        {
            Feed(0, car.SpeedKmh > 1 ? -1 : 0);
            return;
        }

        var to = Flat(target.Value - pos);
        var fwd = Flat(t.Forward);
        var rightDir = Flat(t.Right);
        var dist = to.Length();
        var angle = SignedAngle(fwd, to, rightDir);

        // Sharper turns and closer gates ask for less speed; the turn after the gate counts too.
        var turnAfter = 0f;
        if (after is { } a)
        {
            var next = Flat(a - target.Value);
            if (next.LengthSquared() > 0.01f && to.LengthSquared() > 0.01f)
                turnAfter = MathF.Abs(SignedAngle(to, next, new Vector3(-next.Z, 0, next.X)));
        }
        var wanted = cruiseKmh;
        var headingTurn = MathF.Abs(angle);
        if (headingTurn > 25f) wanted = MathF.Min(wanted, MathUtilLerp(cruiseKmh, cornerKmh, (headingTurn - 25f) / 45f));
        if (turnAfter > 35f && dist < 35f) wanted = MathF.Min(wanted, MathUtilLerp(cruiseKmh, cornerKmh, (turnAfter - 35f) / 55f));
        if (dist < 8f) wanted = MathF.Min(wanted, 45f);

        var speed = car.SpeedKmh;
        var steer = Math.Clamp(angle / fullLockDegrees, -1f, 1f) * Autopilot.SteerSign;
        float throttle;
        if (speed < wanted - 3f) throttle = 1f;
        else if (speed > wanted + 10f) throttle = -1f;
        else if (speed > wanted) throttle = 0f;
        else throttle = 0.5f;

        // Stuck against something: back out turning the other way, then try again.
        var now = Engine.Clock.Time;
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
    private (Vector3? Target, Vector3? After) NextTargets(Vector3 from)
    {
        var points = FindObjectOfType<Level>()?.checkPoints ?? FindObjectOfType<Race>()?.checkPoints;
        if (points is not null)
        {
            for (var i = 0; i < points.Length; i++)
            {
                var c = points[i];
                if (!c.IsAlive() || c.isCounted || !c.SceneObject.ActiveInHierarchy) continue;
                Vector3? after = i + 1 < points.Length && points[i + 1].IsAlive() ? points[i + 1].Transform.Position : null;
                return (c.Transform.Position, after);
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
        return (best, null);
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
