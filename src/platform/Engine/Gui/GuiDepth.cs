namespace Countersteer.Engine;

/// <summary>
/// GUI depths of the windows drawn over the game. Lower depths draw over higher ones, so each layer that must sit
/// above another is one step lower: the platform notice over the advertisements over the store dialog.
/// </summary>
public static class GuiDepth
{
    /// <summary>The store's purchase dialog: over anything the game draws, under the advertisements.</summary>
    public const int PurchaseDialog = AdsOverlay + 1;

    /// <summary>The advertising banners and overlays: over anything the game draws.</summary>
    public const int AdsOverlay = int.MinValue / 2;

    /// <summary>A notice from the platform itself, over the advertisements and the store dialog.</summary>
    public const int PlatformNotice = AdsOverlay - 1;
}
