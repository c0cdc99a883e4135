using System.Numerics;

namespace Countersteer.Engine;

/// <summary>Two colliders that touched in a step, with what the events need to describe them.</summary>
internal sealed class ContactPair
{
    public const int MaxContacts = 8;

    public Collider a = null!;
    public Collider b = null!;
    public bool trigger;
    public bool isNew;
    public bool dropped;
    public int seenStep;
    /// <summary>Velocity of b relative to a at the first contact point of the step, before the solver.</summary>
    public Vector3 relativeVelocity;
    public readonly List<(ulong, ulong)> arbiters = new(2);
    /// <summary>Each side's view of the collision, made with the pair so that pooled pairs never allocate in a step.</summary>
    public readonly Collision viewA = new(), viewB = new();
}
