namespace Countersteer.Engine;

/// <summary>The UI of one frame in draw order (canvases by sorting order, then hierarchy order). Reused every frame.</summary>
public sealed class UiDrawList
{
    private UiDrawItem[] _items = new UiDrawItem[64];
    private int _count;

    public int Count => _count;

    public ref readonly UiDrawItem this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"The UI draw list has {_count} items; no item {index}.");
            return ref _items[index];
        }
    }

    public ReadOnlySpan<UiDrawItem> Items => new(_items, 0, _count);

    internal void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
    }

    internal ref UiDrawItem Add()
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        return ref _items[_count++];
    }
}
