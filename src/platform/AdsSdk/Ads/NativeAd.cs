/*
 * Carries one promotion's texts and colours for the game to draw, with no show path through the
 * SDK; the destroyed flag, kept under the SDK's lock, is its only state that changes.
 */
namespace Countersteer.AdsSdk;

/// <summary>A native advertisement: the parts of a promotion for the game to lay out itself.</summary>
public sealed class NativeAd
{
    private readonly AdsSdkService _sdk;
    private bool _destroyed;

    internal NativeAd(AdsSdkService sdk, string adUnitId, HouseCreative creative)
    {
        _sdk = sdk;
        AdUnitId = adUnitId;
        Creative = creative;
    }

    public string AdUnitId { get; }
    public HouseCreative Creative { get; }
    public string Headline => Creative.Headline;
    public string Body => Creative.Body;
    public string CallToAction => Creative.CallToAction;

    public bool IsDestroyed
    {
        get { lock (_sdk.Gate) return _destroyed; }
    }

    public void Destroy()
    {
        lock (_sdk.Gate)
        {
            // Runs on every call, even for an ad already destroyed.
            _sdk.Network.RecordCall(SdkCallKind.Destroy, AdFormat.Native, AdUnitId);
            _destroyed = true;
        }
    }
}
