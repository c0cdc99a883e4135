using System.Numerics;

namespace Countersteer.Engine;

/// <summary>Inner margins of a layout group, in canvas units.</summary>
[Serializable]
public sealed class RectOffset
{
    public int left, right, top, bottom;

    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public int horizontal => left + right;
    public int vertical => top + bottom;
}

/// <summary>
/// Places the active children of its object. It sets each child's anchors to its own top-left corner and
/// writes the child's position (and size where it controls it) every frame before the UI is drawn or hit.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset padding = new();
    /// <summary>Where the block of children sits inside the padded area.</summary>
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    [NonSerialized] private readonly List<RectTransform> _children = new();

    public RectTransform rectTransform => UiSystem.RectOf(gameObject);

    protected override void Awake() => UiSystem.RectOf(gameObject);
    protected override void OnEnable() => host.UiSystem.Register(this);
    protected override void OnDisable() => host.UiSystem.Unregister(this);

    /// <summary>Positions the children now (the UI does this each frame).</summary>
    public void ApplyLayout()
    {
        _children.Clear();
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var go = kids[i].gameObject;
            if (!go.activeSelf || go.destroyed) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt is not null) _children.Add(rt);
        }
        if (_children.Count > 0) Arrange(rectTransform.rect.size, _children);
        _children.Clear();
    }

    private protected abstract void Arrange(Vector2 size, List<RectTransform> children);

    private protected float AlignX => (int)childAlignment % 3 * 0.5f;
    private protected float AlignY => (int)childAlignment / 3 * 0.5f;

    /// <summary>Puts a child's top-left corner at (x, y) measured from the group's top-left, x right and y down.</summary>
    private protected static void Place(RectTransform child, float x, float y, float width, float height)
    {
        var p = child.pivot;
        child.anchorMin = new Vector2(0f, 1f);
        child.anchorMax = new Vector2(0f, 1f);
        child.sizeDelta = new Vector2(width, height);
        child.anchoredPosition = new Vector2(x + p.X * width, -(y + (1f - p.Y) * height));
    }
}

/// <summary>Lays children out in a row (horizontal) or a column (vertical) with spacing between them.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    /// <summary>The group sets the children's width: the inner width for a column, equal shares for a row.</summary>
    public bool childControlWidth;
    /// <summary>The group sets the children's height: the inner height for a row, equal shares for a column.</summary>
    public bool childControlHeight;

    private protected abstract bool Vertical { get; }

    private protected override void Arrange(Vector2 size, List<RectTransform> children)
    {
        float innerW = size.X - padding.horizontal, innerH = size.Y - padding.vertical;
        int n = children.Count;
        bool vertical = Vertical;
        float mainInner = vertical ? innerH : innerW;
        float share = (mainInner - spacing * (n - 1)) / n;
        bool controlMain = vertical ? childControlHeight : childControlWidth;
        bool controlCross = vertical ? childControlWidth : childControlHeight;

        float total = 0f;
        for (int i = 0; i < n; i++)
            total += controlMain ? share : MainSize(children[i], vertical);
        total += spacing * (n - 1);

        float cursor = (vertical ? padding.top + (innerH - total) * AlignY : padding.left + (innerW - total) * AlignX);
        for (int i = 0; i < n; i++)
        {
            var c = children[i];
            var own = c.rect.size;
            float main = controlMain ? share : (vertical ? own.Y : own.X);
            float cross = controlCross ? (vertical ? innerW : innerH) : (vertical ? own.X : own.Y);
            if (vertical)
                Place(c, padding.left + (innerW - cross) * AlignX, cursor, cross, main);
            else
                Place(c, cursor, padding.top + (innerH - cross) * AlignY, main, cross);
            cursor += main + spacing;
        }
    }

    private static float MainSize(RectTransform c, bool vertical) => vertical ? c.rect.height : c.rect.width;
}

/// <summary>Lays children out left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override bool Vertical => false;
}

/// <summary>Lays children out top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override bool Vertical => true;
}

/// <summary>Lays children out in a grid of equal cells.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    public Corner startCorner = Corner.UpperLeft;
    /// <summary>Horizontal fills a row before the next row; vertical fills a column first.</summary>
    public Axis startAxis = Axis.Horizontal;
    public Constraint constraint = Constraint.Flexible;
    public int constraintCount = 2;

    private protected override void Arrange(Vector2 size, List<RectTransform> children)
    {
        int n = children.Count;
        float innerW = size.X - padding.horizontal, innerH = size.Y - padding.vertical;
        int cols, rows;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                cols = Math.Max(1, constraintCount);
                rows = (n + cols - 1) / cols;
                break;
            case Constraint.FixedRowCount:
                rows = Math.Max(1, constraintCount);
                cols = (n + rows - 1) / rows;
                break;
            default:
                if (startAxis == Axis.Horizontal)
                {
                    cols = Fit(innerW, cellSize.X, spacing.X);
                    rows = (n + cols - 1) / cols;
                }
                else
                {
                    rows = Fit(innerH, cellSize.Y, spacing.Y);
                    cols = (n + rows - 1) / rows;
                }
                break;
        }
        // Cells actually used along each axis (a short last row still aligns as a full one).
        int usedX = startAxis == Axis.Horizontal ? Math.Min(cols, n) : cols;
        int usedY = startAxis == Axis.Horizontal ? rows : Math.Min(rows, n);
        float blockW = usedX * cellSize.X + (usedX - 1) * spacing.X;
        float blockH = usedY * cellSize.Y + (usedY - 1) * spacing.Y;
        float x0 = padding.left + (innerW - blockW) * AlignX;
        float y0 = padding.top + (innerH - blockH) * AlignY;

        for (int i = 0; i < n; i++)
        {
            int cx, cy;
            if (startAxis == Axis.Horizontal) { cx = i % cols; cy = i / cols; }
            else { cy = i % rows; cx = i / rows; }
            if (startCorner is Corner.UpperRight or Corner.LowerRight) cx = usedX - 1 - cx;
            if (startCorner is Corner.LowerLeft or Corner.LowerRight) cy = usedY - 1 - cy;
            Place(children[i], x0 + cx * (cellSize.X + spacing.X), y0 + cy * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }

    private static int Fit(float inner, float cell, float gap) =>
        cell + gap <= 0f ? 1 : Math.Max(1, (int)MathF.Floor((inner + gap + 1e-3f) / (cell + gap)));
}
