namespace Countersteer.Engine;

/// <summary>Called every frame on the selected element (text fields read typed keys here).</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler { void OnUpdateSelected(BaseEventData eventData); }
