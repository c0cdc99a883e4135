namespace Countersteer.Engine;

/// <summary>A data asset loaded from the resources; shared by reference wherever it is named.</summary>
public abstract class DataAsset
{
    public string name { get; set; } = "";
}
