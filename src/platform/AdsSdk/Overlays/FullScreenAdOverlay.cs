namespace Countersteer.AdsSdk;

/// <summary>A full-screen advertisement on screen; closing it hands the close to the SDK.</summary>
public abstract class FullScreenAdOverlay : AdOverlay
{
    private protected FullScreenAdOverlay(FullScreenAd ad, ShowController shows)
    {
        Ad = ad;
        Shows = shows;
    }

    public FullScreenAd Ad { get; }
    internal ShowController Shows { get; }
}
