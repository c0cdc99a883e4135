namespace Countersteer.Engine;

/// <summary>A control that runs its click event when pressed and released on it while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>The click event: scene-bound calls first, then code listeners in the order added.</summary>
    [Serializable]
    public class ButtonClickedEvent : GameEvent { }

    public ButtonClickedEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (!IsActiveAndInteractable()) return;
        onClick.Invoke();
    }
}
