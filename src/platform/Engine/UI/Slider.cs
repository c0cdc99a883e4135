using System.Numerics;

namespace Countersteer.Engine;

/// <summary>
/// A value between a minimum and a maximum, dragged by the pointer. Its value-changed event runs only when the
/// value changes; its drag events run when a drag on it begins and ends.
/// </summary>
public class Slider : Selectable, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Which way the value grows.</summary>
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    /// <summary>Raised with the new value.</summary>
    [Serializable]
    public class SliderEvent : GameEvent<float> { }

    /// <summary>Stretched from the start to the value (its anchors are set).</summary>
    public RectTransform? fillRect;
    /// <summary>Placed at the value (its anchors are set); its parent is the area the pointer drags in.</summary>
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    [SerializeField] private float m_Value;
    public SliderEvent onValueChanged = new();
    /// <summary>A drag on the slider began (the first movement after the press).</summary>
    public GameEvent onBeginDrag = new();
    /// <summary>The drag on the slider ended (the pointer was released).</summary>
    public GameEvent onEndDrag = new();

    [NonSerialized] private bool _dragBegun;

    /// <summary>The value, kept within the range (and whole when asked); setting it raises the event on change.</summary>
    public float value
    {
        get => Clamp(m_Value);
        set => Set(value, true);
    }

    /// <summary>The value as 0–1 along the range.</summary>
    public float normalizedValue
    {
        get => Mathf.Approximately(minValue, maxValue) ? 0f : Mathf.InverseLerp(minValue, maxValue, value);
        set => this.value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    private float Clamp(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Mathf.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        if (float.IsNaN(input)) return;
        float old = value;
        m_Value = Clamp(input);
        UpdateVisuals();
        if (notify && m_Value != old) onValueChanged.Invoke(m_Value);
    }

    protected override void OnEnable()
    {
        m_Value = Clamp(m_Value);
        UpdateVisuals();
    }

    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;
    private int AxisIndex => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = AxisIndex;
        if (fillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed) SetAxis(ref min, axis, 1f - n);
            else SetAxis(ref max, axis, n);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    /// <summary>The area the pointer's place is measured in.</summary>
    private RectTransform DragArea() =>
        handleRect?.FindParent() ?? fillRect?.FindParent() ?? rectTransform;

    private void UpdateDrag(PointerEventData e)
    {
        var r = DragArea().screenRect;
        int axis = AxisIndex;
        float size = axis == 0 ? r.width : r.height;
        if (size <= 0f) return;
        float t = Mathf.Clamp01(((axis == 0 ? e.position.X : e.position.Y) - (axis == 0 ? r.x : r.y)) / size);
        normalizedValue = Reversed ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button == PointerEventData.InputButton.Left && IsActiveAndInteractable()) UpdateDrag(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActiveAndInteractable()) return;
        _dragBegun = true;
        onBeginDrag.Invoke();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left && IsActiveAndInteractable()) UpdateDrag(eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_dragBegun) return;
        _dragBegun = false;
        onEndDrag.Invoke();
    }
}
