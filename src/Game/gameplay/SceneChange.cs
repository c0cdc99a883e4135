namespace Countersteer.Game;

/// <summary>The game's standard scene change: through the loader, with the light loading scene.</summary>
internal static class SceneChange
{
    public const string Garage = "Garage";
    public const string LoadingScene = "LoadScreen";

    public static void Load(string target) => QVLoadScreen.Instance.LoadLevel(target, false, LoadingScene);
}
