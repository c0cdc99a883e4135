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

    /// <summary>
    /// The last item that hides everything drawn before it on a screen of this size — a plain, fully opaque
    /// rectangle over the whole screen — or -1. Neither the 3D view nor the items before it need drawing then.
    /// </summary>
    public int LastCovering(int width, int height)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            ref readonly var item = ref _items[i];
            if (item.kind != UiDrawKind.Image || item.sprite is not null || item.radial || item.color.a < 1f) continue;
            var r = item.rect;
            if (r.xMin <= 0f && r.yMin <= 0f && r.xMax >= width && r.yMax >= height) return i;
        }
        return -1;
    }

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
