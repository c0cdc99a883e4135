/*
 * Runs casts and overlaps through the simulation's dynamic tree and turns the results into
 * RaycastHit values or colliders. The world-wide queries check their input, then call BeginQuery,
 * which flushes pending scene changes and stores the filter settings that AcceptProxy reads for
 * each proxy. Those settings and the result lists are shared fields, so one query must finish
 * before the next begins. RaycastCollider goes straight to one collider's shapes and uses none of
 * the filters.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Countersteer.Engine;

/// <summary>
/// Ray casts, sphere casts and overlaps against the simulation. Colliders the cast starts inside are passed over,
/// an empty layer mask hits nothing, and triggers are seen only when asked for.
/// </summary>
internal sealed class PhysicsQueries
{
    // Longest cast the simulation is asked for; "infinite" casts are clipped to it.
    private const float MaxCastDistance = 1e6f;

    /// <summary>
    /// The filter delegates are made once in the constructor, so a query allocates none.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private readonly List<IDynamicTreeProxy> _candidates = new();
    /// <summary>
    /// Handed out directly as results and cleared by the next query of the same kind; callers who
    /// keep results must copy them.
    /// </summary>
    private readonly List<RaycastHit> _hits = new();
    private readonly List<Collider> _overlaps = new();
    private readonly PhysicsWorld _physics;
    private int _queryMask;
    private bool _queryTriggers;
    private Rigidbody? _queryIgnore;

    public PhysicsQueries(PhysicsWorld physics)
    {
        _physics = physics;
        _rayPre = AcceptProxy;
        // A zero normal marks a cast that began inside the shape; rejecting it lets the search go
        // on to shapes further along.
        _rayPost = static r => r.Normal != JVector.Zero;
        _sweepPre = AcceptProxy;
        _sweepPost = static r => r.Normal != JVector.Zero;
    }

    private bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        // Proxies without a Collider owner cannot be reported as hits. Passing this test is what
        // makes the later casts to IColliderShape valid.
        if (proxy is not IColliderShape s) return false;
        var c = s.Owner;
        if ((_queryMask & (1 << (c.gameObject.layer & 31))) == 0) return false;
        if (c.isTrigger && !_queryTriggers) return false;
        return _queryIgnore is null || !ReferenceEquals(c.owner, _queryIgnore);
    }

    private bool BeginQuery(int layerMask, QueryTriggerInteraction triggers, Rigidbody? ignore)
    {
        // Tests WorldIfCreated so that a query does not go on without a simulation world; callers
        // then return their empty result.
        if (layerMask == 0 || _physics.WorldIfCreated is null) return false;
        // Must come before the search, or moved transforms and changed shapes would be met in
        // their old state.
        _physics.Flush();
        _queryMask = layerMask;
        _queryTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && _physics.queriesHitTriggers);
        _queryIgnore = ignore;
        return true;
    }

    private static float Clip(float maxDistance) => maxDistance > MaxCastDistance || float.IsNaN(maxDistance) ? MaxCastDistance : maxDistance;

    /// <summary>
    /// Makes the direction unit length, so that lambda is a distance in world units. A near-zero
    /// direction gives false, which also avoids dividing by zero.
    /// </summary>
    private static bool Direction(Vector3 direction, out Vector3 unit)
    {
        float len = direction.Length();
        unit = len > 1e-12f ? direction / len : Vector3.Zero;
        return len > 1e-12f;
    }

    private static RaycastHit MakeHit(Collider c, Vector3 point, Vector3 normal, float distance) => new()
    {
        hitCollider = c,
        point = point,
        normal = normal,
        distance = distance,
    };

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance,
        int layerMask, QueryTriggerInteraction triggers, Rigidbody? ignore)
    {
        hit = default;
        // Written as !(x >= 0) so that NaN is refused along with negative distances. BeginQuery
        // comes last, so bad input costs no flush.
        if (!(maxDistance >= 0f) || !Direction(direction, out var dir) || !BeginQuery(layerMask, triggers, ignore)) return false;
        var o = J.V(origin);
        if (!_physics.World.DynamicTree.RayCast(o, J.V(dir), Clip(maxDistance), _rayPre, _rayPost, out var proxy, out var normal, out var lambda))
            return false;
        hit = MakeHit(((IColliderShape)proxy!).Owner, origin + dir * lambda, J.V(normal), lambda);
        return true;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance,
        int layerMask, QueryTriggerInteraction triggers, Rigidbody? ignore)
    {
        hit = default;
        if (!(maxDistance >= 0f) || !Direction(direction, out var dir) || !BeginQuery(layerMask, triggers, ignore)) return false;
        var o = J.V(origin);
        var d = J.V(dir);
        // The radius is raised to MinimumExtent, so zero or negative values still sweep a small
        // sphere.
        if (!_physics.World.DynamicTree.SweepCastSphere(MathF.Max(radius, PhysicsWorld.MinimumExtent), o, d, Clip(maxDistance), _sweepPre, _sweepPost,
                out var proxy, out _, out var onHit, out var normal, out var lambda))
            return false;
        var n = -J.V(normal);
        // The point lies on the struck shape, while the distance is the travel of the sphere's
        // centre, so origin + dir * distance gives the centre at contact and not this point.
        hit = MakeHit(((IColliderShape)proxy!).Owner, J.V(onHit), n.Normalized(), lambda);
        return true;
    }

    public IReadOnlyList<RaycastHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance,
        int layerMask, QueryTriggerInteraction triggers)
    {
        _hits.Clear();
        if (!(maxDistance >= 0f) || !Direction(direction, out var dir) || !BeginQuery(layerMask, triggers, null)) return _hits;
        var o = J.V(origin);
        var d = J.V(dir);
        float max = Clip(maxDistance);
        _candidates.Clear();
        // This search has no length limit, so hits beyond max are dropped one by one below.
        _physics.World.DynamicTree.Query(_candidates, o, d);
        foreach (var proxy in _candidates)
        {
            if (!AcceptProxy(proxy) || proxy is not RigidBodyShape shape) continue;
            if (!shape.RayCast(o, d, out var normal, out var lambda) || normal == JVector.Zero || lambda > max) continue;
            var c = ((IColliderShape)proxy).Owner;
            int at = -1;
            // A collider can have many shapes, such as a mesh's triangles, but is reported once
            // with its nearest hit. If two triangles of one mesh are struck at 5 and 3, the entry
            // for 5 is replaced by the one for 3.
            for (int i = 0; i < _hits.Count && at < 0; i++)
                if (ReferenceEquals(_hits[i].hitCollider, c)) at = i;
            var hit = MakeHit(c, origin + dir * lambda, J.V(normal), lambda);
            if (at < 0) _hits.Add(hit);
            else if (lambda < _hits[at].distance) _hits[at] = hit;
        }
        _candidates.Clear();
        // Candidates arrive in tree order, so sorting is what puts the nearest first.
        _hits.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        return _hits;
    }

    public IReadOnlyList<Collider> OverlapSphere(Vector3 position, float radius, int layerMask,
        QueryTriggerInteraction triggers)
    {
        _overlaps.Clear();
        if (!(radius >= 0f) || !BeginQuery(layerMask, triggers, null)) return _overlaps;
        var centre = J.V(position);
        // The box around the sphere is only a coarse first pass; a shape near a corner can meet
        // the box and still miss the sphere.
        var box = new JBoundingBox(centre - new JVector(radius), centre + new JVector(radius));
        _candidates.Clear();
        _physics.World.DynamicTree.Query(_candidates, box);
        var sphere = new SupportPrimitives.Sphere(MathF.Max(radius, PhysicsWorld.MinimumExtent));
        var identity = JQuaternion.Identity;
        foreach (var proxy in _candidates)
        {
            if (!AcceptProxy(proxy) || proxy is not RigidBodyShape shape) continue;
            var c = ((IColliderShape)proxy).Owner;
            // One overlapping shape is enough, so the collider's other shapes skip the costlier
            // exact test.
            if (_overlaps.Contains(c)) continue;
            var body = shape.RigidBody;
            var orientation = body.Orientation;
            var at = body.Position;
            if (NarrowPhase.Overlap(sphere, shape, identity, orientation, centre, at)) _overlaps.Add(c);
        }
        _candidates.Clear();
        return _overlaps;
    }

    /// <summary>
    /// Layer mask, trigger setting and ignored body play no part here, so a trigger can be hit too.
    /// </summary>
    public bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!c.registered || !(maxDistance >= 0f) || !Direction(direction, out var dir)) return false;
        _physics.Flush();
        var o = J.V(origin);
        var d = J.V(dir);
        // best starts as the distance limit and shrinks with each hit, so the nearest shape wins
        // whatever the order.
        float best = Clip(maxDistance);
        bool found = false;
        foreach (var s in c.shapes)
        {
            if (!s.RayCast(o, d, out var normal, out var lambda) || normal == JVector.Zero || lambda > best) continue;
            best = lambda;
            hit = MakeHit(c, origin + dir * lambda, J.V(normal), lambda);
            found = true;
        }
        return found;
    }
}
