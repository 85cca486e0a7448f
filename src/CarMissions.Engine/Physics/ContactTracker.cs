using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CarMissions.Engine;

/// <summary>
/// Turns the narrow phase's per-step touches into begin events. Solid touches count once per pair of
/// bodies, trigger overlaps once per trigger and body; a pair that keeps touching (or sleeps touching)
/// raises nothing more until it has been apart for a few steps.
/// </summary>
internal sealed class ContactTracker(PhysicsSystem physics) : INarrowPhaseFilter
{
    // A new touch needs the shapes (nearly) overlapping; speculative contacts further apart do not count.
    private const float EnterGap = 0.01f;
    // An existing touch holds while the gap stays this small, so resting bodies do not flicker.
    private const float StayGap = 0.05f;

    // A pair must stay apart this many steps before touching again counts as a new touch; a car shoving
    // another loses and regains contact every few steps, and that is one crash, not ten.
    private const int ApartSteps = 8;

    // This step's touches, one per pair in the order first met, and where each pair's is in that list.
    private readonly List<Touch> _step = [];
    private readonly Dictionary<ulong, int> _stepSlot = new(PairKeyComparer.Instance);
    private long _stepIndex;
    // What a touch that goes on needs: its parties and when it was last seen. The full record of a step's
    // touch stays in _step and, for a begin, in _begun; this stays small, so a step's pass over it is cheap.
    private readonly Dictionary<ulong, Held> _touching = new(PairKeyComparer.Instance);
    private readonly List<Touch> _begun = [];
    private readonly List<ulong> _ended = [];

    private struct Held
    {
        public PhysicsBody BodyA;
        public PhysicsBody BodyB;
        public long LastSeen;
    }

    private struct Touch
    {
        public Collider A;
        public Collider B;
        public PhysicsBody BodyA;
        public PhysicsBody BodyB;
        public Vector3 Point;
        public Vector3 Normal; // from A towards B
        public Vector3 VelocityA;
        public Vector3 VelocityB;
        public float Penetration;
        public bool Trigger;
        public ulong Key;
    }

    private static bool IsLowerPair(Collider ca, Collider cb, bool swap, in Touch kept)
    {
        var (a, b) = swap ? (cb.ShapeIndex, ca.ShapeIndex) : (ca.ShapeIndex, cb.ShapeIndex);
        return a != kept.A.ShapeIndex ? a < kept.A.ShapeIndex : b < kept.B.ShapeIndex;
    }

    private static readonly IComparer<Touch> ByKey = Comparer<Touch>.Create((x, y) => x.Key.CompareTo(y.Key));

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (!physics.TryGetCollider(shapeA, out var ca) || !physics.TryGetCollider(shapeB, out var cb)) return true;
        var trigger = ca.IsTrigger || cb.IsTrigger;
        if (penetration >= -StayGap && ca.Body is { } ba && cb.Body is { } bb)
        {
            var partyA = ca.IsTrigger ? TriggerParty(ca) : ba.PartyId;
            var partyB = cb.IsTrigger ? TriggerParty(cb) : bb.PartyId;
            var swap = partyA > partyB;
            var key = swap ? Key(partyB, partyA) : Key(partyA, partyB);
            // Written in place: one lookup for the pair, and no copy of the record.
            ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_stepSlot, key, out var had);
            if (!had)
            {
                slot = _step.Count;
                _step.Add(default);
            }
            ref var t = ref CollectionsMarshal.AsSpan(_step)[slot];
            // Ties go to the lower shape pair, so the kept point does not depend on the order of the calls.
            if (!had || penetration > t.Penetration || (penetration == t.Penetration && IsLowerPair(ca, cb, swap, t)))
            {
                var n = normal.ToN();
                if (!had)
                {
                    // The velocities from before the solver touched them in this step, from the pair's first shapes.
                    t.VelocityA = swap ? bb.Velocity : ba.Velocity;
                    t.VelocityB = swap ? ba.Velocity : bb.Velocity;
                    t.Key = key;
                }
                if (swap)
                {
                    t.A = cb;
                    t.B = ca;
                    t.BodyA = bb;
                    t.BodyB = ba;
                    t.Normal = -n;
                }
                else
                {
                    t.A = ca;
                    t.B = cb;
                    t.BodyA = ba;
                    t.BodyB = bb;
                    t.Normal = n;
                }
                t.Point = (pointA.ToN() + pointB.ToN()) * 0.5f;
                t.Penetration = penetration;
                t.Trigger = trigger;
            }
        }
        return !trigger;
    }

    // Triggers are parties of their own, so a trigger on a moving body still reports each body it meets.
    private static int TriggerParty(Collider c) => -(c.Body!.PartyId * 64 + Math.Min(c.ShapeIndex, 63)) - 1;

    private static ulong Key(int a, int b) => ((ulong)(uint)a << 32) | (uint)b;

    // A ulong's own hash is its two halves xor-ed, and neighbouring parties (a brick on the next brick)
    // all land in the same few buckets; mixed, a lookup stays one probe. Enumeration order is the
    // dictionary's insertion order either way, so the hash never changes what is delivered when.
    private sealed class PairKeyComparer : IEqualityComparer<ulong>
    {
        public static readonly PairKeyComparer Instance = new();
        public bool Equals(ulong x, ulong y) => x == y;
        public int GetHashCode(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> 32);
    }

    public void BeginStep()
    {
        _step.Clear();
        _stepSlot.Clear();
    }

    public void EndStep(ReadOnlySpan<Jitter2.Dynamics.RigidBody> awake, List<PhysicsBody> kinematic)
    {
        _stepIndex++;
        var firstNew = _begun.Count;
        foreach (ref readonly var seen in CollectionsMarshal.AsSpan(_step))
        {
            var key = seen.Key;
            ref var kept = ref CollectionsMarshal.GetValueRefOrNullRef(_touching, key);
            if (!Unsafe.IsNullRef(ref kept))
            {
                kept.LastSeen = _stepIndex;
                CountSeen(kept.BodyA);
                if (kept.BodyB != kept.BodyA) CountSeen(kept.BodyB);
            }
            else if (seen.Penetration >= -EnterGap)
            {
                _touching.Add(key, new Held { BodyA = seen.BodyA, BodyB = seen.BodyB, LastSeen = _stepIndex });
                seen.BodyA.TouchKeys.Add(key);
                CountSeen(seen.BodyA);
                if (seen.BodyB != seen.BodyA)
                {
                    seen.BodyB.TouchKeys.Add(key);
                    CountSeen(seen.BodyB);
                }
                _begun.Add(seen);
            }
        }
        // The narrow phase meets pairs in an order that changes from process to process (its pair set is
        // hashed with a per-process seed); touches that begin in one step go out in party order instead.
        if (_begun.Count - firstNew > 1) _begun.Sort(firstNew, _begun.Count - firstNew, ByKey);
        // Pairs that were not tested because both sides sleep (or cannot move) are still touching, so only
        // the touches of awake and kinematic bodies can end; a pair of two of them is looked at twice, harmlessly.
        foreach (var jb in awake)
        {
            if (jb.Tag is PhysicsBody b) CheckEnded(b);
        }
        foreach (var b in kinematic) CheckEnded(b);
        foreach (var key in _ended) End(key);
        _ended.Clear();
    }

    private void CountSeen(PhysicsBody body)
    {
        if (body.SeenStep != _stepIndex)
        {
            body.SeenStep = _stepIndex;
            body.SeenCount = 0;
        }
        body.SeenCount++;
    }

    private void CheckEnded(PhysicsBody body)
    {
        // Every touch seen again in this step (a body resting in a stack, a car on the road): none ends.
        if (body.SeenStep == _stepIndex && body.SeenCount == body.TouchKeys.Count) return;
        foreach (var key in body.TouchKeys)
        {
            ref var t = ref CollectionsMarshal.GetValueRefOrNullRef(_touching, key);
            // Seen in this step: the loop above stamped it (a cheaper test than looking it up again).
            if (t.LastSeen == _stepIndex) continue;
            var awake = (t.BodyA.IsDynamic && t.BodyA.IsAwake) || (t.BodyB.IsDynamic && t.BodyB.IsAwake) ||
                        t.BodyA.Kind == BodyKind.Kinematic || t.BodyB.Kind == BodyKind.Kinematic;
            if (t.BodyA.Removed || t.BodyB.Removed || (awake && _stepIndex - t.LastSeen >= ApartSteps)) _ended.Add(key);
        }
    }

    private void End(ulong key)
    {
        if (!_touching.Remove(key, out var t)) return;
        t.BodyA.TouchKeys.Remove(key);
        t.BodyB.TouchKeys.Remove(key);
    }

    /// <summary>Drops every touch of a body leaving the world; coming back counts as a new touch.</summary>
    public void Forget(PhysicsBody body)
    {
        _ended.AddRange(body.TouchKeys);
        foreach (var key in _ended) End(key);
        _ended.Clear();
        _begun.RemoveAll(t => t.BodyA == body || t.BodyB == body);
    }

    /// <summary>Sends the touches that began during the steps to both parties, trigger side first.</summary>
    public void Deliver(GameEngine engine)
    {
        if (_begun.Count == 0) return;
        var list = _begun.ToArray();
        _begun.Clear();
        foreach (var t in list)
        {
            if (t.Trigger)
            {
                var (trigger, other) = t.A.IsTrigger ? (t.A, t.B) : (t.B, t.A);
                SendTrigger(engine, trigger, other);
                SendTrigger(engine, other, trigger);
            }
            else
            {
                SendCollision(engine, t.A, new Collision(t.B, t.Point, -t.Normal, t.VelocityA - t.VelocityB));
                SendCollision(engine, t.B, new Collision(t.A, t.Point, t.Normal, t.VelocityB - t.VelocityA));
            }
        }
    }

    private static void SendTrigger(GameEngine engine, Collider receiver, Collider other)
    {
        if (receiver.Owner is not { } obj) return;
        engine.DeliverTrigger(obj, other);
        var rbObj = receiver.Body?.Owner;
        if (rbObj is not null && rbObj != obj) engine.DeliverTrigger(rbObj, other);
    }

    private static void SendCollision(GameEngine engine, Collider receiver, Collision c)
    {
        if (receiver.Owner is not { } obj) return;
        engine.DeliverCollision(obj, c);
        var rbObj = receiver.Body?.Owner;
        if (rbObj is not null && rbObj != obj) engine.DeliverCollision(rbObj, c);
    }
}
