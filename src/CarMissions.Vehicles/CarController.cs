namespace CarMissions.Vehicles;

using System.Numerics;
using CarMissions.Engine;

/// <summary>
/// The player's car: a rigid body held up by four ray-cast springs, pushed along by tyre forces. The game
/// sets only <see cref="CanControl"/>: off, the car ignores driving input and coasts to a stop; on, the
/// player drives it with the "Horizontal" and "Vertical" axes and the handbrake.
/// </summary>
public partial class CarController : Component
{
    private const float Gravity = 9.81f;
    private const float ReverseTopSpeed = 25f / 3.6f;

    private Rigidbody? _body;
    private CarGeometry _geometry = new(CarLook.Default);
    private WheelState[] _wheels = [];
    private float _throttleInput;
    private float _steerInput;
    private bool _handbrakeInput;
    private float _steer;
    private float _upsideDownFor;
    private float _restFor;

    public bool CanControl { get; set; } = true;

    /// <summary>The tuning this car drives with.</summary>
    public CarTuning Tuning { get; set; } = CarTuning.Default;

    /// <summary>Size and wheel placement; the builder sets it, a bare controller uses the default look.</summary>
    public CarLook Look { get; set; } = CarLook.Default;

    /// <summary>Forward speed in km/h (negative when reversing).</summary>
    public float SpeedKmh { get; protected set; }

    /// <summary>The front wheels' angle in degrees, positive to the right.</summary>
    public float SteerAngle => _steer;

    /// <summary>How many wheels touch the ground.</summary>
    public int WheelsOnGround => _wheels.Count(w => w.Grounded);

    public CarGeometry Geometry => _geometry;

    public Rigidbody? Body => _body;

    private sealed class WheelState(WheelSpot spot)
    {
        public readonly WheelSpot Spot = spot;
        public Transform? Visual;
        public float Compression;
        public bool Grounded;
        public float Spin;
        public float RollSpeed;
    }

    protected override void OnCreate()
    {
        _geometry = new CarGeometry(Look);
        _body = GetComponent<Rigidbody>() ?? SceneObject.AddComponent(new Rigidbody());
        _body.Mass = Tuning.Mass;
        _body.CenterOfMass = _geometry.CenterOfMass;
        _body.ContinuousCollision = true;
        _body.LinearDamping = 0f;
        _body.AngularDamping = 0.2f;
        _body.Friction = 0.5f;
        if (SceneObject.GetComponentInChildren<Collider>() is null) CarBuilder.AddColliders(SceneObject, _geometry);
        _wheels = _geometry.Wheels.Select(s => new WheelState(s) { Visual = SceneObject.FindChild(s.Name)?.Transform, Compression = CarGeometry.StaticSag }).ToArray();
    }

    protected override void OnEnable() => Engine.Physics.BeforeStep += FixedStep;

    protected override void OnDisable()
    {
        Engine.Physics.BeforeStep -= FixedStep;
        Engine.Audio.SetEngineNote(null);
    }

    /// <summary>Reads the driver's input once a frame; the physics steps use it.</summary>
    protected override void OnUpdate()
    {
        if (CanControl)
        {
            var input = Engine.Input;
            _throttleInput = Math.Clamp(input.GetAxis("Vertical"), -1f, 1f);
            _steerInput = Math.Clamp(input.GetAxis("Horizontal"), -1f, 1f);
            _handbrakeInput = input.Handbrake;
        }
        else
        {
            _throttleInput = 0f;
            _steerInput = 0f;
            _handbrakeInput = false;
        }
        if (_body is { } b)
        {
            SpeedKmh = Vector3.Dot(b.Velocity, Vector3.Transform(Vector3.UnitZ, b.Rotation)) * 3.6f;
        }
        var top = MathF.Max(Tuning.TopSpeedKmh, 1f);
        var note = Math.Clamp(MathF.Abs(SpeedKmh) / top, 0f, 1f);
        Engine.Audio.SetEngineNote(MathF.Max(note, MathF.Abs(_throttleInput) * 0.15f));
    }

    /// <summary>Puts the wheels where the springs are, steered and turning with the road speed.</summary>
    protected override void OnLateUpdate()
    {
        var dt = Engine.Clock.DeltaTime;
        foreach (var w in _wheels)
        {
            if (w.Visual is not { } t) continue;
            w.Spin = (w.Spin + w.RollSpeed / _geometry.WheelRadius * dt) % (MathF.PI * 2f);
            var drop = CarGeometry.SpringLength - w.Compression;
            t.LocalPosition = w.Spot.Mount - new Vector3(0, drop, 0);
            var yaw = w.Spot.Front ? _steer * MathUtil.Deg2Rad : 0f;
            // Spin about the axle first, then steer about the upright.
            t.LocalRotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.Spin));
        }
    }
}
