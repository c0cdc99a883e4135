namespace Countersteer.Engine;

/// <summary>Scene loading for the host running on this thread.</summary>
public static class SceneManager
{
    private static SceneRuntime S => EngineHost.Current.Scenes;
    public static void LoadScene(string sceneName, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadScene(sceneName, mode);
    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadScene(buildIndex, mode);
    public static SceneLoadOperation LoadSceneAsync(string sceneName, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadSceneAsync(sceneName, mode);
    public static SceneLoadOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadSceneAsync(buildIndex, mode);
    /// <summary>Gets a scene ready ahead of a load that is coming (see <see cref="SceneRuntime.Prepare"/>).</summary>
    public static void PrepareScene(string sceneName) => S.Prepare(sceneName);
    public static Scene GetActiveScene() => S.activeScene;
    public static int sceneCount => S.sceneCount;
    public static int sceneCountInBuildSettings => S.BuildList.Count;
}
