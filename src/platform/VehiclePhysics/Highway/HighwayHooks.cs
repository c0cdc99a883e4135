using Countersteer.Engine;

namespace Countersteer.Vehicles.Highway;

/// <summary>
/// What the game lends the highway, which cannot see the game's code: the scene loader with its loading
/// screen. Set per engine host by the game; while unset, the highway loads scenes directly and says so.
/// </summary>
public static class HighwayHooks
{
    private static readonly HostKey<Action<string>> s_loader = new();

    /// <summary>Loads a scene through the game's loader (its loading screen and advertisement break).</summary>
    public static Action<string>? sceneLoader
    {
        get => s_loader.Value;
        set => s_loader.Value = value;
    }

    /// <summary>Loads <paramref name="sceneName"/> through the game's loader, or directly when none is set.</summary>
    public static void LoadThroughLoader(string sceneName)
    {
        if (s_loader.Value is { } load)
        {
            load(sceneName);
            return;
        }
        Debug.LogWarning($"HighwayMode: no scene loader is set; loading '{sceneName}' directly.");
        SceneManager.LoadScene(sceneName);
    }
}
