namespace Countersteer.AdsSdk;

/// <summary>Request options applied to every later load.</summary>
public sealed class RequestConfiguration
{
    /// <summary>Lets the network use the app's own key across the maker's apps.</summary>
    public bool SameAppKeyEnabled { get; init; }
    /// <summary>Tags requests as aimed at children; none leaves it unspecified.</summary>
    public bool? TagForChildDirectedTreatment { get; init; }
}
