namespace Countersteer.Engine;

/// <summary>The loaded scenes of one host: loading, unloading, the active scene and kept objects.</summary>
public sealed class SceneRuntime
{
    private readonly EngineHost _host;
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneLoadOperation> _async = new();
    private readonly Dictionary<string, Action<EngineHost>> _codeScenes = new();
    // Every load asked for in a frame happens, in order (two additive loads in one frame both arrive).
    private List<(string name, LoadSceneMode mode)> _pendingSync = new();
    private List<(string name, LoadSceneMode mode)> _pendingSyncSpare = new();
    private readonly HashSet<string> _rehearsed = new(StringComparer.Ordinal);
    private readonly HashSet<string> _preparing = new(StringComparer.Ordinal);
    private Scene? _building;
    private Scene _active;

    internal SceneRuntime(EngineHost host)
    {
        _host = host;
        kept = new Scene("DontDestroyOnLoad", -1) { isLoaded = true };
        TemplateScene = new Scene("(template)", -1);
        _active = new Scene("(none)", -1) { isLoaded = true };
        _loaded.Add(_active);
    }

    /// <summary>Scene names in build order; index = build index.</summary>
    public List<string> BuildList { get; } = new();

    /// <summary>Where scenes not registered from code are built from (scene files).</summary>
    public ISceneSource? Source { get; set; }

    /// <summary>How many frames an asynchronous load spends before it can activate.</summary>
    public int AsyncLoadFrames { get; set; } = 4;

    /// <summary>
    /// Wires a fresh headless host as this one is wired (content, services). When set, <see cref="Prepare"/>
    /// rehearses each scene's first load on a worker thread; when null (tests, tools), it only reads ahead.
    /// </summary>
    public Action<EngineHost>? RehearsalSetup { get; set; }

    /// <summary>
    /// When set, the collector runs before the drawing of a frame in which a scene replaced the last one: what the load
    /// made leaves the young generation in a frame that is long anyway, not in whichever frame first fills it
    /// (a menu press, a race); and once a rehearsal ends while its loader settles, everything is collected.
    /// Off in tests and tools, which load scenes by the hundred.
    /// </summary>
    public bool CollectAfterLoad { get; set; }

    private bool _collectDue;

    /// <summary>How many frames made a collection that a load asked for.</summary>
    public int CollectionsAfterLoads { get; private set; }

    /// <summary>True once in a frame that should make a collection (counted).</summary>
    internal bool TakeCollectionDue()
    {
        if (!_collectDue) return false;
        _collectDue = false;
        CollectionsAfterLoads++;
        return true;
    }

    internal readonly Scene kept;
    internal Scene TemplateScene { get; }

    public Scene activeScene => _active;
    public string activeSceneName => _active.name;
    public IReadOnlyList<Scene> loadedScenes => _loaded;
    public int sceneCount => _loaded.Count;

    internal Scene SceneForNewObjects => _building ?? _active;

    /// <summary>Registers a scene built by code (tests, generated demo scenes).</summary>
    public void Register(string sceneName, Action<EngineHost> build) => _codeScenes[sceneName] = build;

    public bool Exists(string sceneName) => _codeScenes.ContainsKey(sceneName) || (Source?.Has(sceneName) ?? false);

    public int BuildIndexOf(string sceneName) => BuildList.IndexOf(sceneName);

    private string NameOf(int buildIndex)
    {
        if ((uint)buildIndex >= (uint)BuildList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene at build index {buildIndex}; the build has {BuildList.Count} scenes.");
        return BuildList[buildIndex];
    }

    private void Check(string sceneName)
    {
        if (!Exists(sceneName))
            throw new ArgumentException($"Scene '{sceneName}' couldn't be loaded: it is not a known scene.", nameof(sceneName));
    }

    private void Announce(string sceneName)
    {
        if (!_codeScenes.ContainsKey(sceneName)) Source?.Prepare(sceneName);
    }

    /// <summary>
    /// A load of the scene is coming (a loader's settle time is ahead): its file is read on a worker, and
    /// its first load in this host is rehearsed there when <see cref="RehearsalSetup"/> is set. Changes
    /// nothing in this host; an unknown scene is left for the load to report. The task ends with the rehearsal.
    /// </summary>
    public Task Prepare(string sceneName)
    {
        if (!Exists(sceneName)) return Task.CompletedTask;
        _preparing.Add(sceneName);
        Announce(sceneName);
        if (RehearsalSetup is not { } setup || _codeScenes.ContainsKey(sceneName) || !_rehearsed.Add(sceneName)) return Task.CompletedTask;
        return _rehearsal = SceneRehearsal.Start(_host, sceneName, setup);
    }

    private Task? _rehearsal;

    /// <summary>
    /// True once when a rehearsal has ended and its scene still waits for its load (with <see cref="CollectAfterLoad"/>):
    /// the rehearsal's scene, garbage now, is then collected in a settle frame rather than in the load's.
    /// </summary>
    internal bool TakeRehearsalCleanupDue()
    {
        if (_rehearsal is not { IsCompleted: true }) return false;
        _rehearsal = null;
        if (!CollectAfterLoad || !IsPreparing) return false;
        CollectionsAfterRehearsals++;
        return true;
    }

    /// <summary>How many frames made the collection that an ended rehearsal asked for.</summary>
    public int CollectionsAfterRehearsals { get; private set; }

    /// <summary>True from <see cref="Prepare"/> until that scene is loaded: a loader is settling, and a backend may get ready for what comes.</summary>
    public bool IsPreparing => _preparing.Count > 0;

    /// <summary>Loads at the start of the next frame; the current scene stays for the rest of this step.</summary>
    public void LoadScene(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        Check(sceneName);
        Announce(sceneName);
        _pendingSync.Add((sceneName, mode));
    }

    public void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => LoadScene(NameOf(buildIndex), mode);

    /// <summary>
    /// Starts an asynchronous load. A load keeps going when the routine that started it is stopped;
    /// it activates as soon as its frames are done and activation is allowed.
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        Check(sceneName);
        Announce(sceneName);
        var op = new SceneLoadOperation(sceneName, mode, AsyncLoadFrames) { requestedFrame = _host.Time.frameCount };
        _async.Add(op);
        return op;
    }

    public SceneLoadOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        LoadSceneAsync(NameOf(buildIndex), mode);

    /// <summary>Unloads an additively loaded scene at once, with disable and destroy handlers.</summary>
    public void UnloadScene(string sceneName)
    {
        var scene = _loaded.FirstOrDefault(s => s.name == sceneName)
            ?? throw new ArgumentException($"Scene '{sceneName}' is not loaded.", nameof(sceneName));
        DestroyScene(scene);
        _loaded.Remove(scene);
        if (ReferenceEquals(scene, _active)) _active = _loaded.FirstOrDefault() ?? new Scene("(none)", -1) { isLoaded = true };
    }

    public Scene? GetSceneByName(string sceneName) => _loaded.FirstOrDefault(s => s.name == sceneName);

    public void SetActiveScene(Scene scene)
    {
        if (!_loaded.Contains(scene)) throw new ArgumentException($"Scene '{scene.name}' is not loaded.", nameof(scene));
        _active = scene;
    }

    internal void Keep(GameObject root)
    {
        if (root.isTemplate || ReferenceEquals(root.sceneRef, kept)) return;
        root.sceneRef?.RemoveRoot(root);
        root.sceneRef = kept;
        kept.AddRoot(root);
    }

    /// <summary>Frame start: pending synchronous load, then asynchronous loads advance and activate.</summary>
    internal void ProcessFrameStart()
    {
        if (_pendingSync.Count > 0)
        {
            // Loads asked for by the handlers of these scenes wait for the next frame.
            var due = _pendingSync;
            _pendingSync = _pendingSyncSpare;
            foreach (var (name, mode) in due) Activate(name, mode);
            due.Clear();
            _pendingSyncSpare = due;
        }
        if (_async.Count == 0) return;
        int frame = _host.Time.frameCount;
        for (int i = 0; i < _async.Count; i++)
        {
            var op = _async[i];
            // A load asked for during this frame's scene activation starts its frames next frame.
            if (op.requestedFrame >= frame) continue;
            // Activation comes a frame after the load reaches 0.9, so readers always see 0.9 first.
            if (!op.ReadyToActivate)
            {
                op.Advance();
                continue;
            }
            _async.RemoveAt(i--);
            // A scene that fails to build still completes the operation; the error is in the log.
            Activate(op.sceneName, op.mode);
            op.Finish();
        }
    }

    private bool Activate(string sceneName, LoadSceneMode mode)
    {
        _preparing.Remove(sceneName);
        var scene = new Scene(sceneName, BuildIndexOf(sceneName));
        var lifecycle = _host.Lifecycle;
        lifecycle.Suspend();
        var previousBuilding = _building;
        _building = scene;
        try
        {
            if (_codeScenes.TryGetValue(sceneName, out var build)) build(_host);
            else if (Source is not null) Source.Build(sceneName, _host);
            else throw new InvalidOperationException($"Scene '{sceneName}' has no source.");
        }
        catch (Exception e)
        {
            _building = previousBuilding;
            lifecycle.Resume();
            foreach (var root in scene.Roots.ToArray()) lifecycle.DestroyNow(root);
            _host.Log.Error($"Scene '{sceneName}' failed to load: {e.Message}");
            return false;
        }
        _building = previousBuilding;
        lifecycle.Resume();

        if (mode == LoadSceneMode.Single)
        {
            foreach (var old in _loaded.ToArray()) DestroyScene(old);
            _loaded.Clear();
        }
        scene.isLoaded = true;
        _loaded.Add(scene);
        if (mode == LoadSceneMode.Single)
        {
            _active = scene;
            _collectDue = CollectAfterLoad;
        }
        lifecycle.ActivateBuilt(scene.Roots.ToArray());
        _host.NotifySceneLoaded(scene);
        return true;
    }

    private void DestroyScene(Scene scene)
    {
        // Handlers run while the scene goes may create objects in it; those go too.
        for (int round = 0; scene.Roots.Count > 0 && round < 100; round++)
            foreach (var root in scene.Roots.ToArray()) _host.Lifecycle.DestroyNow(root);
        scene.isLoaded = false;
        _host.NotifySceneUnloaded(scene);
    }

    /// <summary>Every loaded scene then the kept objects, for whole-world walks (drawing, broadcasts).</summary>
    public IEnumerable<Scene> AllScenesWithKept()
    {
        foreach (var s in _loaded) yield return s;
        yield return kept;
    }
}
