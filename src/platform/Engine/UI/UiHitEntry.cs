namespace Countersteer.Engine;

/// <summary>One element that catches pointer rays, with its screen rectangle (pixels, y up).</summary>
internal struct UiHitEntry
{
    public Graphic graphic;
    public Rect rect;
    public bool hasFilter;
}
