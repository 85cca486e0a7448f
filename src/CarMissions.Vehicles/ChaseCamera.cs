namespace CarMissions.Vehicles;

using System.Numerics;
using CarMissions.Engine;

/// <summary>
/// Follows a target from behind and above; distance and height may be set every frame. It moves the
/// camera on its own object, or the scene's main camera when it has none. When something solid
/// stands between the car and where the camera wants to be (a wall, a pole, a tree), the camera
/// pulls in along the line of sight at once and eases back out once the way is clear; it never
/// sinks below the ground. The wanted distance and height themselves are never changed.
/// </summary>
public class ChaseCamera : Component
{
    private const float Clearance = 0.4f;

    /// <summary>The radius of the swept sphere: the camera keeps this far from anything solid.</summary>
    public const float Radius = 0.3f;

    /// <summary>How quickly a pulled-in camera goes back out (per second); slow, so it never pumps.</summary>
    public const float EaseOutRate = 1.5f;

    // After a pull-in the camera holds its place this long before easing out, so a way that is
    // blocked on and off (reversing along a wall) does not make it bounce.
    private const float HoldSeconds = 0.4f;

    private Vector3 _position;
    private Vector3 _heading = Vector3.UnitZ;
    private bool _placed;
    private float _reach = float.PositiveInfinity;
    private float _holdLeft;

    /// <summary>What to follow; when unset or gone, the scene's car is followed.</summary>
    public SceneObject? Target { get; set; }

    public float Distance { get; set; } = 7f;
    public float Height { get; set; } = 2.5f;

    /// <summary>How quickly the camera catches up (per second); higher is stiffer.</summary>
    public float Smoothing { get; set; } = 5f;

    /// <summary>The chase camera the vehicle package currently drives (the last one enabled).</summary>
    public static ChaseCamera? Active { get; protected set; }

    protected override void OnEnable()
    {
        Active = this;
        _placed = false;
        _reach = float.PositiveInfinity;
    }

    protected override void OnDisable()
    {
        if (Active == this) Active = null;
    }

    protected override void OnLateUpdate()
    {
        var target = ResolveTarget();
        if (target is null) return;
        var camera = CameraTransform();
        if (camera is null) return;
        var dt = Engine.Clock.DeltaTime;
        if (dt <= 0f && _placed) return;

        var t = target.Transform;
        var flat = new Vector3(t.Forward.X, 0, t.Forward.Z);
        if (flat.LengthSquared() > 1e-4f) flat = Vector3.Normalize(flat);
        else flat = _heading;
        var focus = t.Position + new Vector3(0, 1f, 0);

        // The heading and the height ease in; the distance behind the car is kept exactly, at any speed.
        float k = _placed ? 1f - MathF.Exp(-Smoothing * dt) : 1f;
        _heading = Vector3.Lerp(_heading, flat, k);
        _heading = _heading.LengthSquared() > 1e-6f ? Vector3.Normalize(_heading) : flat;
        var y = t.Position.Y + Height;
        var eased = _placed ? MathUtil.Lerp(_position.Y, y, MathF.Min(1f, k * 2f)) : y;
        _position = t.Position - _heading * Distance;
        _position.Y = eased;
        _placed = true;

        var pos = KeepClear(focus, _position, target, dt);
        camera.Position = pos;
        camera.LookAt(focus);
    }

    /// <summary>The distance from the focus the camera may have now (infinite when nothing is in the way).</summary>
    public float Reach => _reach;

    /// <summary>Pulls the camera in front of anything between it and the car, and lifts it above the ground.</summary>
    private Vector3 KeepClear(Vector3 focus, Vector3 pos, SceneObject target, float dt)
    {
        var physics = Engine.Physics;
        var toCam = pos - focus;
        var len = toCam.Length();
        if (len > 1e-3f)
        {
            var dir = toCam / len;
            var clear = SweepClear(physics, Engine.Services.TryGet<ViewBlockers>(), focus, dir, len, target);
            if (clear < _reach)
            {
                // In at once: the camera must never sit inside what blocks the view.
                _holdLeft = HoldSeconds;
                _reach = clear;
            }
            else if (_holdLeft > 0f)
            {
                _holdLeft -= dt;
            }
            else if (float.IsFinite(_reach))
            {
                // Out slowly, and never past what is clear now.
                var open = MathF.Min(clear, len);
                _reach = MathUtil.Lerp(_reach, open, 1f - MathF.Exp(-EaseOutRate * dt));
                if (open - _reach < 0.01f) _reach = clear >= len ? float.PositiveInfinity : open;
            }
            if (_reach < len) pos = focus + dir * _reach;
        }
        // The ground under the camera, looked for from the car's height so a roof or a crown above does not count.
        var start = new Vector3(pos.X, focus.Y + 0.5f, pos.Z);
        var drop = start.Y - pos.Y + Clearance + 2f;
        if (drop > 0f && physics.Raycast(start, -Vector3.UnitY, drop, out var ground, target))
        {
            pos.Y = MathF.Max(pos.Y, ground.Point.Y + Clearance);
        }
        return pos;
    }

    /// <summary>
    /// How far a sphere of <see cref="Radius"/> moves from the focus toward the camera before it
    /// touches something solid or a <see cref="ViewBlocker"/> (infinite when it does not): five
    /// parallel rays, the centre and four around it, so a thin pole beside the line of sight still counts.
    /// </summary>
    private static float SweepClear(PhysicsSystem physics, ViewBlockers? blockers, Vector3 focus, Vector3 dir, float len, SceneObject target)
    {
        var side = Vector3.Cross(Vector3.UnitY, dir);
        side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.UnitX;
        var up = Vector3.Cross(dir, side);
        var best = float.PositiveInfinity;
        Span<Vector3> offsets = [Vector3.Zero, side * Radius, -side * Radius, up * Radius, -up * Radius];
        foreach (var o in offsets)
        {
            if (physics.Raycast(focus + o, dir, len + Radius, out var hit, target)) best = MathF.Min(best, hit.Distance);
            if (blockers is not null) best = MathF.Min(best, blockers.Raycast(focus + o, dir, len + Radius));
        }
        return float.IsFinite(best) ? MathF.Max(best - Clearance, 0.5f) : float.PositiveInfinity;
    }

    private SceneObject? ResolveTarget()
    {
        if (Target.IsAlive()) return Target;
        var car = FindObjectOfType<CarController>();
        return car.IsAlive() ? car!.SceneObject : null;
    }

    private Transform? CameraTransform()
    {
        if (GetComponent<Camera>() is not null) return Transform;
        foreach (var c in Engine.FindObjectsOfType<Camera>())
        {
            if (c.IsMain && c.Enabled) return c.Transform;
        }
        return null;
    }
}
