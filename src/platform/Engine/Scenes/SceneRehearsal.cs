namespace Countersteer.Engine;

/// <summary>
/// Loads a scene once in a private headless host on a worker thread and runs a few frames of it, so that
/// the real first load finds the code it runs (building, creation and first-frame handlers, physics)
/// already compiled and its types loaded. The private host is offline and keeps a copy of the profile in
/// memory: nothing it does reaches the network, the disk or the real host.
/// </summary>
internal static class SceneRehearsal
{
    /// <summary>Frames run after the load: the first physics steps and updates.</summary>
    public const int Frames = 20;

    /// <summary>Starts the rehearsal; the task ends with it. A failure is logged as a warning on <paramref name="main"/>.</summary>
    public static Task Start(EngineHost main, string sceneName, Action<EngineHost> setup)
    {
        var options = new EngineOptions { ContentRoot = main.ContentRoot, Seed = main.Options.Seed, Platform = main.Options.Platform, Offline = true };
        var profile = main.Profile.Snapshot();
        var log = main.Log;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                Run(sceneName, options, profile, setup);
            }
            catch (Exception e)
            {
                log.Warning($"Rehearsing scene '{sceneName}' ahead of its load failed ({e.GetType().Name}: {e.Message}); it loads as usual.");
            }
            finally
            {
                done.SetResult();
            }
        })
        {
            IsBackground = true,
            Name = "Scene rehearsal",
        };
        // The worker carries no host of the caller's: it makes its own.
        using (ExecutionContext.SuppressFlow()) thread.Start();
        return done.Task;
    }

    private static void Run(string sceneName, EngineOptions options, IReadOnlyDictionary<string, object> profile, Action<EngineHost> setup)
    {
        using var host = new EngineHost(new HeadlessBackend(), options);
        setup(host);
        foreach (var (key, value) in profile)
        {
            switch (value)
            {
                case int i: host.Profile.SetInt(key, i); break;
                case float f: host.Profile.SetFloat(key, f); break;
                case string s: host.Profile.SetString(key, s); break;
            }
        }
        host.LoadScene(sceneName);
        host.RunFrames(Frames);
    }
}
