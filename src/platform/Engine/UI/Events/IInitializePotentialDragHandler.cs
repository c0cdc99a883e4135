namespace Countersteer.Engine;

/// <summary>A press on this element may become a drag (a handler may switch the drag threshold off here).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
