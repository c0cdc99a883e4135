using System.Numerics;
using Jitter2;

namespace Countersteer.Engine;

/// <summary>
/// The physics of one host: a single simulation world for every loaded scene (kept objects included),
/// stepped in the fixed step after the physics-step handlers. A scene's bodies leave it as the scene's
/// objects are destroyed. Trigger and collision events follow each step.
/// </summary>
public sealed class PhysicsWorld : IEngineService, IDisposable
{
    /// <summary>
    /// Waits for the once-a-process contact warm-up a world starts on a background thread (true when it has run):
    /// until then a frame's first contacts may still set up or compile what it prepares.
    /// </summary>
    public static bool WaitForContactWarmup(TimeSpan timeout) => CollisionWarmup.Wait(timeout);

    internal const float MinimumExtent = 1e-4f;

    private readonly EngineHost _host;
    private readonly PhysicsQueries _queries;
    private World? _world;
    private ContactTracker? _contacts;
    internal readonly LayerNames layerNames = new();
    internal bool writingBack;
    private float _dampingStep = -1f;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _substeps = 1;
    private int _solverIterations = 6;
    private int _relaxIterations = 4;

    internal PhysicsWorld(EngineHost host)
    {
        _host = host;
        Layers = new LayerCollisionMatrix();
        Registry = new BodyRegistry(this);
        Dirty = new PhysicsDirtySet(this);
        Shapes = new ShapeRebuilder(this);
        _queries = new PhysicsQueries(this);
    }

    /// <summary>The simulation, created on first use so hosts without physics pay nothing.</summary>
    internal World World => _world ??= CreateWorld();

    /// <summary>The simulation if anything has made it yet; queries on a world without it find nothing.</summary>
    internal World? WorldIfCreated => _world;

    internal ContactTracker Contacts => _contacts ??= new ContactTracker(this, _host);

    /// <summary>The contact tracker if anything has touched yet; dropping pairs needs none before that.</summary>
    internal ContactTracker? ContactsIfAny => _contacts;

    internal LayerCollisionMatrix Layers { get; }
    internal BodyRegistry Registry { get; }
    internal PhysicsDirtySet Dirty { get; }
    internal ShapeRebuilder Shapes { get; }

    private World CreateWorld()
    {
        CollisionWarmup.Start();
        var w = new World
        {
            Gravity = J.V(_gravity),
            SubstepCount = _substeps,
            SolverIterations = (_solverIterations, _relaxIterations),
            ThreadModel = World.ThreadModelType.Regular,
        };
        w.BroadPhaseFilter = Contacts;
        w.NarrowPhaseFilter = Contacts;
        JitterReserve.Fill(w);
        JitterReserve.PrimeDeepContacts();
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
    public int BodyCount => Registry.Bodies.Count;

    /// <summary>Colliders without a rigid body now in the world.</summary>
    public int StaticColliderCount => Shapes.StaticCount;

    /// <summary>Collider pairs touching as of the last step.</summary>
    public int ContactPairCount => _contacts?.PairCount ?? 0;

    // --- Layers

    /// <summary>Stops (or restarts) contacts and triggers between two layers.</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => Layers.IgnoreLayers(layer1, layer2, ignore);

    public bool GetIgnoreLayerCollision(int layer1, int layer2) => Layers.LayersIgnored(layer1, layer2);

    /// <summary>Stops (or restarts) contacts and triggers between two particular colliders.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true) => Layers.IgnorePair(a, b, ignore);

    internal bool MayCollide(Collider a, Collider b) => Layers.MayCollide(a, b);

    // --- Registration (called from the components' enable, disable and removal)

    internal void ColliderEnabled(Collider c) => Registry.ColliderEnabled(c);
    internal void ColliderDisabled(Collider c) => Registry.ColliderDisabled(c);
    internal void RigidbodyEnabled(Rigidbody rb) => Registry.RigidbodyEnabled(rb);
    internal void RigidbodyDisabled(Rigidbody rb) => Registry.RigidbodyDisabled(rb);
    internal void RigidbodyRemoved(Rigidbody rb) => Registry.RigidbodyRemoved(rb);

    // --- Changes waiting for the next step or query

    internal void QueueMoved(TransformLink link) => Dirty.QueueMoved(link);
    internal void ShapeChanged(Collider c) => Dirty.ShapeChanged(c);
    internal void MarkDirty(Rigidbody rb) => Dirty.MarkDirty(rb);

    internal void TriggerChanged(Collider c)
    {
        // The pair filter and the queries read the flag live; only the old pairs and the mass need redoing.
        _contacts?.Drop(c);
        if (c.owner is not null) Dirty.MarkDirty(c.owner);
    }

    /// <summary>Applies moved transforms and rebuilt shapes; runs before each step and each query.</summary>
    internal void Flush() => Dirty.Flush();

    // --- Mass and damping

    /// <summary>Mass from the component, inertia from the solid convex shapes scaled to that mass.</summary>
    internal void UpdateMass(Rigidbody rb) => BodyMass.UpdateMass(rb);

    /// <summary>Drag as the simulation's per-step damping for the current fixed step.</summary>
    internal void ApplyDamping(Rigidbody rb) => BodyMass.ApplyDamping(rb, _host.Time.fixedDeltaTime);

    // --- Queries

    /// <summary>
    /// The nearest collider along a ray. <paramref name="ignore"/> leaves out one rigid body's colliders
    /// (a wheel's ray past its own car). Allocation-free.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Rigidbody? ignore = null) =>
        _queries.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers, ignore);

    /// <summary>
    /// Sweeps a sphere along a direction; the hit distance is how far the sphere's centre travelled.
    /// Colliders the sphere overlaps at the start are passed over.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Rigidbody? ignore = null) =>
        _queries.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers, ignore);

    /// <summary>Every collider along a ray (the nearest point of each), nearest first, into a reused list.</summary>
    public IReadOnlyList<RaycastHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        _queries.RaycastAll(origin, direction, maxDistance, layerMask, triggers);

    /// <summary>Colliders touching or inside a sphere, into a reused list, in no particular order.</summary>
    public IReadOnlyList<Collider> OverlapSphere(Vector3 position, float radius, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        _queries.OverlapSphere(position, radius, layerMask, triggers);

    internal bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        _queries.RaycastCollider(c, origin, direction, maxDistance, out hit);

    // --- The step

    void IEngineService.OnPhysicsStep(EngineHost host, float step)
    {
        if (_world is null) return;
        Flush();
        var bodies = Registry.Bodies;
        if (step != _dampingStep)
        {
            _dampingStep = step;
            foreach (var rb in bodies) ApplyDamping(rb);
        }
        for (int i = 0; i < bodies.Count; i++) PhysicsStepper.PrepareStep(bodies[i], step);
        var contacts = Contacts;
        contacts.BeginStep();
        _world.Step(step, false);
        PhysicsStepper.WriteBack(this, bodies);
        contacts.AfterStep(_world);
    }

    /// <summary>Releases the simulation's memory; the host calls this when it closes.</summary>
    public void Dispose()
    {
        _contacts?.Clear();
        _world?.Dispose();
        _world = null;
        Registry.Clear();
        Dirty.Clear();
    }
}
