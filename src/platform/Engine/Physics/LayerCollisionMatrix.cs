/*
 * Answers whether two colliders may touch, from a symmetric table of layer masks plus a set of
 * ignored pairs. MayCollide rejects on the layer table first and looks up the pair only if some
 * pair is ignored. Pair keys are built from physicsId, so AssignId has to run on both colliders
 * before a key is made, as IgnorePair does.
 */
namespace Countersteer.Engine;

/// <summary>Which layers, and which particular collider pairs, may touch; also hands out the colliders' pair ids.</summary>
internal sealed class LayerCollisionMatrix
{
    private readonly int[] _collides = new int[32];
    private readonly HashSet<long> _ignoredPairs = new();
    private int _nextId;

    /// <summary>
    /// -1 has all 32 bits set, so at first each layer collides with all layers, itself included.
    /// </summary>
    public LayerCollisionMatrix() => Array.Fill(_collides, -1);

    public void IgnoreLayers(int layer1, int layer2, bool ignore)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            _collides[layer1] &= ~(1 << layer2);
            _collides[layer2] &= ~(1 << layer1);
        }
        else
        {
            _collides[layer1] |= 1 << layer2;
            _collides[layer2] |= 1 << layer1;
        }
    }

    public bool LayersIgnored(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (_collides[layer1] & (1 << layer2)) == 0;
    }

    public void IgnorePair(Collider a, Collider b, bool ignore)
    {
        AssignId(a);
        AssignId(b);
        long key = PairKey(a, b);
        if (ignore) _ignoredPairs.Add(key);
        else _ignoredPairs.Remove(key);
    }

    public void AssignId(Collider c)
    {
        // 0 means no id yet, so ids start at 1 and a second call keeps the first id.
        if (c.physicsId == 0) c.physicsId = ++_nextId;
    }

    public bool MayCollide(Collider a, Collider b)
    {
        int la = a.gameObject.layer & 31, lb = b.gameObject.layer & 31;
        if ((_collides[la] & (1 << lb)) == 0) return false;
        return _ignoredPairs.Count == 0 || !_ignoredPairs.Contains(PairKey(a, b));
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= 32u) throw new ArgumentOutOfRangeException(nameof(layer), $"Layer {layer} is outside 0–31.");
    }

    /// <summary>
    /// The smaller id goes in the high half, so argument order does not matter: ids 7 and 3 give (3
    /// &lt;&lt; 32) | 7 either way.
    /// </summary>
    private static long PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.physicsId, b.physicsId), hi = Math.Max(a.physicsId, b.physicsId);
        return ((long)lo << 32) | (uint)hi;
    }
}
