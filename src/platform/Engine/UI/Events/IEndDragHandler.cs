namespace Countersteer.Engine;

/// <summary>The pointer dragging this element was released.</summary>
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
