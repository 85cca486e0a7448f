using System.Numerics;

namespace CarMissions.Engine;

public enum BodyKind
{
    /// <summary>Moved by forces, contacts and gravity; writes its pose back to the transform.</summary>
    Dynamic,
    /// <summary>Never moves by itself; follows its transform.</summary>
    Static,
    /// <summary>Follows its transform and <see cref="Rigidbody.Velocity"/>; pushes dynamic bodies, is not pushed.</summary>
    Kinematic,
}

/// <summary>Makes its object a rigid body of the physics world; colliders on it and its children form its shape.</summary>
public class Rigidbody : Component
{
    private BodyKind _kind = BodyKind.Dynamic;
    private float _mass = 1f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _centerOfMass;
    private bool _useGravity = true;
    private bool _ccd;
    private float _friction = 0.6f;
    private float _restitution;
    private float _linearDamping = 0.01f;
    private float _angularDamping = 0.05f;

    internal Vector3 PendingForce;
    internal Vector3 PendingImpulse;
    internal Vector3 PendingAngularImpulse;
    internal readonly List<(Vector3 Impulse, Vector3 Point)> PendingPointImpulses = [];
    internal bool PendingListed;

    private bool HasPending => PendingForce != Vector3.Zero || PendingImpulse != Vector3.Zero || PendingAngularImpulse != Vector3.Zero || PendingPointImpulses.Count > 0;

    /// <summary>The world's body for this component; null while it has no enabled collider.</summary>
    internal PhysicsBody? Body { get; set; }

    /// <summary>True while the body is in the world (it has an enabled collider).</summary>
    public bool InWorld => Body is not null;

    public BodyKind Kind
    {
        get => _kind;
        set { if (_kind != value) { _kind = value; Changed(); } }
    }

    /// <summary>Mass in kilograms; inertia follows from the colliders' shapes.</summary>
    public float Mass
    {
        get => _mass;
        set { var m = MathF.Max(value, 1e-4f); if (_mass != m) { _mass = m; Changed(); } }
    }

    /// <summary>Centre of mass in the object's local (unscaled) frame; lower it to keep tall bodies upright.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set { if (_centerOfMass != value) { _centerOfMass = value; Changed(); } }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; Body?.ApplyProperties(); }
    }

    /// <summary>Continuous collision: a fast body does not pass through thin ones.</summary>
    public bool ContinuousCollision
    {
        get => _ccd;
        set { _ccd = value; Body?.ApplyProperties(); }
    }

    public float Friction
    {
        get => _friction;
        set { _friction = MathF.Max(0f, value); Body?.ApplyProperties(); }
    }

    public float Restitution
    {
        get => _restitution;
        set { _restitution = Math.Clamp(value, 0f, 1f); Body?.ApplyProperties(); }
    }

    /// <summary>Fraction of linear velocity lost per second.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set { _linearDamping = Math.Clamp(value, 0f, 0.99f); Body?.ApplyProperties(); }
    }

    /// <summary>Fraction of angular velocity lost per second.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set { _angularDamping = Math.Clamp(value, 0f, 0.99f); Body?.ApplyProperties(); }
    }

    /// <summary>World velocity in m/s.</summary>
    public Vector3 Velocity
    {
        get => Body is { } b ? b.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (Body is { } b) b.Velocity = value;
        }
    }

    /// <summary>World angular velocity in rad/s.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? b.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is { } b) b.AngularVelocity = value;
        }
    }

    /// <summary>The body's pose as the physics world has it (fresher than the transform between steps).</summary>
    public Vector3 Position => Body is { } b ? b.OwnerPosition : Transform.Position;

    public Quaternion Rotation => Body is { } b ? b.Rotation : Transform.Rotation;

    public Vector3 WorldCenterOfMass => Body is { } b ? b.CenterOfMassWorld : Transform.TransformPoint(_centerOfMass);

    /// <summary>Asleep: at rest long enough that the world stopped simulating it until something touches it.</summary>
    public bool IsSleeping => Body is { } b && !b.IsAwake;

    public void WakeUp() => Body?.Wake();

    /// <summary>Puts the body to sleep from the next step on; for bodies that push themselves (a car on its springs) and so never rest on their own.</summary>
    public void Sleep() => Body?.Sleep();

    /// <summary>Velocity of a world point fixed to this body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>A force in newtons acting through the next fixed step.</summary>
    public void AddForce(Vector3 force)
    {
        PendingForce += force;
        ListPending();
    }

    /// <summary>An instant change of momentum (N·s), applied at the next fixed step.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        PendingImpulse += impulse;
        ListPending();
    }

    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint)
    {
        PendingPointImpulses.Add((impulse, worldPoint));
        ListPending();
    }

    public void AddTorqueImpulse(Vector3 angularImpulse)
    {
        PendingAngularImpulse += angularImpulse;
        ListPending();
    }

    // The step applies the forces of listed bodies only; one added before the body is in a scene waits for its enabling.
    private void ListPending()
    {
        if (!PendingListed && Owner?.Scene?.Engine is { } engine) engine.Physics.NotePending(this);
    }

    /// <summary>Within a fixed-step callback: changes the velocity at once, so stiff forces (springs) stay stable.</summary>
    public void ApplyImpulseNow(Vector3 impulse, Vector3 worldPoint, bool wake = true) => Body?.ApplyImpulse(impulse, worldPoint, wake);

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    private void Changed()
    {
        if (Owner is { } o && IsActiveAndEnabled && !Stage.IsUncreated()) o.Scene.Engine.Physics.MarkDirty(this);
    }

    protected internal override void OnEnable()
    {
        Engine.Physics.Register(this);
        if (HasPending) Engine.Physics.NotePending(this);
    }

    protected internal override void OnDisable()
    {
        if (Body is { } b)
        {
            _velocity = b.Velocity;
            _angularVelocity = b.AngularVelocity;
        }
        Engine.Physics.Unregister(this);
    }
}
