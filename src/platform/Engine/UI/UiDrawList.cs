using System.Numerics;

namespace Countersteer.Engine;

/// <summary>What a UI draw item is.</summary>
public enum UiDrawKind { Image, Text }

/// <summary>
/// One UI element ready to draw. Rectangles are screen pixels with the origin at the top-left and y down.
/// The colour is final: the element's tint, its button state and every canvas group's alpha multiplied in.
/// </summary>
public struct UiDrawItem
{
    public UiDrawKind kind;
    /// <summary>Where to draw; for horizontal and vertical fills, only the filled part.</summary>
    public Rect rect;
    public Color color;
    /// <summary>The component this item came from.</summary>
    public Graphic graphic;
    public int canvasSortingOrder;

    // --- Image
    /// <summary>The picture, or null for a plain colour rectangle.</summary>
    public Sprite? sprite;
    /// <summary>The part of the texture to draw, 0–1 over the whole texture, u to the right and v up from the bottom row
    /// (the sprite's rectangle, cut like <see cref="rect"/> by a horizontal or vertical fill).</summary>
    public Vector2 uvMin, uvMax;
    /// <summary>True for a radial fill the backend draws as a pie inside <see cref="rect"/> (see <see cref="UiGeometry.RadialFill"/>).</summary>
    public bool radial;
    public Image.FillMethod fillMethod;
    public int fillOrigin;
    public float fillAmount;
    public bool fillClockwise;
    public bool preserveAspect;

    // --- Text
    public string? text;
    /// <summary>Letter size in screen pixels (the canvas scale applied).</summary>
    public float fontSize;
    public TextAnchor alignment;
    public FontStyle fontStyle;
    public float lineSpacing;
    public bool bestFit;
    public float bestFitMinSize, bestFitMaxSize;

    public readonly Texture2D? texture => sprite?.texture;
}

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

/// <summary>Shapes a backend needs to draw UI items.</summary>
public static class UiGeometry
{
    /// <summary>
    /// The polygon of a radial fill as a fan: points[0] is the centre, the rest run along the border in sweep order.
    /// Returns the number of points written (at most 8; 0 when nothing shows). Coordinates are those of <paramref name="item"/>.rect.
    /// </summary>
    public static int RadialFill(in UiDrawItem item, Span<Vector2> points)
    {
        var r = item.rect;
        float amount = item.fillAmount;
        if (amount <= 0f || r.width <= 0f || r.height <= 0f) return 0;
        // Work in a y-up frame (angles counter-clockwise), then flip back to the item's y-down rectangle.
        float sweep;
        Vector2 centre;
        float start;
        int o = item.fillOrigin & 3;
        switch (item.fillMethod)
        {
            case Image.FillMethod.Radial90:
                sweep = 90f;
                centre = o switch { 0 => new(0, 0), 1 => new(0, 1), 2 => new(1, 1), _ => new(1, 0) };
                start = o switch { 0 => 0f, 1 => 270f, 2 => 180f, _ => 90f };
                break;
            case Image.FillMethod.Radial180:
                sweep = 180f;
                centre = o switch { 0 => new(0.5f, 0), 1 => new(0, 0.5f), 2 => new(0.5f, 1), _ => new(1, 0.5f) };
                start = o switch { 0 => 0f, 1 => 270f, 2 => 180f, _ => 90f };
                break;
            default:
                sweep = 360f;
                centre = new(0.5f, 0.5f);
                start = o switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
                break;
        }
        // Clockwise fills turn negatively in the y-up frame; a 90/180 fill then starts from the far edge of its range.
        float dir = item.fillClockwise ? -1f : 1f;
        if (sweep < 360f && item.fillClockwise) start += sweep;
        float end = start + dir * sweep * amount;

        int n = 0;
        points[n++] = centre;
        points[n++] = Border(centre, start);
        // Corners crossed between start and end, in sweep order.
        Span<float> cornerAngles = stackalloc float[4];
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = new(1, 1); corners[1] = new(0, 1); corners[2] = new(0, 0); corners[3] = new(1, 0);
        for (int i = 0; i < 4; i++)
        {
            var d = corners[i] - centre;
            cornerAngles[i] = d == Vector2.Zero ? float.NaN : MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
        }
        float travelled = 0f, total = sweep * amount;
        while (n < points.Length - 1)
        {
            // Next corner along the sweep after the current travelled angle.
            float best = float.MaxValue;
            int bestIndex = -1;
            for (int i = 0; i < 4; i++)
            {
                if (float.IsNaN(cornerAngles[i])) continue;
                float delta = Wrap((cornerAngles[i] - start) * dir);
                if (delta > travelled + 1e-4f && delta < total - 1e-4f && delta < best) { best = delta; bestIndex = i; }
            }
            if (bestIndex < 0) break;
            points[n++] = corners[bestIndex];
            travelled = best;
        }
        points[n++] = Border(centre, end);
        for (int i = 0; i < n; i++)
            points[i] = new Vector2(r.x + points[i].X * r.width, r.y + (1f - points[i].Y) * r.height);
        return n;
    }

    private static float Wrap(float a)
    {
        a %= 360f;
        return a < 0f ? a + 360f : a;
    }

    /// <summary>Where a ray from the centre at an angle leaves the unit square.</summary>
    private static Vector2 Border(Vector2 c, float degrees)
    {
        float rad = degrees * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float t = float.MaxValue;
        if (d.X > 1e-6f) t = MathF.Min(t, (1f - c.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, -c.X / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (1f - c.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, -c.Y / d.Y);
        var p = c + d * t;
        return new Vector2(Mathf.Clamp01(p.X), Mathf.Clamp01(p.Y));
    }
}
