namespace Countersteer.Engine;

/// <summary>Behaviours that get one per-frame entry point, with O(1) add and remove and stable order.</summary>
internal sealed class BehaviourList
{
    private readonly int _slot;
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;
    private int _iterating;

    public BehaviourList(int slot) => _slot = slot;

    public int Count => _count - _holes;

    public void Add(Behaviour b)
    {
        if (b.slots[_slot] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        b.slots[_slot] = _count;
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int i = b.slots[_slot];
        if (i < 0) return;
        _items[i] = null;
        b.slots[_slot] = -1;
        _holes++;
    }

    /// <summary>Calls each behaviour present when the pass began and already started.</summary>
    public void ForEach(Lifecycle lifecycle, Action<Behaviour> call, string what)
    {
        _iterating++;
        int n = _count;
        int i = 0;
        // One protected region around the whole pass (cheaper than one per call); a throw skips only the thrower.
        while (i < n)
        {
            Behaviour? b = null;
            try
            {
                for (; i < n; i++)
                {
                    b = _items[i];
                    if (b is null || !b.started) continue;
                    call(b);
                }
            }
            catch (Exception e)
            {
                lifecycle.Report(e, b!, what);
                i++;
            }
        }
        _iterating--;
        if (_iterating == 0 && _holes > 0 && _holes * 4 >= _count) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            b.slots[_slot] = w;
            _items[w++] = b;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
