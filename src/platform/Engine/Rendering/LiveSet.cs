using System.Collections;

namespace Countersteer.Engine;

/// <summary>
/// The live (enabled, active) components of one kind, kept as a flat list for the backend to walk
/// each frame. Components join on enable and leave on disable, in O(1); order is not kept.
/// </summary>
public sealed class LiveSet<T> : IReadOnlyList<T> where T : Component
{
    internal delegate ref int SlotOf(T item);

    private readonly SlotOf _slot;
    private T[] _items = new T[16];
    private int _count;

    internal LiveSet(SlotOf slot) => _slot = slot;

    public int Count => _count;

    /// <summary>Bumped whenever a member joins or leaves.</summary>
    public int version { get; private set; }

    public T this[int index] => (uint)index < (uint)_count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public bool Contains(T item)
    {
        int slot = _slot(item);
        return slot >= 0 && slot < _count && ReferenceEquals(_items[slot], item);
    }

    internal void Add(T item)
    {
        ref int slot = ref _slot(item);
        if (slot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        slot = _count;
        _items[_count++] = item;
        version++;
    }

    internal void Remove(T item)
    {
        ref int slot = ref _slot(item);
        int i = slot;
        if (i < 0) return;
        slot = -1;
        int last = --_count;
        if (i != last)
        {
            var moved = _items[last];
            _items[i] = moved;
            _slot(moved) = i;
        }
        _items[last] = null!;
        version++;
    }

    /// <summary>Allocation-free enumeration for foreach.</summary>
    public Enumerator GetEnumerator() => new(this);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        private readonly LiveSet<T> _set;
        private int _i;

        internal Enumerator(LiveSet<T> set)
        {
            _set = set;
            _i = -1;
        }

        public readonly T Current => _set._items[_i];
        readonly object IEnumerator.Current => Current;
        public bool MoveNext() => ++_i < _set._count;
        public void Reset() => _i = -1;
        public readonly void Dispose() { }
    }
}
