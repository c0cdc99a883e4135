using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Countersteer.Engine;

/// <summary>
/// The physics of one host: a single simulation world for every loaded scene (kept objects included),
/// stepped in the fixed step after the physics-step handlers. A scene's bodies leave it as the scene's
/// objects are destroyed. Trigger and collision events follow each step.
/// </summary>
public sealed partial class PhysicsWorld : IEngineService, IDisposable
{
    internal const float MinimumExtent = 1e-4f;

    private readonly EngineHost _host;
    private World? _world;
    private ContactTracker? _contacts;
    internal readonly LayerNames layerNames = new();
    private readonly int[] _layerCollides = new int[32];
    private readonly HashSet<long> _ignoredPairs = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<TransformLink> _moved = new();
    private readonly List<Collider> _dirtyColliders = new();
    private readonly List<Rigidbody> _dirtyBodies = new();
    internal bool writingBack;
    private int _nextId;
    private int _staticCount;
    private float _dampingStep = -1f;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _substeps = 1;
    private int _solverIterations = 6;
    private int _relaxIterations = 4;

    internal PhysicsWorld(EngineHost host)
    {
        _host = host;
        Array.Fill(_layerCollides, -1);
        _rayPre = AcceptProxy;
        _rayPost = static r => r.Normal != JVector.Zero;
        _sweepPre = AcceptProxy;
        _sweepPost = static r => r.Normal != JVector.Zero;
    }

    /// <summary>The simulation, created on first use so hosts without physics pay nothing.</summary>
    internal World World => _world ??= CreateWorld();

    internal ContactTracker Contacts => _contacts ??= new ContactTracker(this, _host);

    private World CreateWorld()
    {
        var w = new World
        {
            Gravity = J.V(_gravity),
            SubstepCount = _substeps,
            SolverIterations = (_solverIterations, _relaxIterations),
            ThreadModel = World.ThreadModelType.Regular,
        };
        w.BroadPhaseFilter = Contacts;
        w.NarrowPhaseFilter = Contacts;
        return w;
    }

    // --- Settings

    public Vector3 gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world is not null) _world.Gravity = J.V(value);
        }
    }

    /// <summary>Whether queries asked with <see cref="QueryTriggerInteraction.UseGlobal"/> see trigger colliders (off by default).</summary>
    public bool queriesHitTriggers { get; set; }

    /// <summary>Simulation substeps per fixed step (more is stiffer and slower).</summary>
    public int substepCount
    {
        get => _substeps;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), $"Substep count must be at least 1, got {value}.");
            _substeps = value;
            if (_world is not null) _world.SubstepCount = value;
        }
    }

    /// <summary>Contact solver iterations per substep.</summary>
    public int solverIterations
    {
        get => _solverIterations;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), $"Solver iterations must be at least 1, got {value}.");
            _solverIterations = value;
            if (_world is not null) _world.SolverIterations = (value, _relaxIterations);
        }
    }

    public LayerNames LayerNames => layerNames;

    /// <summary>Rigid bodies now in the world.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Colliders without a rigid body now in the world.</summary>
    public int StaticColliderCount => _staticCount;

    /// <summary>Collider pairs touching as of the last step.</summary>
    public int ContactPairCount => _contacts?.PairCount ?? 0;

    // --- Layers

    /// <summary>Stops (or restarts) contacts and triggers between two layers.</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            _layerCollides[layer1] &= ~(1 << layer2);
            _layerCollides[layer2] &= ~(1 << layer1);
        }
        else
        {
            _layerCollides[layer1] |= 1 << layer2;
            _layerCollides[layer2] |= 1 << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (_layerCollides[layer1] & (1 << layer2)) == 0;
    }

    /// <summary>Stops (or restarts) contacts and triggers between two particular colliders.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        AssignId(a);
        AssignId(b);
        long key = PairKey(a, b);
        if (ignore) _ignoredPairs.Add(key);
        else _ignoredPairs.Remove(key);
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= 32u) throw new ArgumentOutOfRangeException(nameof(layer), $"Layer {layer} is outside 0–31.");
    }

    private void AssignId(Collider c)
    {
        if (c.physicsId == 0) c.physicsId = ++_nextId;
    }

    private static long PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.physicsId, b.physicsId), hi = Math.Max(a.physicsId, b.physicsId);
        return ((long)lo << 32) | (uint)hi;
    }

    internal bool MayCollide(Collider a, Collider b)
    {
        int la = a.gameObject.layer & 31, lb = b.gameObject.layer & 31;
        if ((_layerCollides[la] & (1 << lb)) == 0) return false;
        return _ignoredPairs.Count == 0 || !_ignoredPairs.Contains(PairKey(a, b));
    }

    // --- Registration (called from the components' enable, disable and removal)

    private TransformLink Link(Transform t)
    {
        if (t.physicsListener is TransformLink link) return link;
        link = new TransformLink(this, t);
        t.physicsListener = link;
        return link;
    }

    private static void Unlink(Transform t, Component c)
    {
        if (t.physicsListener is not TransformLink link) return;
        if (ReferenceEquals(link.body, c)) link.body = null;
        if (c is Collider col) link.colliders.Remove(col);
        if (link.IsEmpty) t.physicsListener = null;
    }

    internal void QueueMoved(TransformLink link) => _moved.Add(link);

    /// <summary>The nearest rigid body on the collider's object or above it that is not being removed.</summary>
    private static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var list = t.gameObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody { destroyed: false, removing: false } rb) return rb;
        }
        return null;
    }

    internal void ColliderEnabled(Collider c)
    {
        _ = World;
        AssignId(c);
        c.Registering();
        c.registered = true;
        Link(c.transform).colliders.Add(c);
        var owner = FindOwner(c);
        c.owner = owner;
        if (owner is not null)
        {
            owner.attached.Add(c);
            MarkDirty(owner);
        }
        else MarkDirty(c);
    }

    internal void ColliderDisabled(Collider c)
    {
        if (!c.registered) return;
        DetachShapes(c);
        _contacts?.Drop(c);
        c.registered = false;
        if (c.owner is { } o)
        {
            o.attached.Remove(c);
            if (!o.removing) MarkDirty(o);
            c.owner = null;
        }
        Unlink(c.transform, c);
    }

    internal void RigidbodyEnabled(Rigidbody rb)
    {
        var world = World;
        rb.registered = true;
        Link(rb.transform).body = rb;
        var body = world.CreateRigidBody();
        body.Tag = rb;
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.useGravity;
        body.AllowedMotion = Rigidbody.AllowedMotion(rb.constraints);
        ApplyMaterial(body, null);
        rb.body = body;
        ApplyDamping(rb);
        _bodies.Add(rb);
        foreach (var c in rb.gameObject.GetComponentsInChildren<Collider>())
            if (c.registered && !ReferenceEquals(c.owner, rb) && ReferenceEquals(FindOwner(c), rb)) Rehome(c, rb);
        MarkDirty(rb);
    }

    internal void RigidbodyDisabled(Rigidbody rb)
    {
        if (!rb.registered) return;
        rb.registered = false;
        foreach (var c in rb.attached)
        {
            c.shapes.Clear();
            _contacts?.Drop(c);
        }
        if (rb.body is not null) World.Remove(rb.body);
        rb.body = null;
        _bodies.Remove(rb);
        Unlink(rb.transform, rb);
        rb.ClearPending();
    }

    internal void RigidbodyRemoved(Rigidbody rb)
    {
        rb.removing = true;
        foreach (var c in rb.attached.ToArray()) Rehome(c, FindOwner(c));
        rb.attached.Clear();
    }

    /// <summary>Moves a collider to another owner (a rigid body, or none: static).</summary>
    private void Rehome(Collider c, Rigidbody? to)
    {
        DetachShapes(c);
        _contacts?.Drop(c);
        if (c.owner is { } old)
        {
            old.attached.Remove(c);
            if (!old.removing) MarkDirty(old);
        }
        c.owner = to;
        if (to is not null)
        {
            to.attached.Add(c);
            MarkDirty(to);
        }
        else MarkDirty(c);
    }

    private void DetachShapes(Collider c)
    {
        if (c.staticBody is not null)
        {
            World.Remove(c.staticBody);
            c.staticBody = null;
            _staticCount--;
        }
        else if (c.owner?.body is { } body)
        {
            foreach (var s in c.shapes) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c.shapes.Clear();
    }

    internal void ShapeChanged(Collider c)
    {
        if (c.owner is not null) MarkDirty(c.owner);
        else MarkDirty(c);
    }

    internal void TriggerChanged(Collider c)
    {
        // The pair filter and the queries read the flag live; only the old pairs and the mass need redoing.
        _contacts?.Drop(c);
        if (c.owner is not null) MarkDirty(c.owner);
    }

    internal void MarkDirty(Collider c)
    {
        if (c.queued) return;
        c.queued = true;
        _dirtyColliders.Add(c);
    }

    internal void MarkDirty(Rigidbody rb)
    {
        if (rb.queued) return;
        rb.queued = true;
        _dirtyBodies.Add(rb);
    }

    // --- Bringing the simulation up to date with the scene

    /// <summary>Applies moved transforms and rebuilt shapes; runs before each step and each query.</summary>
    internal void Flush()
    {
        if (_moved.Count > 0) ProcessMoved();
        if (_dirtyBodies.Count > 0)
        {
            for (int i = 0; i < _dirtyBodies.Count; i++)
            {
                var rb = _dirtyBodies[i];
                rb.queued = false;
                if (rb.registered && rb.body is not null && !rb.destroyed) Rebuild(rb);
            }
            _dirtyBodies.Clear();
        }
        if (_dirtyColliders.Count > 0)
        {
            for (int i = 0; i < _dirtyColliders.Count; i++)
            {
                var c = _dirtyColliders[i];
                c.queued = false;
                if (c.registered && c.owner is null && !c.destroyed) RebuildStatic(c);
            }
            _dirtyColliders.Clear();
        }
    }

    private void ProcessMoved()
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            var link = _moved[i];
            link.queued = false;
            if (link.body is { registered: true, body: not null, queued: false } rb) SetBodyPose(rb);
            for (int k = 0; k < link.colliders.Count; k++) ColliderMoved(link.colliders[k]);
        }
        _moved.Clear();
    }

    private void ColliderMoved(Collider c)
    {
        if (!c.registered) return;
        var owner = FindOwner(c);
        if (!ReferenceEquals(owner, c.owner))
        {
            Rehome(c, owner);
            return;
        }
        var t = c.transform;
        if (owner is null)
        {
            if (c.queued) return;
            if (c.staticBody is null || t.lossyScale != c.builtScale) MarkDirty(c);
            else SetStaticPose(c);
            _contacts?.WakePartners(c);
            return;
        }
        if (!owner.registered || owner.queued) return;
        var (pos, rot) = RelativePose(owner.transform, t);
        if (t.lossyScale != c.builtScale || Vector3.DistanceSquared(pos, c.builtPosition) > 1e-8f
            || MathF.Abs(Quaternion.Dot(rot, c.builtRotation)) < 1f - 1e-6f)
            MarkDirty(owner);
    }

    /// <summary>A transform's pose in the frame of another (its rigid body's object).</summary>
    private static (Vector3 position, Quaternion rotation) RelativePose(Transform frame, Transform t)
    {
        var inv = Quaternion.Inverse(frame.rotation);
        return (Vector3.Transform(t.position - frame.position, inv), Quaternion.Normalize(inv * t.rotation));
    }

    private static void SetStaticPose(Collider c)
    {
        var t = c.transform;
        c.staticBody!.Position = J.V(t.position);
        c.staticBody.Orientation = J.Q(t.rotation);
    }

    private static void SetBodyPose(Rigidbody rb)
    {
        var t = rb.transform;
        var rot = t.rotation;
        rb.body!.Position = J.V(t.position + Vector3.Transform(rb.com, rot));
        rb.body.Orientation = J.Q(rot);
    }

    private void RebuildStatic(Collider c)
    {
        var world = World;
        if (c.staticBody is null)
        {
            var body = world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Tag = c;
            c.staticBody = body;
            _staticCount++;
        }
        else
        {
            foreach (var s in c.shapes) c.staticBody.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c.shapes.Clear();
        var t = c.transform;
        c.builtScale = t.lossyScale;
        SetStaticPose(c);
        c.BuildShapes(c.shapes, Vector3.Zero, Quaternion.Identity, c.builtScale);
        foreach (var s in c.shapes) c.staticBody.AddShape(s, MassInertiaUpdateMode.Preserve);
        ApplyMaterial(c.staticBody, c.sharedMaterial);
    }

    private void Rebuild(Rigidbody rb)
    {
        var body = rb.body!;
        foreach (var c in rb.attached)
        {
            foreach (var s in c.shapes) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            c.shapes.Clear();
        }
        var t = rb.transform;
        var rot = t.rotation;
        if (!rb.comSet) rb.com = AutoCenterOfMass(rb);
        var inv = Quaternion.Inverse(rot);
        var bodyPos = t.position + Vector3.Transform(rb.com, rot);
        PhysicsMaterial? material = null;
        foreach (var c in rb.attached)
        {
            var ct = c.transform;
            var (relPos, relRot) = RelativePose(t, ct);
            c.builtPosition = relPos;
            c.builtRotation = relRot;
            c.builtScale = ct.lossyScale;
            c.BuildShapes(c.shapes, Vector3.Transform(ct.position - bodyPos, inv), relRot, c.builtScale);
            foreach (var s in c.shapes) body.AddShape(s, MassInertiaUpdateMode.Preserve);
            material ??= c.sharedMaterial;
        }
        body.Position = J.V(bodyPos);
        body.Orientation = J.Q(rot);
        ApplyMaterial(body, material);
        UpdateMass(rb);
    }

    /// <summary>Volume-weighted centre of the solid colliders, in the body object's frame.</summary>
    private static Vector3 AutoCenterOfMass(Rigidbody rb)
    {
        var t = rb.transform;
        var inv = Quaternion.Inverse(t.rotation);
        var pos = t.position;
        float total = 0f;
        var sum = Vector3.Zero;
        foreach (var c in rb.attached)
        {
            if (c.isTrigger) continue;
            float v = c.Volume(c.transform.lossyScale);
            if (!(v > 0f)) continue;
            total += v;
            sum += Vector3.Transform(c.WorldCentre - pos, inv) * v;
        }
        return total > 0f ? sum / total : Vector3.Zero;
    }

    /// <summary>Mass from the component, inertia from the solid convex shapes scaled to that mass.</summary>
    internal void UpdateMass(Rigidbody rb)
    {
        var body = rb.body;
        if (body is null) return;
        var inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        foreach (var c in rb.attached)
        {
            if (c.isTrigger) continue;
            foreach (var s in c.shapes)
            {
                if (s is MeshTriangleShape) continue;
                s.CalculateMassInertia(out var i, out _, out var m);
                inertia = JSymmetricMatrix.Add(inertia, i);
                volume += m;
            }
        }
        inertia = volume > 1e-9f
            ? JSymmetricMatrix.Multiply(inertia, rb.mass / volume)
            : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, rb.mass / 6f);
        body.SetMassInertia(inertia, rb.mass, false);
    }

    private static void ApplyMaterial(RigidBody body, PhysicsMaterial? material)
    {
        body.Friction = material?.dynamicFriction ?? 0.6f;
        body.Restitution = Math.Clamp(material?.bounciness ?? 0f, 0f, 1f);
    }

    /// <summary>Drag as the simulation's per-step damping for the current fixed step.</summary>
    internal void ApplyDamping(Rigidbody rb)
    {
        if (rb.body is null) return;
        float dt = _host.Time.fixedDeltaTime;
        float lin = 1f - 1f / (1f + dt * rb.drag);
        float ang = 1f - 1f / (1f + dt * rb.angularDrag);
        rb.body.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
    }

    // --- The step

    void IEngineService.OnPhysicsStep(EngineHost host, float step)
    {
        if (_world is null) return;
        Flush();
        if (step != _dampingStep)
        {
            _dampingStep = step;
            foreach (var rb in _bodies) ApplyDamping(rb);
        }
        for (int i = 0; i < _bodies.Count; i++) PrepareStep(_bodies[i], step);
        var contacts = Contacts;
        contacts.BeginStep();
        _world.Step(step, false);
        WriteBack();
        contacts.AfterStep(_world);
    }

    /// <summary>Turns the forces and moves gathered since the last step into velocities and poses.</summary>
    private static void PrepareStep(Rigidbody rb, float dt)
    {
        var body = rb.body!;
        rb.kinematicTarget = false;
        if (rb.movePosition.HasValue || rb.moveRotation.HasValue)
        {
            var t = rb.transform;
            var targetRot = rb.moveRotation ?? J.Q(body.Orientation);
            var targetPos = (rb.movePosition ?? t.position) + Vector3.Transform(rb.com, targetRot);
            if (rb.isKinematic)
            {
                body.Velocity = J.V((targetPos - J.V(body.Position)) / dt);
                body.AngularVelocity = J.V(AngularVelocityTowards(J.Q(body.Orientation), targetRot, dt));
                rb.kinematicTarget = true;
                rb.targetPosition = targetPos;
                rb.targetRotation = targetRot;
            }
            else
            {
                body.Position = J.V(targetPos);
                body.Orientation = J.Q(targetRot);
            }
            rb.movePosition = null;
            rb.moveRotation = null;
        }
        if (rb.isKinematic)
        {
            rb.pendingImpulse = rb.pendingVelocityChange = rb.pendingAngularImpulse = rb.pendingAngularVelocityChange = Vector3.Zero;
            return;
        }
        if (rb.pendingImpulse != Vector3.Zero || rb.pendingVelocityChange != Vector3.Zero)
        {
            body.Velocity = J.V(J.V(body.Velocity) + rb.pendingImpulse / rb.mass + rb.pendingVelocityChange);
            rb.pendingImpulse = rb.pendingVelocityChange = Vector3.Zero;
        }
        if (rb.pendingAngularImpulse != Vector3.Zero || rb.pendingAngularVelocityChange != Vector3.Zero)
        {
            var q = body.Orientation;
            var local = JVector.ConjugatedTransform(J.V(rb.pendingAngularImpulse), q);
            var change = JVector.Transform(JVector.Transform(local, body.InverseInertia), q);
            body.AngularVelocity = J.V(J.V(body.AngularVelocity) + J.V(change) + rb.pendingAngularVelocityChange);
            rb.pendingAngularImpulse = rb.pendingAngularVelocityChange = Vector3.Zero;
        }
    }

    private static Vector3 AngularVelocityTowards(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0f) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - d.W * d.W));
        if (s < 1e-6f) return Vector3.Zero;
        float angle = 2f * MathF.Acos(Math.Clamp(d.W, -1f, 1f));
        return new Vector3(d.X, d.Y, d.Z) / s * (angle / dt);
    }

    /// <summary>Moving bodies drive their objects' transforms.</summary>
    private void WriteBack()
    {
        writingBack = true;
        try
        {
            for (int i = 0; i < _bodies.Count; i++)
            {
                var rb = _bodies[i];
                var body = rb.body!;
                if (rb.kinematicTarget)
                {
                    body.Position = J.V(rb.targetPosition);
                    body.Orientation = J.Q(rb.targetRotation);
                    body.Velocity = body.AngularVelocity = JVector.Zero;
                }
                else if (!body.IsActive) continue;
                var rot = J.Q(body.Orientation);
                rb.transform.SetPositionAndRotation(J.V(body.Position) - Vector3.Transform(rb.com, rot), rot);
            }
        }
        finally
        {
            writingBack = false;
        }
    }

    /// <summary>Releases the simulation's memory; the host calls this when it closes.</summary>
    public void Dispose()
    {
        _contacts?.Clear();
        _world?.Dispose();
        _world = null;
        _bodies.Clear();
        _moved.Clear();
        _dirtyBodies.Clear();
        _dirtyColliders.Clear();
    }
}
