namespace Countersteer.Engine;

/// <summary>The pointer entered this element or one of its children.</summary>
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
