/*
 * Turns the enabled canvases into two flat lists, one of items to draw and one of rectangles that
 * catch pointers. BuildDrawList and PrepareHits both run the layout groups and then the same
 * recursive walk, with flags choosing which list it fills. The walk goes over the root canvases in
 * sorting order and through each object tree parent first, so later entries lie on top. RaycastTop
 * reads only what the last PrepareHits stored, so that must run first. The lists and walk fields
 * are shared and reused without locking, so calls must not overlap.
 */
using System.Numerics;

namespace Countersteer.Engine;

/// <summary>
/// The UI of one host: its canvases and layout groups, the per-frame layout pass, the draw list a backend
/// draws, and the hit list the event system tests pointers against.
/// </summary>
public sealed class UiSystem : IEngineService
{
    private readonly EngineHost _host;
    private readonly List<Canvas> _canvases = new();
    /// <summary>
    /// Filled by SortRoots and emptied when the walk ends, so it holds canvases only during a walk.
    /// </summary>
    private readonly List<Canvas> _roots = new();
    private readonly List<LayoutGroup> _layouts = new();
    /// <summary>
    /// Parallel to _layouts: ApplyLayouts refills it on each run and moves both lists together
    /// while sorting.
    /// </summary>
    private readonly List<int> _layoutDepths = new();
    private readonly UiDrawList _draw = new();
    /// <summary>
    /// Only the first _hitCount entries are valid; EmitHit doubles the array when it is full.
    /// </summary>
    private UiHitEntry[] _hits = new UiHitEntry[64];
    private int _hitCount;

    // What the current walk collects.
    private bool _collectDraw, _collectHits;
    private int _walkScreenH;
    private int _walkSortingOrder;

    internal UiSystem(EngineHost host) => _host = host;

    /// <summary>Enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> canvases => _canvases;

    /// <summary>
    /// Lays the UI out and lists what to draw, back to front. Call once per frame after the GUI pass
    /// (the backend does so in Present); the returned list is reused and valid until the next call.
    /// </summary>
    public UiDrawList BuildDrawList()
    {
        // Layout comes before the walk because the walk copies screen rectangles into the items; a
        // group run later would move elements already listed.
        ApplyLayouts();
        _draw.Clear();
        // With hits off the walk leaves the hit list alone, so RaycastTop still answers from the
        // last PrepareHits.
        Walk(draw: true, hits: false);
        return _draw;
    }

    /// <summary>The topmost element that catches a pointer ray at a screen point (pixels, y up), from the last hit list.</summary>
    public Graphic? RaycastTop(Vector2 screenPoint)
    {
        // The walk appends back to front, so searching from the end finds the topmost element
        // first.
        for (int i = _hitCount - 1; i >= 0; i--)
        {
            ref var e = ref _hits[i];
            if (!UiAffine.ContainsInclusive(e.rect, screenPoint)) continue;
            // The cheap rectangle test comes first; the climb through the parents runs only for
            // entries with a filter on their object or above it.
            if (e.hasFilter && !FiltersPass(e.graphic, screenPoint)) continue;
            return e.graphic;
        }
        return null;
    }

    /// <summary>Lays the UI out and refreshes the hit list (the event system does this each frame before routing pointers).</summary>
    public void PrepareHits()
    {
        ApplyLayouts();
        Walk(draw: false, hits: true);
    }

    // --- Registration

    internal void Register(Canvas c)
    {
        // A second registration is ignored; a duplicate would be walked twice and would survive
        // one Unregister, which removes a single entry.
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void Register(LayoutGroup g)
    {
        if (!_layouts.Contains(g)) _layouts.Add(g);
    }

    internal void Unregister(LayoutGroup g) => _layouts.Remove(g);

    // --- Helpers shared by the UI types

    internal static int ScreenWidthOf(EngineHost host) => host.Backend.ScreenWidth;
    internal static int ScreenHeightOf(EngineHost host) => host.Backend.ScreenHeight;

    /// <summary>The object's RectTransform, added when it has none.</summary>
    internal static RectTransform RectOf(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    // --- Layout

    /// <summary>Runs the layout groups, outer groups first, so that nested groups see their final size.</summary>
    private void ApplyLayouts()
    {
        if (_layouts.Count == 0) return;
        _layoutDepths.Clear();
        for (int i = 0; i < _layouts.Count; i++) _layoutDepths.Add(Depth(_layouts[i].transform));
        // Insertion sort: stable, no allocation, the list is short and mostly sorted.
        for (int i = 1; i < _layouts.Count; i++)
        {
            var g = _layouts[i];
            int d = _layoutDepths[i], j = i - 1;
            // The strict comparison keeps groups of equal depth in their present order. Depths 2,
            // 0, 1 become 0, 2, 1 and then 0, 1, 2. The sorted order stays in _layouts for the
            // next run.
            while (j >= 0 && _layoutDepths[j] > d)
            {
                _layouts[j + 1] = _layouts[j];
                _layoutDepths[j + 1] = _layoutDepths[j];
                j--;
            }
            _layouts[j + 1] = g;
            _layoutDepths[j + 1] = d;
        }
        for (int i = 0; i < _layouts.Count; i++)
        {
            var g = _layouts[i];
            // The catch sits inside the loop, so a group that throws is reported and the groups
            // after it still run.
            try
            {
                g.ApplyLayout();
            }
            catch (Exception e)
            {
                _host.ReportException(e, $"layout of '{g.gameObject.path}'");
            }
        }
    }

    private static int Depth(Transform t)
    {
        // An object without a parent has depth 0, and each ancestor adds one, so a parent sorts
        // before its children.
        int d = 0;
        for (var p = t.parent; p is not null; p = p.parent) d++;
        return d;
    }

    // --- The walk over every root canvas, back to front

    private void Walk(bool draw, bool hits)
    {
        _collectDraw = draw;
        _collectHits = hits;
        if (hits)
        {
            // Resetting the count alone would empty the list; clearing the used entries also drops
            // their references to graphics that may be gone.
            Array.Clear(_hits, 0, _hitCount);
            _hitCount = 0;
        }
        _walkScreenH = ScreenHeightOf(_host);
        SortRoots();
        for (int i = 0; i < _roots.Count; i++)
        {
            var c = _roots[i];
            _walkSortingOrder = c.sortingOrder;
            var go = c.gameObject;
            // A root canvas may sit below other objects; the rectangle found above it must be up
            // to date before Visit lays the canvas against it. RectOf adds a RectTransform to the
            // canvas object if it has none.
            var parentRt = go.transform.parent is null ? null : UiSystem.RectOf(go).FindParent();
            parentRt?.Ensure();
            Visit(go, parentRt, 1f, true, true, false);
        }
        _roots.Clear();
    }

    private void SortRoots()
    {
        _roots.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.destroyed && c.isActiveAndEnabled && c.isRootCanvas) _roots.Add(c);
        }
        // Insertion sort with Before, so the canvas to be drawn first ends up at index 0.
        for (int i = 1; i < _roots.Count; i++)
        {
            var c = _roots[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _roots[j]))
            {
                _roots[j + 1] = _roots[j];
                j--;
            }
            _roots[j + 1] = c;
        }
    }

    /// <summary>
    /// Lower sorting orders come first and so lie behind; equal orders fall back to the instance
    /// id, which keeps the result independent of the order of enabling.
    /// </summary>
    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.instanceId < b.instanceId;

    /// <summary>
    /// Alpha, blocks, interactable and the filter flag are passed by value, so what an object
    /// changes reaches its own graphics and its descendants but not its siblings.
    /// </summary>
    private void Visit(GameObject go, RectTransform? parentRt, float alpha, bool blocks, bool interactable, bool filterAbove)
    {
        if (!go.activeInHierarchyFlag) return;
        var comps = go.components;
        RectTransform? rt = null;
        bool hasFilter = filterAbove;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform r:
                    rt = r;
                    break;
                case CanvasGroup g when g.enabled:
                    // A group that ignores its parents replaces the inherited values instead of
                    // combining them. Under a parent alpha of 0.5, a group with 0.5 gives 0.25
                    // normally and 0.5 when it ignores parents.
                    if (g.ignoreParentGroups)
                    {
                        alpha = g.alpha;
                        blocks = g.blocksRaycasts;
                        interactable = g.interactable;
                    }
                    else
                    {
                        alpha *= g.alpha;
                        blocks &= g.blocksRaycasts;
                        interactable &= g.interactable;
                    }
                    break;
                // A disabled canvas hides its object and the whole subtree, since the return comes
                // before any graphic or child is handled.
                case Canvas cv when !cv.enabled:
                    return;
            }
            // CanvasGroup is left out because its blocking is already carried in blocks. The flag
            // ignores whether a filter is enabled; FiltersPass checks that when a ray is tested.
            if (comps[i] is ICanvasRaycastFilter && comps[i] is not CanvasGroup) hasFilter = true;
        }
        // Parents are visited first, so parentRt is already current here. An object without its
        // own RectTransform uses its parent's, and with neither the subtree is skipped.
        if (rt is not null) rt.EnsureFrom(parentRt);
        else rt = parentRt;
        if (rt is null) return;

        // A separate loop ahead of the graphics, so the visual state is applied before EmitDraw
        // reads this object's tint, whatever the component order.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable { live: true } s) s.ApplyVisualState(interactable);
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic { live: true } g) continue;
            if (_collectDraw) EmitDraw(g, rt, alpha);
            // Alpha plays no part here, so a fully transparent graphic still catches pointers.
            if (_collectHits && blocks && g.raycastTarget) EmitHit(g, rt, hasFilter);
        }

        // Children follow the object's own graphics, which puts them on top in both lists.
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i].gameObject, rt, alpha, blocks, interactable, hasFilter);
    }

    private void EmitHit(Graphic g, RectTransform rt, bool hasFilter)
    {
        if (_hitCount == _hits.Length) Array.Resize(ref _hits, _hits.Length * 2);
        _hits[_hitCount++] = new UiHitEntry { graphic = g, rect = rt.CachedScreenRect, hasFilter = hasFilter };
    }

    private void EmitDraw(Graphic g, RectTransform rt, float alpha)
    {
        var c = g.color * g.stateTint;
        c.a *= alpha * g.shownByToggle;
        if (c.a <= 0f) return;
        var up = rt.CachedScreenRect;
        // Flips from y up to y down: on a screen 1080 high, a rectangle from y 100 to 150 gets its
        // top at 1080 - 150 = 930. Hit entries stay y up, to match the points given to RaycastTop.
        var rect = new Rect(up.x, _walkScreenH - up.yMax, up.width, up.height);
        if (rect.width <= 0f || rect.height <= 0f) return;
        if (g is Image img) EmitImage(img, rect, c);
        else if (g is Text t) EmitText(t, rt, rect, c);
    }

    private ref UiDrawItem AddItem(UiDrawKind kind, Graphic g, Rect rect, Color c)
    {
        ref var item = ref _draw.Add();
        item.kind = kind;
        item.rect = rect;
        item.color = c;
        item.graphic = g;
        item.canvasSortingOrder = _walkSortingOrder;
        return ref item;
    }

    private void EmitImage(Image img, Rect rect, Color c)
    {
        var uvMin = Vector2.Zero;
        var uvMax = Vector2.One;
        bool radial = false;
        float amount = img.fillAmount;
        if (img.type == Image.Type.Filled)
        {
            if (amount <= 0f) return;
            radial = CutFill(img, amount, ref rect, ref uvMin, ref uvMax);
        }
        if (img.sprite is { } sp)
        {
            // From fractions of the sprite's rectangle to fractions of its texture.
            var uv = sp.uvRect;
            // With a sprite at 0.5 of size 0.25, a fill cut to 0..0.4 becomes 0.5..0.6 of the
            // texture. Without a sprite the fractions stay as they are.
            uvMin = uv.position + uvMin * uv.size;
            uvMax = uv.position + uvMax * uv.size;
        }
        ref var item = ref AddItem(UiDrawKind.Image, img, rect, c);
        item.sprite = img.sprite;
        item.uvMin = uvMin;
        item.uvMax = uvMax;
        item.radial = radial;
        item.fillMethod = img.fillMethod;
        item.fillOrigin = img.fillOrigin;
        item.fillAmount = img.type == Image.Type.Filled ? amount : 1f;
        item.fillClockwise = img.fillClockwise;
        item.preserveAspect = img.preserveAspect;
    }

    /// <summary>Cuts a straight fill's rectangle and texture part to the filled amount; true for a radial fill still to cut when drawn.</summary>
    private static bool CutFill(Image img, float amount, ref Rect rect, ref Vector2 uvMin, ref Vector2 uvMax)
    {
        switch (img.fillMethod)
        {
            case Image.FillMethod.Horizontal:
                // Filling from the right keeps the right edge in place: x 100, width 200 and
                // amount 0.25 give x 250, width 50 and uvMin.X 0.75. The shift needs the full
                // width, so it must come before the width is scaled.
                if (img.fillOrigin == (int)Image.OriginHorizontal.Right)
                {
                    rect.x += rect.width * (1f - amount);
                    uvMin.X = 1f - amount;
                }
                else uvMax.X = amount;
                rect.width *= amount;
                return false;
            case Image.FillMethod.Vertical:
                // The rectangle is y down but the texture's V runs upward, so a top fill keeps
                // rect.y and takes the upper part of V, while a bottom fill moves rect.y down and
                // takes the lower part.
                if (img.fillOrigin == (int)Image.OriginVertical.Top) uvMin.Y = 1f - amount;
                else
                {
                    rect.y += rect.height * (1f - amount);
                    uvMax.Y = amount;
                }
                rect.height *= amount;
                return false;
            default:
                // Other methods leave the rectangle whole; a full amount needs no cutting and is
                // drawn as a plain image.
                return amount < 1f;
        }
    }

    private void EmitText(Text t, RectTransform rt, Rect rect, Color c)
    {
        var chars = t.memory;
        if (chars.IsEmpty) return;
        // Font sizes are multiplied by the element's vertical scale; the absolute value keeps them
        // positive when it is mirrored.
        float k = MathF.Abs(rt.CachedScaleY);
        ref var item = ref AddItem(UiDrawKind.Text, t, rect, c);
        item.chars = chars;
        item.textChanges = t.changes;
        item.fontSize = t.fontSize * k;
        item.alignment = t.alignment;
        item.fontStyle = t.fontStyle;
        item.lineSpacing = t.lineSpacing;
        item.bestFit = t.resizeTextForBestFit;
        item.bestFitMinSize = t.resizeTextMinSize * k;
        item.bestFitMaxSize = t.resizeTextMaxSize * k;
    }

    /// <summary>Every raycast filter on the element's object and above must accept the point.</summary>
    private static bool FiltersPass(Graphic g, Vector2 screenPoint)
    {
        for (var t = g.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ICanvasRaycastFilter f || comps[i] is CanvasGroup) continue;
                if (comps[i] is Behaviour b && !b.isActiveAndEnabled) continue;
                if (!f.IsRaycastLocationValid(screenPoint, null)) return false;
            }
            // Checked after the canvas object's own filters, so those still count while filters
            // above the root canvas do not, matching the walk, which starts there with no filter.
            if (t.gameObject.GetComponent<Canvas>() is { } cv && cv.isRootCanvas) break;
        }
        return true;
    }
}
