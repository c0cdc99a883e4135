using System.Numerics;

namespace Countersteer.Engine;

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
