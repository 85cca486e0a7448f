using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace CarMissions.Engine;

/// <summary>
/// The physics world of an engine (Jitter2 underneath): fixed-rate steps from an accumulator in game time,
/// with a cap per frame so a stall never makes bodies jump. Contacts found during the steps are delivered
/// afterwards on the main thread, to both parties: a trigger contact when an overlap begins, a collision
/// contact when a solid touch begins.
/// </summary>
public partial class PhysicsSystem : IDisposable
{
    private readonly World _world;
    private readonly Dictionary<SceneObject, PhysicsBody> _bodies = [];
    private readonly List<PhysicsBody> _bodyList = [];
    private readonly HashSet<Collider> _enabled = [];
    private readonly List<Collider> _dirty = [];
    private readonly HashSet<Collider> _dirtySet = [];
    private readonly ContactTracker _contacts;
    // The step's short lists: bodies the game moved, rigid bodies with forces waiting, bodies to write back
    // after the steps, kinematic bodies. Sleeping and static bodies are in none of them and cost nothing.
    private readonly List<PhysicsBody> _moved = [];
    private readonly List<Rigidbody> _pending = [];
    private readonly List<PhysicsBody> _toPush = [];
    private readonly List<PhysicsBody> _kinematic = [];
    private readonly List<PhysicsBody> _blownUp = [];
    private PhysicsBody? _pushing;
    private float _accumulator;
    private int _nextPartyId = 1;
    private bool _disposed;

    internal PhysicsSystem(GameEngine engine)
    {
        Engine = engine;
        _world = new World
        {
            SubstepCount = 2,
            SolverIterations = (8, 4),
            AllowDeactivation = true,
            // Contacts solved in a repeatable order: the same inputs give the same crash every run.
            SolveMode = SolveMode.Deterministic,
        };
        _contacts = new ContactTracker(this);
        _world.NarrowPhaseFilter = _contacts;
    }

    public GameEngine Engine { get; }

    public float FixedStep { get; set; } = 1f / 60f;
    public int MaxStepsPerFrame { get; set; } = 5;

    public Vector3 Gravity
    {
        get => _world.Gravity.ToN();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Fixed steps taken since the engine started.</summary>
    public long StepCount { get; private set; }

    /// <summary>Bodies in the world (static ones included).</summary>
    public int BodyCount => _bodyList.Count;

    /// <summary>Dynamic bodies currently simulated (not asleep).</summary>
    public int AwakeBodyCount
    {
        get
        {
            var n = 0;
            foreach (var jb in _world.RigidBodies.Active)
            {
                if (jb.Tag is PhysicsBody { IsDynamic: true }) n++;
            }
            return n;
        }
    }

    /// <summary>
    /// Runs on the main thread before every fixed step with the step length; the place for forces that must
    /// be applied step by step (a car's springs and tyres). Listeners run in the order they subscribed.
    /// </summary>
    public event Action<float>? BeforeStep;

    /// <summary>Steps the world for <paramref name="gameDeltaTime"/> and then delivers the contacts it collected.</summary>
    internal virtual void Advance(float gameDeltaTime)
    {
        if (_disposed) return;
        if (gameDeltaTime <= 0f) return;
        _accumulator += gameDeltaTime;
        var steps = 0;
        // A little slack so 1/60 s frames never drift into skipped or doubled steps.
        while (_accumulator >= FixedStep * 0.999f && steps < MaxStepsPerFrame)
        {
            _accumulator -= FixedStep;
            StepOnce();
            steps++;
        }
        if (steps == MaxStepsPerFrame && _accumulator > FixedStep) _accumulator = 0f;
        if (_accumulator < 0f) _accumulator = 0f;
        if (steps > 0) AfterSteps();
    }

    /// <summary>Takes one fixed step now and delivers its contacts (tools and tests).</summary>
    public void Step()
    {
        if (_disposed) return;
        StepOnce();
        AfterSteps();
    }

    private int _recoveries;

    private void StepOnce()
    {
        Sync();
        var dt = FixedStep;
        PullMoved();
        ApplyPending(dt);
        BeforeStep?.Invoke(dt);
        Sync();
        _contacts.BeginStep();
        // Bodies awake before the step or after it are the ones it can have moved (one may fall asleep in it).
        ListAwakeForPush();
        _world.Step(dt, multiThread: false);
        ListAwakeForPush();
        RecoverBlownUp();
        _contacts.EndStep(_world.RigidBodies.Active, _kinematic);
        StepCount++;
    }

    /// <summary>A transform a body hangs from changed: its pose is read at the next step.</summary>
    internal void MarkMoved(PhysicsBody b)
    {
        // Writing a body's own pose back is not a move; a body hanging from it still moved.
        if (b.MoveListed || b == _pushing) return;
        b.MoveListed = true;
        _moved.Add(b);
    }

    private void PullMoved()
    {
        if (_moved.Count == 0) return;
        // In the order the bodies were made, as the game's loops see them.
        if (_moved.Count > 1) _moved.Sort(ByParty);
        foreach (var b in _moved)
        {
            b.MoveListed = false;
            if (b.Removed) continue;
            b.PullTransform();
            if (b.Kind != BodyKind.Static) ListForPush(b);
        }
        _moved.Clear();
    }

    private bool AllAwakeFinite()
    {
        foreach (ref readonly var d in _world.RawData.ActiveRigidBodies)
        {
            var p = d.Position;
            var q = d.Orientation;
            var v = d.Velocity;
            var w = d.AngularVelocity;
            if (!float.IsFinite(p.X + p.Y + p.Z) || !float.IsFinite(q.X + q.Y + q.Z + q.W) ||
                !float.IsFinite(v.X + v.Y + v.Z) || !float.IsFinite(w.X + w.Y + w.Z))
            {
                return false;
            }
        }
        return true;
    }

    private static readonly Comparison<PhysicsBody> ByParty = (x, y) => x.PartyId.CompareTo(y.PartyId);

    /// <summary>A rigid body was given a force or impulse; it is applied at the next step it is in the world for.</summary>
    internal void NotePending(Rigidbody rb)
    {
        if (_disposed || rb.PendingListed) return;
        rb.PendingListed = true;
        _pending.Add(rb);
    }

    private void ApplyPending(float dt)
    {
        if (_pending.Count == 0) return;
        var kept = 0;
        for (var i = 0; i < _pending.Count; i++)
        {
            var rb = _pending[i];
            if (rb.Body is { Removed: false } b && b.Rigidbody == rb)
            {
                rb.PendingListed = false;
                ApplyPending(b, rb, dt);
            }
            else if (rb.Owner is { IsDestroyed: false })
            {
                // Not in the world yet: its forces wait for it, as they always did.
                _pending[kept++] = rb;
            }
            else
            {
                rb.PendingListed = false;
            }
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
    }

    private void ListAwakeForPush()
    {
        foreach (var jb in _world.RigidBodies.Active)
        {
            if (jb.Tag is PhysicsBody b) ListForPush(b);
        }
    }

    private void ListForPush(PhysicsBody b)
    {
        if (b.PushListed) return;
        b.PushListed = true;
        _toPush.Add(b);
    }

    private void RecoverBlownUp()
    {
        // Everything the step moved is awake after it (a body blown up cannot have come to rest); read
        // straight from the world's packed data, the check costs next to nothing when all is well.
        if (AllAwakeFinite()) return;
        // Only what the step simulated can have blown up in it; a pulled body is listed with those.
        foreach (var b in _toPush)
        {
            // Static bodies are not moved by the step, so they cannot have blown up in it.
            if (b.Removed || b.Kind == BodyKind.Static) continue;
            if (b.RecoverIfNotFinite()) _blownUp.Add(b);
        }
        if (_blownUp.Count == 0) return;
        _blownUp.Sort(ByParty);
        foreach (var b in _blownUp)
        {
            if (_recoveries++ < 5) Engine.Log.Warning($"Physics: {b.Owner.Name} left the simulation and was put back at rest");
        }
        _blownUp.Clear();
    }

    private static void ApplyPending(PhysicsBody b, Rigidbody rb, float dt)
    {
        if (rb.PendingForce == Vector3.Zero && rb.PendingImpulse == Vector3.Zero && rb.PendingAngularImpulse == Vector3.Zero &&
            rb.PendingPointImpulses.Count == 0)
        {
            return;
        }
        if (b.IsDynamic)
        {
            var com = b.CenterOfMassWorld;
            var linear = rb.PendingForce * dt + rb.PendingImpulse;
            if (linear != Vector3.Zero) b.ApplyImpulse(linear, com, wake: true);
            foreach (var (impulse, point) in rb.PendingPointImpulses) b.ApplyImpulse(impulse, point, wake: true);
            if (rb.PendingAngularImpulse != Vector3.Zero)
            {
                // An angular impulse as a couple of two opposite impulses about the centre of mass.
                var axis = rb.PendingAngularImpulse;
                var perp = Vector3.Normalize(MathF.Abs(axis.X) < 0.9f ? Vector3.Cross(axis, Vector3.UnitX) : Vector3.Cross(axis, Vector3.UnitY));
                var force = Vector3.Cross(Vector3.Normalize(axis), perp) * (axis.Length() * 0.5f);
                b.ApplyImpulse(force, com + perp, wake: true);
                b.ApplyImpulse(-force, com - perp, wake: true);
            }
        }
        rb.PendingForce = rb.PendingImpulse = rb.PendingAngularImpulse = Vector3.Zero;
        rb.PendingPointImpulses.Clear();
    }

    private void AfterSteps()
    {
        // In the order the bodies were made: a body hanging from another is written after it, as always.
        // Most of the world awake: walking the body list in order is cheaper than sorting the short one.
        if (_toPush.Count * 4 > _bodyList.Count)
        {
            foreach (var b in _bodyList)
            {
                if (b.PushListed) Push(b);
            }
        }
        else
        {
            if (_toPush.Count > 1) _toPush.Sort(ByParty);
            foreach (var b in _toPush) Push(b);
        }
        foreach (var b in _toPush) b.PushListed = false;
        _pushing = null;
        _toPush.Clear();
        _contacts.Deliver(Engine);
    }

    private void Push(PhysicsBody b)
    {
        if (!b.IsDynamic || b.Removed) return;
        _pushing = b;
        b.PushTransform();
    }

    // ---- ray casts -----------------------------------------------------------------------

    /// <summary>
    /// The nearest solid collider along a ray within <paramref name="maxDistance"/>; triggers are not hit,
    /// nor anything in <paramref name="ignore"/> and its children (a car casting from inside itself).
    /// A ray starting inside a collider hits it at distance 0 with the normal facing back along the ray.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, SceneObject? ignore = null)
    {
        hit = default;
        if (_disposed || direction.LengthSquared() < 1e-12f || maxDistance <= 0f) return false;
        Sync();
        var dir = Vector3.Normalize(direction);
        // One filter for every cast (a car casts several a step); the tree never calls back into a cast.
        _rayFilter ??= RayFilter;
        _rayIgnore = ignore;
        bool found;
        Jitter2.Collision.IDynamicTreeProxy? proxy;
        Jitter2.LinearMath.JVector normal;
        float lambda;
        try
        {
            found = _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayFilter, null, out proxy, out normal, out lambda);
        }
        finally
        {
            _rayIgnore = null;
        }
        if (!found) return false;
        if (proxy is not RigidBodyShape shape || !TryGetCollider(shape, out var collider)) return false;
        // A ray that starts inside a shape hits at once and has no surface normal: face it back along the ray.
        var n = normal.ToN();
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
        hit = new RaycastHit(origin + dir * lambda, n, lambda, collider);
        return true;
    }

    private DynamicTree.RayCastFilterPre? _rayFilter;
    private SceneObject? _rayIgnore;

    private bool RayFilter(Jitter2.Collision.IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || !TryGetCollider(s, out var c)) return false;
        if (c.IsTrigger) return false;
        return _rayIgnore is null || !IsInside(c.Owner, _rayIgnore);
    }

    private static bool IsInside(SceneObject? obj, SceneObject root)
    {
        for (var t = obj?.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject == root) return true;
        }
        return false;
    }

    // ---- bodies come and go with their components ------------------------------------------

    internal void Register(Collider c)
    {
        if (_disposed) return;
        _enabled.Add(c);
        MarkDirty(c);
    }

    internal void Unregister(Collider c)
    {
        if (_disposed) return;
        _enabled.Remove(c);
        MarkDirty(c);
        // A disabled collider leaves at once, so a ray cast or step this frame no longer meets it.
        Sync();
    }

    internal void Register(Rigidbody rb)
    {
        if (_disposed) return;
        MarkDirty(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (_disposed) return;
        MarkDirty(rb);
        Sync();
    }

    internal void MarkDirty(Collider c)
    {
        if (_dirtySet.Add(c)) _dirty.Add(c);
    }

    internal void MarkDirty(Rigidbody rb)
    {
        if (rb.Owner is not { } o) return;
        foreach (var c in o.GetComponentsInChildren<Collider>(includeInactive: true)) MarkDirty(c);
        if (rb.Body is { } b)
        {
            foreach (var c in b.Colliders) MarkDirty(c);
        }
    }

    /// <summary>Puts every changed collider into the body it now belongs to and rebuilds those bodies.</summary>
    private void Sync()
    {
        if (_dirty.Count == 0) return;
        var dirty = _dirty.ToArray();
        _dirty.Clear();
        _dirtySet.Clear();
        var touched = new List<PhysicsBody>();
        var touchedSet = new HashSet<PhysicsBody>();
        var removed = false;
        foreach (var c in dirty)
        {
            var old = c.Body;
            if (old is not null)
            {
                old.Colliders.Remove(c);
                c.Body = null;
                if (touchedSet.Add(old)) touched.Add(old);
            }
            if (!_enabled.Contains(c) || c.Owner is not { } obj || obj.IsDestroyed) continue;
            var rb = FindRigidbody(obj);
            var ownerObj = rb?.Owner ?? obj;
            if (!_bodies.TryGetValue(ownerObj, out var body))
            {
                body = new PhysicsBody(_world, this, ownerObj, _nextPartyId++, FixedStep);
                _bodies[ownerObj] = body;
                _bodyList.Add(body);
                body.Rigidbody = rb;
                if (rb is not null)
                {
                    body.Velocity = rb.StoredVelocity;
                    body.AngularVelocity = rb.StoredAngularVelocity;
                }
            }
            body.Colliders.Add(c);
            c.Body = body;
            if (touchedSet.Add(body)) touched.Add(body);
        }
        foreach (var body in touched)
        {
            var previous = body.Rigidbody;
            body.Rigidbody = FindRigidbody(body.Owner) is { } rb && rb.Owner == body.Owner ? rb : null;
            if (previous is not null && previous != body.Rigidbody && previous.Body == body) previous.Body = null;
            if (body.Rigidbody is { } r) r.Body = body;
            if (body.Colliders.Count == 0)
            {
                RemoveBody(body);
                removed = true;
                continue;
            }
            var v = body.Velocity;
            var w = body.AngularVelocity;
            body.Rebuild();
            if (body.Kind != BodyKind.Static)
            {
                body.Velocity = v;
                body.AngularVelocity = w;
                ListForPush(body);
            }
            var kinematic = _kinematic.Contains(body);
            if (body.Kind == BodyKind.Kinematic && !kinematic) _kinematic.Add(body);
            else if (body.Kind != BodyKind.Kinematic && kinematic) _kinematic.Remove(body);
        }
        // Removed bodies leave the list in one pass that keeps its order: removing each at once searched
        // the whole list, and an unload removes hundreds of bodies in one sync.
        if (removed) _bodyList.RemoveAll(IsRemoved);
    }

    private static readonly Predicate<PhysicsBody> IsRemoved = static b => b.Removed;

    private static Rigidbody? FindRigidbody(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            // The component list itself, not a query over it: a scene load asks this of every collider.
            foreach (var c in t.SceneObject.Components)
            {
                if (c is Rigidbody rb && rb.Stage != LifeStage.Destroyed && rb.IsActiveAndEnabled && !rb.Stage.IsUncreated()) return rb;
            }
        }
        return null;
    }

    private void RemoveBody(PhysicsBody body)
    {
        if (body.Rigidbody is { } rb && rb.Body == body) rb.Body = null;
        _contacts.Forget(body);
        body.Remove();
        _bodies.Remove(body.Owner);
        _kinematic.Remove(body);
    }

    /// <summary>The collider a shape of ours was made from: through its body, not a dictionary (the narrow phase asks for every contact).</summary>
    internal bool TryGetCollider(RigidBodyShape shape, out Collider collider)
    {
        if (shape.RigidBody?.Tag is PhysicsBody { Removed: false } b)
        {
            if (ReferenceEquals(b.FirstShape, shape))
            {
                collider = b.FirstCollider!;
                return true;
            }
            var shapes = b.Shapes;
            for (var i = 0; i < shapes.Count; i++)
            {
                if (ReferenceEquals(shapes[i], shape))
                {
                    collider = b.ShapeColliders[i];
                    return true;
                }
            }
        }
        collider = null!;
        return false;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
        GC.SuppressFinalize(this);
    }
}
