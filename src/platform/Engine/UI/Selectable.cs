namespace Countersteer.Engine;

/// <summary>
/// A UI control the pointer can use (button, toggle, slider, text field). It is interactable when its own flag
/// and every canvas group above allow it; its target graphic (its own graphic when none is set) shows the state.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>How the state shows on the target graphic.</summary>
    public enum Transition { None, ColorTint }

    public bool interactable = true;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public Graphic? targetGraphic;

    [NonSerialized] private bool _hovered, _pressed, _selected;
    [NonSerialized] private Graphic? _tinted;

    public RectTransform rectTransform => UiSystem.RectOf(gameObject);

    protected bool isPointerInside => _hovered;
    protected bool isPointerDown => _pressed;
    protected bool hasSelection => _selected;

    /// <summary>True when this control and every canvas group above it allow interaction.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        for (var t = transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup { enabled: true } g) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }

    /// <summary>Live and interactable: the control reacts to the pointer.</summary>
    protected bool IsActiveAndInteractable() => isActiveAndEnabled && IsInteractable();

    protected override void Awake()
    {
        UiSystem.RectOf(gameObject);
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnDisable()
    {
        _hovered = _pressed = false;
        if (_tinted != null) _tinted!.stateTint = Color.white;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        _pressed = true;
        if (IsActiveAndInteractable()) EventSystem.current.SetSelectedGameObject(gameObject);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) _pressed = false;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => _hovered = true;
    public virtual void OnPointerExit(PointerEventData eventData) => _hovered = false;
    public virtual void OnSelect(BaseEventData eventData) => _selected = true;
    public virtual void OnDeselect(BaseEventData eventData) => _selected = false;

    /// <summary>Called by the UI walk each frame with whether the canvas groups above allow interaction.</summary>
    internal virtual void ApplyVisualState(bool groupsInteractable)
    {
        var g = targetGraphic;
        if (!ReferenceEquals(g, _tinted) && _tinted is not null) _tinted.stateTint = Color.white;
        _tinted = g;
        if (g is null) return;
        if (transition == Transition.None)
        {
            g.stateTint = Color.white;
            return;
        }
        var c = !(interactable && groupsInteractable) ? colors.disabledColor
            : _pressed && _hovered ? colors.pressedColor
            : _hovered ? colors.highlightedColor
            : _selected ? colors.selectedColor
            : colors.normalColor;
        g.stateTint = c * colors.colorMultiplier;
    }
}
