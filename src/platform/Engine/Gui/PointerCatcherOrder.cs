namespace Countersteer.Engine;

/// <summary>
/// Canvas sorting orders of the pointer catchers behind the windows drawn over the game. Higher orders take the
/// pointer first, in the same stacking as <see cref="GuiDepth"/>: the platform notice, the advertisements, the store dialog.
/// </summary>
public static class PointerCatcherOrder
{
    public const int PurchaseDialog = AdsOverlay - 1;

    public const int AdsOverlay = short.MaxValue;

    public const int PlatformNotice = AdsOverlay + 1;
}
