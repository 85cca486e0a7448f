namespace CarMissions.Vehicles;

using System.Numerics;
using CarMissions.Engine;

/// <summary>
/// The camera rig's global input-axis hook: a replaceable function from an axis name to a value,
/// which the rig calls instead of reading the engine's axes. Global to one engine: every rig and
/// camera script of that engine sees the same one.
/// </summary>
public sealed class CameraRigInput
{
    private readonly Func<string, float> _default;
    private Func<string, float>? _provider;

    internal CameraRigInput(GameEngine engine) => _default = engine.Input.GetAxis;

    /// <summary>The installed provider; by default the engine's own axes. Setting null puts the default back.</summary>
    public Func<string, float> GetAxis
    {
        get => _provider ?? _default;
        set => _provider = value;
    }

    /// <summary>Puts the engine's own axes back (tests, scene teardown).</summary>
    public void Reset() => _provider = null;
}

public static class CameraRigInputAccess
{
    extension(GameEngine engine)
    {
        public CameraRigInput CameraRigInput => engine.Services.GetOrAdd(() => new CameraRigInput(engine));
    }
}

public enum CameraRigMode
{
    /// <summary>The two axes turn the camera around the pivot.</summary>
    Orbit,
    /// <summary>The two axes slide the pivot (and the camera with it) over the ground.</summary>
    Pan,
}

/// <summary>
/// Moves a camera around a pivot from two input axes, read only through <see cref="CameraRigInput.GetAxis"/>.
/// It moves its own object (put it on the camera, or on a parent of it).
/// </summary>
public class CameraRig : Component
{
    private float _yaw;
    private float _pitch;

    public CameraRigMode Mode { get; set; } = CameraRigMode.Orbit;

    /// <summary>What the camera looks at and turns around; a fixed point when unset.</summary>
    public SceneObject? Pivot { get; set; }

    public Vector3 PivotPoint { get; set; }
    public string HorizontalAxis { get; set; } = "Mouse X";
    public string VerticalAxis { get; set; } = "Mouse Y";

    /// <summary>Degrees per unit of axis when orbiting; metres per unit when panning.</summary>
    public float Speed { get; set; } = 12f;

    public float Distance { get; set; } = 8f;
    public float MinPitch { get; set; } = -10f;
    public float MaxPitch { get; set; } = 75f;

    public float Yaw => _yaw;
    public float Pitch => _pitch;

    protected override void OnStart()
    {
        var center = Center;
        var offset = Transform.Position - center;
        if (offset.LengthSquared() > 1e-6f)
        {
            Distance = offset.Length();
            _yaw = MathF.Atan2(-offset.X, -offset.Z) * MathUtil.Rad2Deg;
            _pitch = MathF.Asin(Math.Clamp(offset.Y / Distance, -1f, 1f)) * MathUtil.Rad2Deg;
        }
        Place();
    }

    protected override void OnLateUpdate()
    {
        var axis = Engine.CameraRigInput.GetAxis;
        var h = axis(HorizontalAxis);
        var v = axis(VerticalAxis);
        if (h == 0f && v == 0f) return;
        if (Mode == CameraRigMode.Orbit)
        {
            _yaw += h * Speed;
            _pitch = Math.Clamp(_pitch - v * Speed, MinPitch, MaxPitch);
        }
        else
        {
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw * MathUtil.Deg2Rad);
            var right = Vector3.Transform(Vector3.UnitX, yaw);
            var forward = Vector3.Transform(Vector3.UnitZ, yaw);
            var move = (right * -h + forward * -v) * Speed * 0.1f;
            if (Pivot.IsAlive()) Pivot!.Transform.Position += move;
            else PivotPoint += move;
        }
        Place();
    }

    private Vector3 Center => Pivot.IsAlive() ? Pivot!.Transform.Position : PivotPoint;

    private void Place()
    {
        var q = Quaternion.CreateFromYawPitchRoll(_yaw * MathUtil.Deg2Rad, _pitch * MathUtil.Deg2Rad, 0f);
        var center = Center;
        // Behind the pivot along the rig's forward, raised by the pitch.
        var back = Vector3.Transform(-Vector3.UnitZ, q);
        Transform.Position = center + back * Distance;
        Transform.LookAt(center);
    }
}
