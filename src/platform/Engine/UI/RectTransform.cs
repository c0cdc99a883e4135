using System.Numerics;

namespace Countersteer.Engine;

/// <summary>
/// The 2D layout of a UI object, kept next to its Transform: anchors on the parent's rectangle, a pivot,
/// a size and a position. Units are canvas units (pixels of the 1280×720 reference); x right, y up.
/// The object's own Transform contributes only its local scale (x, y); its position and rotation are not used.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Which axis a size call works on.</summary>
    public enum Axis { Horizontal, Vertical }

    [SerializeField] private Vector2 m_AnchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 m_AnchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 m_AnchoredPosition;
    [SerializeField] private Vector2 m_SizeDelta = new(100f, 100f);
    [SerializeField] private Vector2 m_Pivot = new(0.5f, 0.5f);

    // Cached layout, valid while nothing it depends on has changed.
    private bool _dirty = true;
    private int _seenTransformVersion = -1;
    private int _seenParentStamp = -1;
    private RectTransform? _seenParent;
    private int _seenScreenW = -1, _seenScreenH = -1;
    private float _seenScale = -1f;
    private int _stamp;
    private Rect _rect;
    private UiAffine _world;

    public Vector2 anchorMin { get => m_AnchorMin; set => Set(ref m_AnchorMin, value); }
    public Vector2 anchorMax { get => m_AnchorMax; set => Set(ref m_AnchorMax, value); }
    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 anchoredPosition { get => m_AnchoredPosition; set => Set(ref m_AnchoredPosition, value); }
    /// <summary>The size minus the size of the anchor rectangle (the plain size when both anchors coincide).</summary>
    public Vector2 sizeDelta { get => m_SizeDelta; set => Set(ref m_SizeDelta, value); }
    /// <summary>The point, in fractions of the own size, that the position and scaling refer to.</summary>
    public Vector2 pivot { get => m_Pivot; set => Set(ref m_Pivot, value); }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => m_AnchoredPosition - m_SizeDelta * m_Pivot;
        set
        {
            var change = value - offsetMin;
            m_SizeDelta -= change;
            m_AnchoredPosition += change * (Vector2.One - m_Pivot);
            MarkDirty();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => m_AnchoredPosition + m_SizeDelta * (Vector2.One - m_Pivot);
        set
        {
            var change = value - offsetMax;
            m_SizeDelta += change;
            m_AnchoredPosition += change * m_Pivot;
            MarkDirty();
        }
    }

    /// <summary>The rectangle in the object's own frame (origin at the pivot), in canvas units.</summary>
    public Rect rect
    {
        get { Ensure(); return _rect; }
    }

    /// <summary>The rectangle on the screen in pixels, origin bottom-left, y up (the pointer's frame).</summary>
    public Rect screenRect
    {
        get { Ensure(); return _world.Apply(_rect); }
    }

    /// <summary>The rectangle on the screen in pixels, origin top-left, y down (the drawing and GUI frame).</summary>
    public Rect guiRect
    {
        get
        {
            var r = screenRect;
            return new Rect(r.x, UiSystem.ScreenHeightOf(host) - r.yMax, r.width, r.height);
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors and the pivot's place.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRectSize();
        int i = (int)axis;
        float anchorSpan = (i == 0 ? m_AnchorMax.X - m_AnchorMin.X : m_AnchorMax.Y - m_AnchorMin.Y) * (i == 0 ? parentSize.X : parentSize.Y);
        var sd = m_SizeDelta;
        if (i == 0) sd.X = size - anchorSpan; else sd.Y = size - anchorSpan;
        sizeDelta = sd;
    }

    /// <summary>Stretches the object over the whole parent rectangle.</summary>
    public void StretchToParent()
    {
        m_AnchorMin = Vector2.Zero;
        m_AnchorMax = Vector2.One;
        m_SizeDelta = Vector2.Zero;
        m_AnchoredPosition = Vector2.Zero;
        MarkDirty();
    }

    /// <summary>The four screen corners (pixels, y up): lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = screenRect;
        corners[0] = new Vector2(r.xMin, r.yMin);
        corners[1] = new Vector2(r.xMin, r.yMax);
        corners[2] = new Vector2(r.xMax, r.yMax);
        corners[3] = new Vector2(r.xMax, r.yMin);
    }

    /// <summary>True when a screen point (pixels, y up) lies inside this rectangle, edges included.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => UiAffine.ContainsInclusive(screenRect, screenPoint);

    /// <summary>Converts a screen point (pixels, y up) into this object's own frame (canvas units, origin at the pivot).</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        Ensure();
        return _world.Inverse(screenPoint);
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        MarkDirty();
    }

    internal void MarkDirty() => _dirty = true;

    /// <summary>The nearest RectTransform above this one, if any.</summary>
    internal RectTransform? FindParent()
    {
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            var rt = t.gameObject.GetComponent<RectTransform>();
            if (rt is not null) return rt;
        }
        return null;
    }

    private Vector2 ParentRectSize()
    {
        var p = FindParent();
        if (p is not null) return p.rect.size;
        Ensure();
        return _rect.size;
    }

    /// <summary>Brings the cached layout up to date, ancestors first.</summary>
    internal void Ensure()
    {
        var parent = FindParent();
        parent?.Ensure();
        EnsureFrom(parent);
    }

    /// <summary>Brings the cached layout up to date, given a parent that is already up to date.</summary>
    internal void EnsureFrom(RectTransform? parent)
    {
        int tv = transform.version;
        if (parent is not null)
        {
            if (!_dirty && tv == _seenTransformVersion && ReferenceEquals(parent, _seenParent) && parent._stamp == _seenParentStamp) return;
            ComputeFromParent(parent);
            _seenParent = parent;
            _seenParentStamp = parent._stamp;
        }
        else
        {
            int w = UiSystem.ScreenWidthOf(host), h = UiSystem.ScreenHeightOf(host);
            var canvas = gameObject.GetComponent<Canvas>();
            float scale = canvas is null ? 1f : canvas.ComputeScaleFactor(w, h);
            if (!_dirty && tv == _seenTransformVersion && _seenParent is null && w == _seenScreenW && h == _seenScreenH && scale == _seenScale) return;
            ComputeAsRoot(w, h, scale);
            _seenParent = null;
            _seenScreenW = w;
            _seenScreenH = h;
            _seenScale = scale;
        }
        _seenTransformVersion = tv;
        _dirty = false;
        _stamp++;
    }

    /// <summary>A root covers the whole screen, scaled by its canvas's factor about the screen's centre.</summary>
    private void ComputeAsRoot(int screenW, int screenH, float scale)
    {
        float w = screenW / scale, h = screenH / scale;
        _rect = new Rect(-m_Pivot.X * w, -m_Pivot.Y * h, w, h);
        var ls = transform.localScale;
        _world = new UiAffine(scale * ls.X, scale * ls.Y, screenW * m_Pivot.X, screenH * m_Pivot.Y);
    }

    private void ComputeFromParent(RectTransform parent)
    {
        var p = parent._rect;
        float aMinX = p.x + m_AnchorMin.X * p.width, aMaxX = p.x + m_AnchorMax.X * p.width;
        float aMinY = p.y + m_AnchorMin.Y * p.height, aMaxY = p.y + m_AnchorMax.Y * p.height;
        float w = aMaxX - aMinX + m_SizeDelta.X;
        float h = aMaxY - aMinY + m_SizeDelta.Y;
        float px = aMinX + (aMaxX - aMinX) * m_Pivot.X + m_AnchoredPosition.X;
        float py = aMinY + (aMaxY - aMinY) * m_Pivot.Y + m_AnchoredPosition.Y;
        _rect = new Rect(-m_Pivot.X * w, -m_Pivot.Y * h, w, h);
        var ls = transform.localScale;
        // Scales of objects between this one and its RectTransform parent (plain grouping objects) count too.
        for (var t = transform.parent; t is not null && !ReferenceEquals(t, parent.transform); t = t.parent)
        {
            var s = t.localScale;
            ls.X *= s.X;
            ls.Y *= s.Y;
        }
        _world = parent._world.Then(px, py, ls.X, ls.Y);
    }

    /// <summary>Layout values in screen pixels (y up) for the UI walk, without re-checking ancestors.</summary>
    internal Rect CachedScreenRect => _world.Apply(_rect);
    internal float CachedScaleY => _world.sy;
    internal float CachedScaleX => _world.sx;
}
