namespace Countersteer.Engine;

/// <summary>A press on this element started moving.</summary>
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
