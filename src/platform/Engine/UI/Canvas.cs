namespace Countersteer.Engine;

/// <summary>How a canvas is placed; every mode is drawn as an overlay over the whole screen.</summary>
public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of a UI tree, drawn over the 3D scene. Canvases draw in ascending <see cref="sortingOrder"/>
/// (creation order among equals); a canvas inside another canvas is drawn as part of that one.
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;

    /// <summary>The factor from canvas units to screen pixels at the current screen size.</summary>
    public float scaleFactor => ComputeScaleFactor(UiSystem.ScreenWidthOf(host), UiSystem.ScreenHeightOf(host));

    /// <summary>True when no enabled canvas sits above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c is not null && c.enabled) return false;
            }
            return true;
        }
    }

    public RectTransform rectTransform => UiSystem.RectOf(gameObject);

    protected override void Awake() => UiSystem.RectOf(gameObject);

    protected override void OnEnable() => host.UiSystem.Register(this);

    protected override void OnDisable() => host.UiSystem.Unregister(this);

    internal float ComputeScaleFactor(int screenW, int screenH)
    {
        var scaler = gameObject.GetComponent<CanvasScaler>();
        return scaler is null ? CanvasScaler.ScaleFor(CanvasScaler.DefaultMode, CanvasScaler.DefaultReference, CanvasScaler.DefaultScreenMatch, CanvasScaler.DefaultMatch, 1f, screenW, screenH)
            : scaler.enabled ? scaler.ComputeScaleFactor(screenW, screenH) : 1f;
    }
}
