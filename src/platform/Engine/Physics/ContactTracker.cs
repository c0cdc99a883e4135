/*
 * Turns the simulation's contact tests into enter, stay and exit calls on behaviours. BeginStep
 * must number the step first; during it the two Filter methods decide what may touch, and Record
 * notes each touching pair under a key made from the two collider ids. AfterStep then compares
 * each pair's last seen step with the current one, queues events, and delivers them through
 * Deliver and Call. Pairs move from _pool to _pairs and _byKey, then through _retired back to
 * _pool, so an event never refers to a pair already reused.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Countersteer.Engine;

/// <summary>
/// Follows which colliders touch from step to step and raises enter, stay and exit events after the step.
/// It is also the simulation's pair filter: layers, ignored pairs and triggers are decided here.
/// </summary>
internal sealed class ContactTracker : IBroadPhaseFilter, INarrowPhaseFilter
{
    private enum Phase { Enter, Stay, Exit }

    private readonly PhysicsWorld _physics;
    private readonly EngineHost _host;
    private readonly TriangleEdgeCollisionFilter _edges = new();
    private readonly List<ContactPair> _pairs = new();
    /// <summary>
    /// Holds the same pairs as _pairs, keyed by collider ids with the lower id in the upper 32
    /// bits; both must change together.
    /// </summary>
    private readonly Dictionary<long, ContactPair> _byKey = new();
    private readonly Stack<ContactPair> _pool = new();
    /// <summary>
    /// Pairs that have ended but may still be named by a queued event; AfterStep recycles them once
    /// delivery is over.
    /// </summary>
    private readonly List<ContactPair> _retired = new();
    private readonly List<(ContactPair pair, Phase phase)> _events = new();
    /// <summary>
    /// Shared by nested Call runs, each using only the part from its own start index.
    /// </summary>
    private readonly List<Behaviour> _receivers = new();
    private int _step;

    /// <summary>Pairs made up front: a world with this many touching pairs at once makes no new one.</summary>
    internal const int PooledPairs = 64;

    public ContactTracker(PhysicsWorld physics, EngineHost host)
    {
        _physics = physics;
        _host = host;
        _pairs.Capacity = _retired.Capacity = _events.Capacity = _receivers.Capacity = PooledPairs;
        _byKey.EnsureCapacity(PooledPairs);
        for (int i = 0; i < PooledPairs; i++) _pool.Push(new ContactPair());
        // The runtime sets up its comparer for the key type at the first lookup of the process: here, not at the first contact.
        _byKey.TryGetValue(0, out _);
    }

    /// <summary>
    /// Includes pairs kept silently while both sides are asleep or static.
    /// </summary>
    public int PairCount => _pairs.Count;

    /// <summary>
    /// Without a new number, pairs seen in the previous step would still count as touching in
    /// AfterStep.
    /// </summary>
    public void BeginStep() => _step++;

    // --- Filters, called by the simulation inside its step (single-threaded)

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // A shape without a collider has no owner to judge, so it is let through.
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
        return _physics.MayCollide(sa.Owner, sb.Owner);
    }

    /// <summary>
    /// Returning false stops the simulation from making a contact; triggers are therefore recorded
    /// first and then refused, which gives events without a physical response.
    /// </summary>
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is not IColliderShape sa || shapeB is not IColliderShape sb) return true;
        var ca = sa.Owner;
        var cb = sb.Owner;
        bool trigger = ca.isTrigger || cb.isTrigger;
        // The edge filter can reject a contact or change its values by reference, so it runs
        // before recording; triggers get no response and skip it.
        if (!trigger && !_edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        // Near contacts also arrive here with negative penetration. At -0.00005 the pair counts as
        // touching; at -0.01 it raises no event, yet a non-trigger contact still goes to the
        // solver.
        if (penetration >= -1e-4f) Record(ca, cb, shapeA, shapeB, trigger, pointA);
        return !trigger;
    }

    private void Record(Collider ca, Collider cb, RigidBodyShape sa, RigidBodyShape sb, bool trigger, in JVector point)
    {
        // Ordering by id gives one key whichever way round the simulation reports the pair. The
        // shapes swap too, so that sa stays with a and the relative velocity keeps its sign.
        if (ca.physicsId > cb.physicsId)
        {
            (ca, cb) = (cb, ca);
            (sa, sb) = (sb, sa);
        }
        // Ids 3 and 7 give 3 * 2^32 + 7 = 12884901895, in either order of arrival.
        long key = ((long)ca.physicsId << 32) | (uint)cb.physicsId;
        if (!_byKey.TryGetValue(key, out var pair))
        {
            pair = _pool.Count > 0 ? _pool.Pop() : new ContactPair();
            pair.a = ca;
            pair.b = cb;
            pair.trigger = trigger;
            pair.isNew = true;
            pair.dropped = false;
            // Steps are counted from 1, so 0 makes the block below run for a new or recycled pair.
            pair.seenStep = 0;
            _byKey.Add(key, pair);
            _pairs.Add(pair);
        }
        // A pair may be reported several times in a step, once for each pair of shapes; only the
        // first report clears the old arbiter keys and sets the velocity.
        if (pair.seenStep != _step)
        {
            pair.seenStep = _step;
            pair.arbiters.Clear();
            var p = J.V(point);
            pair.relativeVelocity = PointVelocity(sb.RigidBody, p) - PointVelocity(sa.RigidBody, p);
        }
        if (!trigger)
        {
            ulong ia = sa.ShapeId, ib = sb.ShapeId;
            // Smaller shape id first, so the key is the same for both orders; Fill looks the
            // arbiter up by it after the step.
            pair.arbiters.Add(ia < ib ? (ia, ib) : (ib, ia));
        }
    }

    private static Vector3 PointVelocity(RigidBody body, Vector3 point)
    {
        if (body.MotionType == MotionType.Static) return Vector3.Zero;
        // Linear velocity plus spin times arm: moving at (0,0,5), turning at (0,2,0), a point at
        // offset (1,0,0) moves at (0,0,3).
        return J.V(body.Velocity) + Vector3.Cross(J.V(body.AngularVelocity), point - J.V(body.Position));
    }

    // --- Bookkeeping

    /// <summary>Forgets every pair of a collider that left the world or changed kind; no exit is raised.</summary>
    public void Drop(Collider c)
    {
        if (_pairs.Count == 0) return;
        // Kept pairs slide down over removed ones in a single pass, which preserves their order; w
        // is the next free place.
        int w = 0;
        for (int r = 0; r < _pairs.Count; r++)
        {
            var p = _pairs[r];
            if (ReferenceEquals(p.a, c) || ReferenceEquals(p.b, c))
            {
                p.dropped = true;
                // The key is rebuilt from the ids, so both colliders must still have those they
                // were recorded with.
                _byKey.Remove(((long)p.a.physicsId << 32) | (uint)p.b.physicsId);
                _retired.Add(p);
                continue;
            }
            _pairs[w++] = p;
        }
        _pairs.RemoveRange(w, _pairs.Count - w);
    }

    /// <summary>Wakes the sleeping bodies touching a collider that moved, so their contact is tested again.</summary>
    public void WakePartners(Collider c)
    {
        foreach (var p in _pairs)
        {
            // A partner without a rigid body has nothing to wake.
            if (ReferenceEquals(p.a, c)) p.b.owner?.body?.SetActivationState(true);
            else if (ReferenceEquals(p.b, c)) p.a.owner?.body?.SetActivationState(true);
        }
    }

    public void Clear()
    {
        foreach (var p in _pairs) p.dropped = true;
        _pairs.Clear();
        _byKey.Clear();
        // Also ends a delivery under way, because AfterStep's loop rereads the count.
        _events.Clear();
    }

    /// <summary>
    /// False for a collider without a rigid body, so a sleeping box on a static floor counts as a
    /// pair with neither side awake.
    /// </summary>
    private static bool Awake(Collider c)
    {
        var body = c.owner?.body;
        return body is not null && body.IsActive;
    }

    /// <summary>Turns this step's detections into events and delivers them.</summary>
    public void AfterStep(World world)
    {
        _events.Clear();
        int w = 0;
        for (int r = 0; r < _pairs.Count; r++)
        {
            var p = _pairs[r];
            // In step 11, a pair seen in 11 enters or stays; one last seen in 10 exits if either
            // side is awake, otherwise it is kept without an event.
            if (p.seenStep == _step)
            {
                _events.Add((p, p.isNew ? Phase.Enter : Phase.Stay));
                p.isNew = false;
            }
            else if (!Awake(p.a) && !Awake(p.b))
            {
                // Neither side was simulated (asleep): the contact holds, silently.
            }
            else
            {
                _events.Add((p, Phase.Exit));
                _byKey.Remove(((long)p.a.physicsId << 32) | (uint)p.b.physicsId);
                // Not pooled yet: the exit event just queued still needs its colliders.
                _retired.Add(p);
                continue;
            }
            _pairs[w++] = p;
        }
        _pairs.RemoveRange(w, _pairs.Count - w);

        // Indexed rather than enumerated, since a handler may call Clear and empty the list during
        // the loop.
        for (int i = 0; i < _events.Count; i++)
        {
            var (pair, phase) = _events[i];
            // Set when an earlier handler dropped one of the colliders after this event was
            // queued.
            if (pair.dropped) continue;
            Deliver(world, pair, phase);
        }
        _events.Clear();

        foreach (var p in _retired)
        {
            p.dropped = true;
            // Pooled pairs must not keep colliders alive. A pair leaves _pairs when it is retired,
            // so it is pushed only once.
            p.a = p.b = null!;
            _pool.Push(p);
        }
        _retired.Clear();
    }

    // --- Delivery to behaviours on each collider's object and on its rigid body's object

    private void Deliver(World world, ContactPair pair, Phase phase)
    {
        Collider a = pair.a, b = pair.b;
        if (pair.trigger)
        {
            SendTrigger(a, b, phase);
            SendTrigger(b, a, phase);
            return;
        }
        // Receivers are looked for first, so contact data is gathered only for a side that will
        // use it. Side b sees the velocity negated.
        if (HasReceivers(a, phase)) SendCollision(a, Fill(world, pair.viewA, pair, a, b, pair.relativeVelocity), phase);
        if (HasReceivers(b, phase)) SendCollision(b, Fill(world, pair.viewB, pair, b, a, -pair.relativeVelocity), phase);
    }

    private static bool Wants(Behaviour b, Phase phase, bool trigger)
    {
        var ep = b.entryPoints;
        if (ep is null || !b.awoken || b.destroyed) return false;
        return trigger
            ? phase switch { Phase.Enter => ep.TriggerEnter, Phase.Stay => ep.TriggerStay, _ => ep.TriggerExit }
            : phase switch { Phase.Enter => ep.CollisionEnter, Phase.Stay => ep.CollisionStay, _ => ep.CollisionExit };
    }

    private static bool HasReceivers(GameObject go, Phase phase)
    {
        if (go.destroyed || !go.activeInHierarchyFlag) return false;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b && Wants(b, phase, false)) return true;
        return false;
    }

    private static bool HasReceivers(Collider c, Phase phase)
    {
        if (HasReceivers(c.gameObject, phase)) return true;
        var rb = c.attachedRigidbody;
        return rb is not null && !ReferenceEquals(rb.gameObject, c.gameObject) && HasReceivers(rb.gameObject, phase);
    }

    private void SendTrigger(Collider self, Collider other, Phase phase)
    {
        Call(self.gameObject, phase, true, other, null);
        var rb = self.attachedRigidbody;
        // A body on the collider's own object was already served by the first call; without this
        // test its behaviours would be called twice.
        if (rb is not null && !ReferenceEquals(rb.gameObject, self.gameObject)) Call(rb.gameObject, phase, true, other, null);
    }

    private void SendCollision(Collider self, Collision collision, Phase phase)
    {
        Call(self.gameObject, phase, false, null, collision);
        var rb = self.attachedRigidbody;
        if (rb is not null && !ReferenceEquals(rb.gameObject, self.gameObject)) Call(rb.gameObject, phase, false, null, collision);
    }

    private void Call(GameObject go, Phase phase, bool trigger, Collider? other, Collision? collision)
    {
        if (go.destroyed || !go.activeInHierarchyFlag) return;
        // Receivers are copied out before any runs, because a handler may add or remove
        // components. A nested call starts after the outer entries and trims back to there.
        int start = _receivers.Count;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b && Wants(b, phase, trigger)) _receivers.Add(b);
        for (int i = start; i < _receivers.Count; i++)
        {
            var b = _receivers[i];
            // Checked again for each receiver, as an earlier handler may have destroyed it or
            // deactivated the object.
            if (b.destroyed || !go.activeInHierarchyFlag) continue;
            try
            {
                if (trigger)
                {
                    if (phase == Phase.Enter) b.RunOnTriggerEnter(other!);
                    else if (phase == Phase.Stay) b.RunOnTriggerStay(other!);
                    else b.RunOnTriggerExit(other!);
                }
                else
                {
                    if (phase == Phase.Enter) b.RunOnCollisionEnter(collision!);
                    else if (phase == Phase.Stay) b.RunOnCollisionStay(collision!);
                    else b.RunOnCollisionExit(collision!);
                }
            }
            catch (Exception e)
            {
                // Gives names such as OnTriggerEnter; the exception is reported and the remaining
                // receivers still run.
                string what = (trigger ? "OnTrigger" : "OnCollision") + phase;
                _host.ReportException(e, $"{b.GetType().Name}.{what} on '{b.gameObject.path}'");
            }
        }
        _receivers.RemoveRange(start, _receivers.Count - start);
    }

    /// <summary>Fills the collision as <paramref name="self"/> sees it: normals point into self.</summary>
    private static Collision Fill(World world, Collision view, ContactPair pair, Collider self, Collider other, Vector3 relative)
    {
        view.Reset(other, relative);
        var selfBody = self.owner?.body ?? self.staticBody;
        foreach (var (k1, k2) in pair.arbiters)
        {
            // An arbiter that no longer exists is skipped, so an exit may carry no contact points.
            if (!world.GetArbiter(k1, k2, out var arbiter)) continue;
            ref var data = ref arbiter.Handle.Data;
            bool selfIsSecond = ReferenceEquals(arbiter.Body2, selfBody);
            var p1 = J.V(arbiter.Body1.Position);
            var p2 = J.V(arbiter.Body2.Position);
            for (int k = 0; k < 4; k++)
            {
                // Each low bit marks a slot in use: mask 0101 reads slots 0 and 2.
                if ((data.UsageMask & (1u << k)) == 0) continue;
                ref var c = ref Slot(ref data, k);
                var n = J.V(c.Normal);
                var onFirst = p1 + J.V(c.RelativePosition1);
                var onSecond = p2 + J.V(c.RelativePosition2);
                // The stored normal is taken as pointing from the first body to the second, so it
                // is flipped when self is the first.
                var towardSelf = selfIsSecond ? n : -n;
                // With normal (0,1,0), surface points at heights 1.00 and 0.98 give a point at
                // 0.99 and separation -0.02. Beyond the view's eight places, a contact adds only
                // its impulse.
                view.AddContact(new ContactPoint
                {
                    point = (onFirst + onSecond) * 0.5f,
                    normal = towardSelf,
                    separation = Vector3.Dot(onSecond - onFirst, n),
                    thisCollider = self,
                    otherCollider = other,
                }, towardSelf * c.Impulse);
            }
        }
        return view;
    }

    /// <summary>
    /// Returns a reference into the arbiter's data, so no contact is copied; k must be 0 to 3.
    /// </summary>
    private static ref ContactData.Contact Slot(ref ContactData data, int k)
    {
        switch (k)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }
}
