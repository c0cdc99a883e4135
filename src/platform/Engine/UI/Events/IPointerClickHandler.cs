namespace Countersteer.Engine;

/// <summary>A pointer went down and up on this element.</summary>
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
