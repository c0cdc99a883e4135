using System.Numerics;

namespace Countersteer.Engine;

/// <summary>
/// A contact between two colliders as one side sees it: the other collider, its body, the contact points
/// and the relative velocity. The engine reuses the instance for the pair's later events, so keep values,
/// not the object.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts = new ContactPoint[ContactPair.MaxContacts];
    private int _contactCount;

    internal Collision() { }

    /// <summary>The collider on the other side.</summary>
    public Collider collider { get; private set; } = null!;
    /// <summary>The other side's rigid body, or null for a static collider.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public GameObject gameObject => collider.gameObject;
    /// <summary>The other side's rigid body transform, or its collider's when static.</summary>
    public Transform transform => rigidbody?.transform ?? collider.transform;
    /// <summary>The other side's velocity relative to this side, at the contact, before the contact was resolved.</summary>
    public Vector3 relativeVelocity { get; private set; }
    /// <summary>Total impulse the solver applied to this side, in newton-seconds.</summary>
    public Vector3 impulse { get; private set; }
    public int contactCount => _contactCount;

    /// <summary>A copy of the contact points.</summary>
    public ContactPoint[] contacts => _contacts.AsSpan(0, _contactCount).ToArray();

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)_contactCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"The collision with '{collider.name}' has {_contactCount} contacts; no contact {index}.");
        return _contacts[index];
    }

    /// <summary>Copies the contact points into <paramref name="into"/> and returns how many were written.</summary>
    public int GetContacts(ContactPoint[] into)
    {
        int n = Math.Min(into.Length, _contactCount);
        Array.Copy(_contacts, into, n);
        return n;
    }

    internal void Reset(Collider other, Vector3 relative)
    {
        collider = other;
        relativeVelocity = relative;
        impulse = Vector3.Zero;
        _contactCount = 0;
    }

    internal void AddContact(in ContactPoint point, Vector3 contactImpulse)
    {
        impulse += contactImpulse;
        if (_contactCount < _contacts.Length) _contacts[_contactCount++] = point;
    }
}
