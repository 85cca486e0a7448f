using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CarMissions.Engine;

/// <summary>
/// One body of the world: the object that owns it (a <see cref="Rigidbody"/>'s object, or a collider's own
/// object when it has none), its colliders as one compound shape, and the Jitter body behind them.
/// </summary>
internal sealed class PhysicsBody
{
    private readonly World _world;
    private readonly PhysicsSystem _physics;
    private readonly float _fixedStep;
    private Vector3 _com;

    public PhysicsBody(World world, PhysicsSystem physics, SceneObject owner, int partyId, float fixedStep)
    {
        _world = world;
        _physics = physics;
        _fixedStep = fixedStep;
        Owner = owner;
        _transform = owner.Transform;
        PartyId = partyId;
        Jb = world.CreateRigidBody();
        Jb.Tag = this;
    }

    public SceneObject Owner { get; }
    private readonly Transform _transform;
    public Rigidbody? Rigidbody { get; set; }
    public JBody Jb { get; }
    public int PartyId { get; }
    public List<Collider> Colliders { get; } = [];
    public List<RigidBodyShape> Shapes { get; } = [];

    /// <summary>The collider of each shape, by the shape's index: the narrow phase's way back from a shape.</summary>
    public List<Collider> ShapeColliders { get; } = [];
    public bool Removed { get; private set; }

    // Marks of the step's short lists, so a body is listed once: moved by the game since the last step;
    // simulated (or pulled) since the last write-back.
    public bool MoveListed;
    public bool PushListed;

    /// <summary>The contact tracker's slots of the touches this body is a party of, so a step checks the touches of moving bodies only.</summary>
    public List<int> TouchSlots { get; } = [];

    // How many of those touches the step numbered SeenStep saw again: all of them, and none can have ended.
    public long SeenStep;
    public int SeenCount;

    // The first shape and its collider, read without a list (most bodies have one shape; the narrow phase asks for every contact).
    public RigidBodyShape? FirstShape;
    public Collider? FirstCollider;
    public bool FirstIsTrigger;
    public int FirstParty;

    // The owner's world pose as we last wrote or read it; a difference means the game moved the object.
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation;

    public BodyKind Kind => Rigidbody?.Kind ?? BodyKind.Static;
    public bool IsDynamic => Kind == BodyKind.Dynamic;
    public bool IsAwake => Jb.IsActive;

    public Vector3 Velocity
    {
        get => Jb.Velocity.ToN();
        set { if (Kind != BodyKind.Static) Jb.Velocity = value.ToJ(); }
    }

    public Vector3 AngularVelocity
    {
        get => Jb.AngularVelocity.ToN();
        set { if (Kind != BodyKind.Static) Jb.AngularVelocity = value.ToJ(); }
    }

    public Quaternion Rotation => Jb.Orientation.ToN();
    public Vector3 CenterOfMassWorld => Jb.Position.ToN();
    public Vector3 OwnerPosition => Jb.Position.ToN() - Vector3.Transform(_com, Rotation);

    public void Wake()
    {
        if (Kind != BodyKind.Static) Jb.SetActivationState(true);
    }

    public void Sleep()
    {
        if (Kind != BodyKind.Static) Jb.SetActivationState(false);
    }

    public void ApplyImpulse(Vector3 impulse, Vector3 point, bool wake)
    {
        if (!IsDynamic) return;
        var i = impulse.ToJ();
        var p = point.ToJ();
        Jb.ApplyImpulse(in i, in p, wake);
    }

    /// <summary>Builds the compound shape from the colliders, in the owner's current pose.</summary>
    public void Rebuild()
    {
        if (Shapes.Count > 0) Jb.ClearShapes(MassInertiaUpdateMode.Preserve);
        Shapes.Clear();
        ShapeColliders.Clear();
        FirstShape = null;
        FirstCollider = null;

        var kind = Kind;
        Jb.MotionType = kind switch
        {
            BodyKind.Dynamic => MotionType.Dynamic,
            BodyKind.Kinematic => MotionType.Kinematic,
            _ => MotionType.Static,
        };

        _com = Rigidbody?.CenterOfMass ?? Vector3.Zero;
        var pos = _transform.Position;
        var rot = Quaternion.Normalize(_transform.Rotation);
        var frame = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos + Vector3.Transform(_com, rot));
        Matrix4x4.Invert(frame, out var toBody);

        // Solid shapes first: they alone give the mass and inertia.
        SolidsFirst(Colliders);
        var solids = 0;
        foreach (var c in Colliders)
        {
            if (c.IsTrigger) continue;
            AddShape(c, toBody);
            solids++;
        }
        if (kind == BodyKind.Dynamic && solids > 0) Jb.SetMassInertia(Rigidbody!.Mass);
        foreach (var c in Colliders)
        {
            if (c.IsTrigger) AddShape(c, toBody);
        }

        // Posed after the shapes went in, and a static body left awake until Jitter2 puts it to sleep: the
        // broad phase's pairs and the first contacts follow from this order, and the game's runs with them
        // (a static body put to sleep here, or posed first, knocks down other bricks in a challenge).
        Jb.Position = (pos + Vector3.Transform(_com, rot)).ToJ();
        Jb.Orientation = rot.ToJ();
        SyncedPosition = pos;
        SyncedRotation = rot;
        WatchChain();
        ApplyProperties();
    }

    // Triggers after the solids, each group in its order.
    private static void SolidsFirst(List<Collider> colliders)
    {
        var firstTrigger = colliders.FindIndex(c => c.IsTrigger);
        if (firstTrigger < 0) return;
        var triggers = new List<Collider>();
        var kept = firstTrigger;
        for (var i = firstTrigger; i < colliders.Count; i++)
        {
            if (colliders[i].IsTrigger) triggers.Add(colliders[i]);
            else colliders[kept++] = colliders[i];
        }
        colliders.RemoveRange(kept, colliders.Count - kept);
        colliders.AddRange(triggers);
    }

    private void AddShape(Collider c, Matrix4x4 toBody)
    {
        var shape = MakeShape(c, toBody);
        c.ShapeIndex = Shapes.Count;
        if (Shapes.Count == 0)
        {
            FirstShape = shape;
            FirstCollider = c;
            FirstIsTrigger = c.IsTrigger;
            FirstParty = c.IsTrigger ? ContactTracker.TriggerParty(PartyId, 0) : PartyId;
        }
        Shapes.Add(shape);
        ShapeColliders.Add(c);
        Jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
    }

    private static RigidBodyShape MakeShape(Collider c, Matrix4x4 toBody)
    {
        var rel = c.Owner!.Transform.LocalToWorld * toBody;
        var r1 = new Vector3(rel.M11, rel.M12, rel.M13);
        var r2 = new Vector3(rel.M21, rel.M22, rel.M23);
        var r3 = new Vector3(rel.M31, rel.M32, rel.M33);
        var scale = new Vector3(r1.Length(), r2.Length(), r3.Length());
        var local = c.CreateLocalShape(scale) ?? throw new InvalidOperationException($"{c.GetType().Name} has no shape");
        var center = Vector3.Transform(c.Center, rel);
        r1 /= MathF.Max(scale.X, 1e-6f);
        r2 /= MathF.Max(scale.Y, 1e-6f);
        r3 /= MathF.Max(scale.Z, 1e-6f);
        var identity = Vector3.DistanceSquared(r1, Vector3.UnitX) + Vector3.DistanceSquared(r2, Vector3.UnitY) + Vector3.DistanceSquared(r3, Vector3.UnitZ) < 1e-10f;
        if (identity && center.LengthSquared() < 1e-12f) return local;
        var t = center.ToJ();
        var m = identity ? Jitter2.LinearMath.JMatrix.Identity : JitterMath.ToJ(r1, r2, r3);
        return new TransformedShape(local, in t, in m);
    }

    /// <summary>Copies the component's settings (gravity, friction, damping, CCD) to the Jitter body.</summary>
    public void ApplyProperties()
    {
        if (Removed) return;
        var rb = Rigidbody;
        Jb.Friction = rb?.Friction ?? 0.6f;
        Jb.Restitution = rb?.Restitution ?? 0f;
        if (rb is null || rb.Kind == BodyKind.Static) return;
        Jb.AffectedByGravity = rb.UseGravity;
        Jb.EnableCcd = rb.ContinuousCollision;
        // Damping is per step in Jitter; ours is per second.
        var lin = 1f - MathF.Pow(1f - rb.LinearDamping, _fixedStep);
        var ang = 1f - MathF.Pow(1f - rb.AngularDamping, _fixedStep);
        Jb.Damping = (lin, ang);
    }

    // The owner's transform and its parents, watched, with their versions when the pose was last read:
    // a change to any of them marks the body moved; unchanged versions mean an unchanged world pose.
    private Transform[] _chain = [];
    private int[] _chainVersions = [];

    private bool ChainUnchanged()
    {
        var t = _transform;
        var i = 0;
        for (; t is not null; t = t.Parent, i++)
        {
            if (i >= _chain.Length || _chain[i] != t || _chainVersions[i] != t.Version) return false;
        }
        return i == _chain.Length;
    }

    private bool SameChain()
    {
        var i = 0;
        for (var t = _transform; t is not null; t = t.Parent, i++)
        {
            if (i >= _chain.Length || _chain[i] != t) return false;
        }
        return i == _chain.Length;
    }

    /// <summary>Watches the owner's transform and its parents (again, if they changed) and notes their versions.</summary>
    private void WatchChain()
    {
        if (!SameChain())
        {
            UnwatchChain();
            var n = 0;
            for (var t = _transform; t is not null; t = t.Parent) n++;
            _chain = new Transform[n];
            _chainVersions = new int[n];
            var k = 0;
            for (var t = _transform; t is not null; t = t.Parent, k++)
            {
                _chain[k] = t;
                TransformWatch.Add(_physics, t, this);
            }
        }
        for (var i = 0; i < _chain.Length; i++) _chainVersions[i] = _chain[i].Version;
    }

    private void UnwatchChain()
    {
        foreach (var t in _chain) TransformWatch.Remove(t, this);
        _chain = [];
        _chainVersions = [];
    }

    /// <summary>Moves the Jitter body to where the game put the object, if it did.</summary>
    public void PullTransform()
    {
        if (ChainUnchanged()) return;
        WatchChain();
        var t = _transform;
        var pos = t.Position;
        var rot = t.Rotation;
        if (pos == SyncedPosition && rot == SyncedRotation) return;
        SyncedPosition = pos;
        SyncedRotation = rot;
        Jb.Position = (pos + Vector3.Transform(_com, rot)).ToJ();
        Jb.Orientation = rot.ToJ();
    }

    /// <summary>
    /// Puts a body whose simulation blew up (shapes spawned exactly inside each other can give
    /// the solver no direction) back at its pose before the step, at rest. True when it had to.
    /// </summary>
    public bool RecoverIfNotFinite()
    {
        var p = Jb.Position;
        var q = Jb.Orientation;
        var v = Jb.Velocity;
        var w = Jb.AngularVelocity;
        var finite = float.IsFinite(p.X + p.Y + p.Z) && float.IsFinite(q.X + q.Y + q.Z + q.W) &&
                     float.IsFinite(v.X + v.Y + v.Z) && float.IsFinite(w.X + w.Y + w.Z);
        if (finite) return false;
        Jb.Position = (SyncedPosition + Vector3.Transform(_com, SyncedRotation)).ToJ();
        Jb.Orientation = SyncedRotation.ToJ();
        Jb.Velocity = Jitter2.LinearMath.JVector.Zero;
        Jb.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
        return true;
    }

    /// <summary>Writes the simulated pose back to the object.</summary>
    public void PushTransform()
    {
        var rot = Rotation;
        var pos = OwnerPosition;
        if (pos == SyncedPosition && rot == SyncedRotation) return;
        var t = _transform;
        if (t.Parent is null)
        {
            // A root's world pose is its local one: nothing to convert, and what it holds is what was written.
            t.LocalPosition = pos;
            t.LocalRotation = rot;
            SyncedPosition = pos;
            SyncedRotation = rot;
            return;
        }
        t.Position = pos;
        t.Rotation = rot;
        // Read back what the transform holds, so float round-off through a parent is not taken for a move.
        SyncedPosition = t.Position;
        SyncedRotation = t.Rotation;
    }

    public void Remove()
    {
        foreach (var c in Colliders)
        {
            if (c.Body == this) { c.Body = null; c.ShapeIndex = -1; }
        }
        Shapes.Clear();
        ShapeColliders.Clear();
        FirstShape = null;
        FirstCollider = null;
        Colliders.Clear();
        UnwatchChain();
        if (!Removed && !_world.IsDisposed) _world.Remove(Jb);
        Removed = true;
    }
}
