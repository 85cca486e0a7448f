namespace CarMissions.Vehicles;

using System.Numerics;
using CarMissions.Engine;

/// <summary>
/// Follows a target from behind and above; distance and height may be set every frame. It moves the
/// camera on its own object, or the scene's main camera when it has none, and never sinks below the
/// ground or behind a wall between it and the car.
/// </summary>
public class ChaseCamera : Component
{
    private const float Clearance = 0.4f;

    private Vector3 _position;
    private Vector3 _heading = Vector3.UnitZ;
    private bool _placed;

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

        var pos = KeepClear(focus, _position, target);
        camera.Position = pos;
        camera.LookAt(focus);
    }

    /// <summary>Pulls the camera in front of anything between it and the car, and lifts it above the ground.</summary>
    private Vector3 KeepClear(Vector3 focus, Vector3 pos, SceneObject target)
    {
        var physics = Engine.Physics;
        var toCam = pos - focus;
        var len = toCam.Length();
        if (len > 1e-3f && physics.Raycast(focus, toCam, len, out var wall, target))
        {
            pos = focus + toCam / len * MathF.Max(wall.Distance - Clearance, 0.5f);
        }
        var top = pos + new Vector3(0, 50f, 0);
        if (physics.Raycast(top, -Vector3.UnitY, 50f + Clearance, out var ground, target))
        {
            pos.Y = MathF.Max(pos.Y, ground.Point.Y + Clearance);
        }
        return pos;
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
