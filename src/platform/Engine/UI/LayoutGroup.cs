using System.Numerics;

namespace Countersteer.Engine;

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
