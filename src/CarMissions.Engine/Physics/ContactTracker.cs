using System.Numerics;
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

    // Every pair the tracker knows, by key: the touches that go on (held) and this step's candidates, each in
    // one slot of _slots; a held pair met again costs one lookup and a stamp. Candidates that do not become
    // touches are dropped at the end of their step.
    private readonly Dictionary<ulong, int> _pairs = new(PairKeyComparer.Instance);
    private readonly List<Pair> _slots = [];
    private readonly Stack<int> _free = new();
    private readonly List<int> _candidates = [];
    private long _stepIndex;
    private readonly List<Touch> _begun = [];
    private readonly List<int> _ended = [];

    private struct Pair
    {
        public Touch Touch;
        public bool Held;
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
        if (!Resolve(shapeA, out var ca, out var ba, out var partyA, out var triggerA) ||
            !Resolve(shapeB, out var cb, out var bb, out var partyB, out var triggerB))
        {
            return true;
        }
        var trigger = triggerA || triggerB;
        if (penetration >= -StayGap && ba is not null && bb is not null)
        {
            var swap = partyA > partyB;
            var key = swap ? Key(partyB, partyA) : Key(partyA, partyB);
            // The stamp this step's end gives the pairs it saw.
            var stamp = _stepIndex + 1;
            ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out var known);
            if (!known)
            {
                slot = _free.Count > 0 ? _free.Pop() : _slots.Count;
                if (slot == _slots.Count) _slots.Add(default);
            }
            ref var pair = ref CollectionsMarshal.AsSpan(_slots)[slot];
            if (known && pair.Held)
            {
                // A touch going on: only that it was seen matters.
                if (pair.LastSeen != stamp)
                {
                    pair.LastSeen = stamp;
                    CountSeen(ba, stamp);
                    if (bb != ba) CountSeen(bb, stamp);
                }
                return !trigger;
            }
            ref var t = ref pair.Touch;
            var first = !known;
            if (first)
            {
                pair.Held = false;
                pair.LastSeen = stamp;
                _candidates.Add(slot);
            }
            // Ties go to the lower shape pair, so the kept point does not depend on the order of the calls.
            if (first || penetration > t.Penetration || (penetration == t.Penetration && IsLowerPair(ca, cb, swap, t)))
            {
                var n = normal.ToN();
                if (first)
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

    // The collider behind a shape, its body and its party. A body's first shape has them at hand, so a
    // brick or a house costs the narrow phase no walk through its colliders.
    private bool Resolve(RigidBodyShape shape, out Collider collider, out PhysicsBody? body, out int party, out bool trigger)
    {
        if (shape.RigidBody?.Tag is PhysicsBody { Removed: false } b && ReferenceEquals(b.FirstShape, shape))
        {
            collider = b.FirstCollider!;
            body = b;
            party = b.FirstParty;
            trigger = b.FirstIsTrigger;
            return true;
        }
        if (!physics.TryGetCollider(shape, out collider))
        {
            body = null;
            party = 0;
            trigger = false;
            return false;
        }
        body = collider.Body;
        trigger = collider.IsTrigger;
        party = body is null ? 0 : trigger ? TriggerParty(body.PartyId, collider.ShapeIndex) : body.PartyId;
        return true;
    }

    // Triggers are parties of their own, so a trigger on a moving body still reports each body it meets.
    internal static int TriggerParty(int bodyParty, int shapeIndex) => -(bodyParty * 64 + Math.Min(shapeIndex, 63)) - 1;

    private static ulong Key(int a, int b) => ((ulong)(uint)a << 32) | (uint)b;

    // A ulong's own hash is its two halves xor-ed, and neighbouring parties (a brick on the next brick)
    // all land in the same few buckets; mixed, a lookup stays one probe.
    private sealed class PairKeyComparer : IEqualityComparer<ulong>
    {
        public static readonly PairKeyComparer Instance = new();
        public bool Equals(ulong x, ulong y) => x == y;
        public int GetHashCode(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> 32);
    }

    public void BeginStep()
    {
        // Left over only if a step never ended; a stale candidate would otherwise never become a touch.
        foreach (var slot in _candidates) Drop(slot);
        _candidates.Clear();
    }

    public void EndStep(ReadOnlySpan<Jitter2.Dynamics.RigidBody> awake, List<PhysicsBody> kinematic)
    {
        _stepIndex++;
        var firstNew = _begun.Count;
        // Pairs first met in this step, in the order met: close enough, they begin a touch; the rest are dropped.
        foreach (var slot in _candidates)
        {
            ref var pair = ref CollectionsMarshal.AsSpan(_slots)[slot];
            ref readonly var seen = ref pair.Touch;
            if (seen.Penetration >= -EnterGap)
            {
                pair.Held = true;
                seen.BodyA.TouchSlots.Add(slot);
                CountSeen(seen.BodyA, _stepIndex);
                if (seen.BodyB != seen.BodyA)
                {
                    seen.BodyB.TouchSlots.Add(slot);
                    CountSeen(seen.BodyB, _stepIndex);
                }
                _begun.Add(seen);
            }
            else
            {
                Drop(slot);
            }
        }
        _candidates.Clear();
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
        foreach (var slot in _ended) End(slot);
        _ended.Clear();
    }

    private static void CountSeen(PhysicsBody body, long stamp)
    {
        if (body.SeenStep != stamp)
        {
            body.SeenStep = stamp;
            body.SeenCount = 0;
        }
        body.SeenCount++;
    }

    private void CheckEnded(PhysicsBody body)
    {
        // Every touch seen again in this step (a body resting in a stack, a car on the road): none ends.
        if (body.SeenStep == _stepIndex && body.SeenCount == body.TouchSlots.Count) return;
        var slots = CollectionsMarshal.AsSpan(_slots);
        foreach (var slot in body.TouchSlots)
        {
            ref readonly var pair = ref slots[slot];
            // Seen in this step: the narrow phase stamped it.
            if (pair.LastSeen == _stepIndex) continue;
            ref readonly var t = ref pair.Touch;
            var awake = (t.BodyA.IsDynamic && t.BodyA.IsAwake) || (t.BodyB.IsDynamic && t.BodyB.IsAwake) ||
                        t.BodyA.Kind == BodyKind.Kinematic || t.BodyB.Kind == BodyKind.Kinematic;
            if (t.BodyA.Removed || t.BodyB.Removed || (awake && _stepIndex - pair.LastSeen >= ApartSteps)) _ended.Add(slot);
        }
    }

    private void End(int slot)
    {
        ref var pair = ref CollectionsMarshal.AsSpan(_slots)[slot];
        // Listed twice (both parties awake): the first call ended it.
        if (!pair.Held) return;
        pair.Touch.BodyA.TouchSlots.Remove(slot);
        pair.Touch.BodyB.TouchSlots.Remove(slot);
        Drop(slot);
    }

    private void Drop(int slot)
    {
        ref var pair = ref CollectionsMarshal.AsSpan(_slots)[slot];
        _pairs.Remove(pair.Touch.Key);
        pair = default;
        _free.Push(slot);
    }

    /// <summary>Drops every touch of a body leaving the world; coming back counts as a new touch.</summary>
    public void Forget(PhysicsBody body)
    {
        _ended.AddRange(body.TouchSlots);
        foreach (var slot in _ended) End(slot);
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
