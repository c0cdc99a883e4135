using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>Where the cross-promotion document lives, how often the featured game is drawn, and this game's id.</summary>
public sealed class CrossPromotion_Database : DataAsset
{
    /// <summary>Resource path of the shipped asset.</summary>
    public const string ResourcePath = "CrossPromotion/CrossPromotionDatabase";

    public string jsonRawURL = "";
    public int percentage = 50;
    public int gameID;
}
