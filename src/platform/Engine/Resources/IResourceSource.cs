namespace Countersteer.Engine;

/// <summary>Where named resources come from (resource files, or code in tests).</summary>
public interface IResourceSource
{
    /// <summary>The asset at a path such as "Ads/AdSettings" or "cell": a template GameObject or a data asset; null when absent.</summary>
    object? Load(string path, EngineHost host);

    /// <summary>Paths of the assets directly in a folder ("" for the top).</summary>
    IEnumerable<string> List(string folder);
}
