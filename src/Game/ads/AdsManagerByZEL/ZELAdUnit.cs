using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>The five ad-unit identifiers of one price floor, passed to the SDK's loads unchanged.</summary>
public sealed class ZELAdUnit : DataAsset
{
    public string InterstitialID = "";
    public string BannerID = "";
    public string RewardedID = "";
    public string NativeID = "";
    public string AppOpenID = "";
}
