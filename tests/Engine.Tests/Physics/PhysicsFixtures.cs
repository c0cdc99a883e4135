/*
 * Supplies the physics tests with scene builders and an event recorder. The builders take no host,
 * so a test creates one with Host before it builds anything. Probe attaches a ContactProbe to a
 * component's object, and the probe appends "object.event" lines to the list it was given. Probes
 * on several objects can share one list, whose order then shows the order in which the events
 * arrived.
 */
using System.Numerics;

namespace Countersteer.Engine.Tests.Physics;

/// <summary>Records physics events (and the step handlers around them) into a shared journal.</summary>
public class ContactProbe : Behaviour
{
    /// <summary>
    /// While this is null, Note drops its entries, but collision data and onTriggerEnter still
    /// work.
    /// </summary>
    public List<string>? journal;
    /// <summary>
    /// Turns on FixedUpdate and Update entries, for tests that check where an event falls within a
    /// frame; otherwise they would crowd the journal.
    /// </summary>
    public bool steps;
    public readonly List<Collision> collisions = new();
    public readonly List<ContactPoint> firstContacts = new();
    public readonly List<Vector3> relativeVelocities = new();
    public Action<Collider>? onTriggerEnter;

    private void Note(string what) => journal?.Add($"{name}.{what}");

    protected override void FixedUpdate() { if (steps) Note("FixedUpdate"); }
    protected override void Update() { if (steps) Note("Update"); }
    /// <summary>
    /// The entry is written before the callback runs, so whatever the callback sets off is
    /// journalled after it.
    /// </summary>
    protected override void OnTriggerEnter(Collider other) { Note("TriggerEnter:" + other.name); onTriggerEnter?.Invoke(other); }
    protected override void OnTriggerStay(Collider other) => Note("TriggerStay:" + other.name);
    protected override void OnTriggerExit(Collider other) => Note("TriggerExit:" + other.name);

    protected override void OnCollisionEnter(Collision c)
    {
        Note("CollisionEnter:" + c.collider.name);
        // GetContact(0) needs at least one contact, so an enter without contacts adds nothing here
        // though its velocity is still recorded.
        if (c.contactCount > 0) firstContacts.Add(c.GetContact(0));
        relativeVelocities.Add(c.relativeVelocity);
    }

    protected override void OnCollisionStay(Collision c) => Note("CollisionStay:" + c.collider.name);
    protected override void OnCollisionExit(Collision c) => Note("CollisionExit:" + c.collider.name);
}

/// <summary>Builds the small scenes the physics tests use.</summary>
internal static class Scenery
{
    /// <summary>A host stepping exactly one physics step per frame.</summary>
    public static EngineHost Host() => TestHost.Create(frameTime: 0.02f);

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        // Set after parenting, so the position counts from the parent; without a parent it is the
        // world position.
        go.transform.localPosition = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>A 40 × 1 × 40 slab whose top face is at y = 0.</summary>
    public static BoxCollider Ground() => Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

    /// <summary>
    /// The body gets no collider; a test that needs contacts adds one to the object or to a child.
    /// </summary>
    public static Rigidbody Body(string name, Vector3 position, bool gravity = true)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = gravity;
        return rb;
    }

    public static ContactProbe Probe(this Component c, List<string> journal, bool steps = false)
    {
        var p = c.gameObject.AddComponent<ContactProbe>();
        p.journal = journal;
        p.steps = steps;
        return p;
    }

    /// <summary>
    /// Matches any part of an entry, case-sensitively: "Enter" finds both trigger and collision
    /// enters, so pass a longer text to tell them apart.
    /// </summary>
    public static IEnumerable<string> Only(this List<string> journal, string what) => journal.Where(j => j.Contains(what));
}
