namespace Countersteer.Engine;

/// <summary>The pointer dragging this element moved.</summary>
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
