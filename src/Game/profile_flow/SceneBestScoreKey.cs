namespace Countersteer.Game;

/// <summary>The best free-roam score of a map is kept under the map scene's own name.</summary>
public static class SceneBestScoreKey
{
    public const string WinterScene = "WinterScene";
    public const string DesertScene = "DesertScene";
    public const string MountainScene = "MountainScene";
    public const string TorvelCity = "Torvel City";
}
