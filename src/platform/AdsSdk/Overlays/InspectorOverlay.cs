namespace Countersteer.AdsSdk;

/// <summary>The ad inspector: every ad unit the game has asked for, with its format and state.</summary>
public sealed class InspectorOverlay : AdOverlay
{
    private readonly AdNetworkCore _network;
    private readonly Action _onClosed;

    internal InspectorOverlay(AdNetworkCore network, Action onClosed)
    {
        _network = network;
        _onClosed = onClosed;
        AddButton("close", "Close");
    }

    /// <summary>The ad units as they stand now, in the order they were first requested.</summary>
    public IReadOnlyList<AdUnitStatus> Rows => _network.UnitStatuses();

    internal override void Arrange(float width, float height) => Buttons[0].Rect = OverlayLayout.CloseCorner(width, height);

    internal override void OnPressed(OverlayButton button) => _onClosed();
}
