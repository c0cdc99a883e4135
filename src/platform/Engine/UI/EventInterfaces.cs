using System.Numerics;

namespace Countersteer.Engine;

/// <summary>Marks a component that receives UI events.</summary>
public interface IEventSystemHandler { }

/// <summary>A pointer went down on this element (or on a child without its own handler).</summary>
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
/// <summary>The pointer that went down on this element was released (anywhere).</summary>
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
/// <summary>A pointer went down and up on this element.</summary>
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
/// <summary>The pointer entered this element or one of its children.</summary>
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
/// <summary>The pointer left this element and its children.</summary>
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
/// <summary>A press on this element may become a drag (a handler may switch the drag threshold off here).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
/// <summary>A press on this element started moving.</summary>
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
/// <summary>The pointer dragging this element moved.</summary>
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
/// <summary>The pointer dragging this element was released.</summary>
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
/// <summary>This element became the selected one.</summary>
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
/// <summary>This element stopped being the selected one.</summary>
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }
/// <summary>Called every frame on the selected element (text fields read typed keys here).</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler { void OnUpdateSelected(BaseEventData eventData); }

/// <summary>
/// Lets a component veto pointer rays on its element and its children: returning false lets the ray pass
/// through to what lies below. The camera is null for screen-space canvases.
/// </summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}

/// <summary>What every UI event carries.</summary>
public class BaseEventData
{
    /// <summary>A handler marked the event as dealt with.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;
}

/// <summary>The element a pointer ray hit.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public Vector2 screenPosition;
    public bool isValid => gameObject is not null;
}

/// <summary>One pointer (the mouse, or a finger) as the event system tracks it. Positions are screen pixels, origin bottom-left, y up.</summary>
public sealed class PointerEventData : BaseEventData
{
    /// <summary>Which mouse button a mouse pointer stands for; fingers are Left.</summary>
    public enum InputButton { Left, Right, Middle }

    /// <summary>The id of the mouse pointer (fingers use their finger id, 0 and up).</summary>
    public const int MouseId = -1;

    public PointerEventData(int pointerId) => this.pointerId = pointerId;

    public int pointerId { get; }
    public Vector2 position { get; set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta { get; set; }
    public Vector2 pressPosition { get; set; }
    public InputButton button { get; set; }
    /// <summary>The element under the pointer (deepest hit object).</summary>
    public GameObject? pointerEnter { get; set; }
    /// <summary>The object that took the press (its down handler, or else its click handler).</summary>
    public GameObject? pointerPress { get; set; }
    /// <summary>The element hit when the press happened, handler or not.</summary>
    public GameObject? rawPointerPress { get; set; }
    /// <summary>The object that takes drag events for the current press.</summary>
    public GameObject? pointerDrag { get; set; }
    public RaycastResult pointerCurrentRaycast { get; set; }
    public RaycastResult pointerPressRaycast { get; set; }
    /// <summary>The objects the pointer is inside, deepest first.</summary>
    public List<GameObject> hovered { get; } = new();
    public bool eligibleForClick { get; set; }
    public bool dragging { get; set; }
    /// <summary>False starts a drag at the first movement instead of after the threshold.</summary>
    public bool useDragThreshold { get; set; } = true;
    public int clickCount { get; set; }
    public float clickTime { get; set; }

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public override string ToString() => $"pointer {pointerId} at ({position.X:0.#}, {position.Y:0.#})";
}
