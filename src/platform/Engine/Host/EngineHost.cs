namespace Countersteer.Engine;

/// <summary>
/// Runs the frame loop of one game instance against a backend. All engine state lives here,
/// so several hosts (parallel tests) never share anything.
/// </summary>
public sealed class EngineHost : IDisposable
{
    [ThreadStatic] private static EngineHost? t_current;
    private static readonly AsyncLocal<EngineHost?> s_flow = new();
    private readonly List<IEngineService> _services = new();
    private int _nextObjectId;
    private bool _disposed;

    public EngineHost(IBackend backend, EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Backend = backend;
        Options = options;
        MakeCurrent();
        Slots = new HostSlots();
        Log = new Log(() => backend.RealTime);
        foreach (var sink in options.LogSinks) Log.AddSink(sink);
        Time = new TimeState();
        Random = new RandomSource(options.Seed);
        Application = new ApplicationState { platform = options.Platform, log = Log, realTime = () => backend.RealTime };
        Lifecycle = new Lifecycle(this);
        Registry = new ObjectRegistry(this);
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Messages = new MessageDispatcher(this);
        Cloner = new Cloner(this);
        Scenes = new SceneRuntime(this);
        Resources = new ResourceLibrary(this);
        Rendering = new RenderWorld(this);
        InputState = AddService(new InputState());
        UiSystem = AddService(new UiSystem(this));
        EventSystem = AddService(new EventSystem(this));
        Gui = AddService(new GuiState(this));
        Audio = AddService(new AudioSystem(this));
        Web = AddService(new WebRequests(() => backend.RealTime, Log) { Offline = options.Offline });
        ContentRoot = options.ContentRoot ?? ContentLocator.Find();
        Notices = AddService(new PlatformNotices());
        Profile = options.ProfileDirectory is null
            ? ProfileFile.InMemory()
            : ProfileFile.Open(options.ProfileDirectory, Log, notify: Notices.Post, clock: () => backend.RealTime);
        Application.persistentDataPath = options.ProfileDirectory ?? Path.GetTempPath();
        Physics = AddService(new PhysicsWorld(this));
    }

    /// <summary>The host running on this thread (or the one whose work this thread carries).</summary>
    public static EngineHost Current =>
        t_current ?? s_flow.Value ?? throw new InvalidOperationException("No engine host is running on this thread.");

    public static EngineHost? CurrentOrNull => t_current ?? s_flow.Value;

    public IBackend Backend { get; }
    public EngineOptions Options { get; }
    public string? ContentRoot { get; }
    public Log Log { get; }
    public TimeState Time { get; }
    public RandomSource Random { get; }
    public ApplicationState Application { get; }
    public SceneRuntime Scenes { get; }
    public ResourceLibrary Resources { get; }
    public ProfileFile Profile { get; }
    /// <summary>What the backend draws: live renderers, cameras, lights, and the world's lighting.</summary>
    public RenderWorld Rendering { get; }
    /// <summary>Keys, pointer, touches and axes of the current frame; the backend feeds it as an <see cref="IInputDevice"/>.</summary>
    public InputState InputState { get; }
    /// <summary>Canvases, layout, and the UI draw list the backend draws (<see cref="UiSystem.BuildDrawList"/>).</summary>
    public UiSystem UiSystem { get; }
    /// <summary>Routes pointers to UI elements.</summary>
    public EventSystem EventSystem { get; }
    /// <summary>The GUI pass's colours and this frame's GUI draw commands (<see cref="GuiState.commands"/>), drawn after the UI.</summary>
    public GuiState Gui { get; }
    /// <summary>Voices playing, the listener's pause and volume, and the sound device.</summary>
    public AudioSystem Audio { get; }
    /// <summary>What the platform tells the player itself, over everything else (a profile that cannot be read or saved).</summary>
    public PlatformNotices Notices { get; }
    /// <summary>Web requests in flight; their results arrive at the start of a frame.</summary>
    public WebRequests Web { get; }
    /// <summary>Rigid bodies, colliders, contacts and ray casts of every loaded scene.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>Where the last frame's time went (benchmarks).</summary>
    public FrameSpans LastFrame { get; } = new();

    internal HostSlots Slots { get; }
    internal Lifecycle Lifecycle { get; }
    internal ObjectRegistry Registry { get; }
    internal RoutineScheduler Routines { get; }
    internal InvokeScheduler Invokes { get; }
    internal MessageDispatcher Messages { get; }
    internal Cloner Cloner { get; }

    public GuiEvent? CurrentGuiEvent { get; private set; }

    /// <summary>Frames completed so far.</summary>
    public int FrameCount => Time.frameCount;

    /// <summary>Count of behaviours with a per-frame Update (diagnostics).</summary>
    public int UpdateCount => Lifecycle.Updates.Count;
    public int WaitingRoutineCount => Routines.WaitingCount;

    /// <summary>The next id for an object made while this host runs (any thread carrying its work).</summary>
    internal int NextObjectId() => Interlocked.Increment(ref _nextObjectId);

    public void MakeCurrent()
    {
        t_current = this;
        if (!ReferenceEquals(s_flow.Value, this)) s_flow.Value = this;
    }

    /// <summary>
    /// Adds a per-host service under its type <typeparamref name="T"/>; it acts at its points of every frame.
    /// A second service of the same type is refused: one host, one of each.
    /// </summary>
    public T AddService<T>(T service) where T : class, IEngineService
    {
        ArgumentNullException.ThrowIfNull(service);
        if (ServiceKey<T>.Key.Get(this) is not null)
            throw new InvalidOperationException($"The host already has a {typeof(T).Name}.");
        _services.Add(service);
        ServiceKey<T>.Key.Set(this, service);
        return service;
    }

    /// <summary>The service added under exactly type <typeparamref name="T"/> (not a base or interface of it), or null.</summary>
    public T? GetService<T>() where T : class, IEngineService => ServiceKey<T>.Key.Get(this);

    /// <summary>The service of type <typeparamref name="T"/>, added on first use.</summary>
    public T GetOrAddService<T>(Func<EngineHost, T> create) where T : class, IEngineService =>
        GetService<T>() ?? AddService(create(this));

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        MakeCurrent();
        LastFrame.Begin();
        float dt = Backend.NextFrameDelta();
        Time.frameCount++;
        Time.BeginFrame(dt, Backend.RealTime);
        Backend.BeginFrame(this);
        RunServices(ServicePoint.FrameStart);
        LastFrame.End(FrameSpan.FrameStart);

        try
        {
            Scenes.ProcessFrameStart();
        }
        catch (Exception e)
        {
            ReportException(e, "scene loading");
        }
        LastFrame.End(FrameSpan.SceneLoading);
        Lifecycle.RunStarts();
        LastFrame.End(FrameSpan.Starts);

        float step = Time.fixedDeltaTime;
        while (Time.fixedAccumulator >= step)
        {
            Time.fixedAccumulator -= step;
            Time.fixedTimeAsDouble += step;
            Time.inFixedTimeStep = true;
            try
            {
                Lifecycle.FixedUpdates.ForEach(Lifecycle, static b => b.RunFixedUpdate(), "FixedUpdate");
                RunServices(ServicePoint.PhysicsStep, step);
                Routines.RunFixedPass();
            }
            finally
            {
                Time.inFixedTimeStep = false;
            }
        }

        LastFrame.End(FrameSpan.Physics);
        RunServices(ServicePoint.BeforeUpdate);
        Lifecycle.Updates.ForEach(Lifecycle, static b => b.RunUpdate(), "Update");
        Routines.RunFramePass();
        Invokes.RunPass();
        Lifecycle.LateUpdates.ForEach(Lifecycle, static b => b.RunLateUpdate(), "LateUpdate");

        LastFrame.End(FrameSpan.Update);
        var guiEvents = Backend.GuiEvents;
        for (int i = 0; i < guiEvents.Count; i++)
        {
            CurrentGuiEvent = guiEvents[i];
            // While the platform's notice shows, the pointer is its alone, in the GUI pass as in the UI.
            if (Notices.Showing is { } notice && guiEvents[i].isMouse) Lifecycle.Call(notice, static b => b.RunOnGUI(), "OnGUI");
            else Lifecycle.Guis.ForEach(Lifecycle, static b => b.RunOnGUI(), "OnGUI");
        }
        CurrentGuiEvent = null;
        LastFrame.End(FrameSpan.Gui);
        // Young objects that live on (the new scene) are moved up once, before the first draw: the draw's
        // merging then fills a fresh young generation instead of setting off a second collection in this frame.
        if (Scenes.TakeCollectionDue()) GC.Collect(1, GCCollectionMode.Forced, blocking: true);

        try
        {
            Backend.Present(this);
        }
        catch (Exception e)
        {
            ReportException(e, "drawing the frame");
        }
        LastFrame.End(FrameSpan.Present);
        Routines.RunEndOfFramePass();
        Lifecycle.ApplyPendingDestroys();
        RunServices(ServicePoint.EndOfFrame);
        Profile.FlushIfDirty();
        Log.TellDueRepeats();
        // A rehearsed scene is a whole scene of garbage: collected while the loader settles, the load's frame sets off no collection of its own.
        if (Scenes.TakeRehearsalCleanupDue()) GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        LastFrame.End(FrameSpan.EndOfFrame);
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        double end = Time.unscaledTimeAsDouble + seconds - 1e-5;
        while (Time.unscaledTimeAsDouble < end) Step();
    }

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Step();
        }
        if (!condition()) throw new TimeoutException($"Condition not met after {maxFrames} frames.");
    }

    /// <summary>Loads a scene now (between frames): it is built and started by the next frame.</summary>
    public void LoadScene(string sceneName)
    {
        MakeCurrent();
        Scenes.LoadScene(sceneName);
        Step();
    }

    /// <summary>The application lost (true) or regained (false) the foreground.</summary>
    public void RaisePause(bool paused)
    {
        MakeCurrent();
        Application.isPaused = paused;
        Lifecycle.BroadcastPause(paused);
    }

    public void RaiseFocus(bool focused)
    {
        MakeCurrent();
        Application.isFocused = focused;
        Lifecycle.BroadcastFocus(focused);
    }

    public void Quit() => Application.quitRequested = true;

    public bool ShouldQuit => Application.quitRequested || Backend.CloseRequested;

    /// <summary>An object by path ("Canvas/Panel/Button"), active or not.</summary>
    public GameObject? FindByPath(string path) => Registry.FindByPathIncludingInactive(path);

    /// <summary>Logs an exception from a handler at error level, with its stack trace for the log file; only that step ends.</summary>
    public void ReportException(Exception e, string? where)
    {
        var text = where is null ? $"{e.GetType().Name}: {e.Message}" : $"{e.GetType().Name}: {e.Message} [in {where}]";
        Log.Write(new LogLine(LogLevel.Error, text) { Exception = e });
    }

    internal void NotifySceneLoaded(Scene scene) => RunServices(ServicePoint.SceneLoaded, scene: scene);

    internal void NotifySceneUnloaded(Scene scene) => RunServices(ServicePoint.SceneUnloaded, scene: scene);

    private enum ServicePoint { FrameStart, PhysicsStep, BeforeUpdate, EndOfFrame, SceneLoaded, SceneUnloaded }

    /// <summary>One service hook for every service; a service that throws is logged by name and the others still run.</summary>
    private void RunServices(ServicePoint point, float step = 0f, Scene? scene = null)
    {
        for (int i = 0; i < _services.Count; i++)
        {
            var service = _services[i];
            try
            {
                switch (point)
                {
                    case ServicePoint.FrameStart: service.OnFrameStart(this); break;
                    case ServicePoint.PhysicsStep: service.OnPhysicsStep(this, step); break;
                    case ServicePoint.BeforeUpdate: service.OnBeforeUpdate(this); break;
                    case ServicePoint.EndOfFrame: service.OnEndOfFrame(this); break;
                    case ServicePoint.SceneLoaded: service.OnSceneLoaded(this, scene!); break;
                    case ServicePoint.SceneUnloaded: service.OnSceneUnloaded(this, scene!); break;
                }
            }
            catch (Exception e)
            {
                ReportException(e, $"service {service.GetType().Name}.On{point}");
            }
        }
    }

    /// <summary>Quit handlers run, the profile is written and the backend closes.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        MakeCurrent();
        foreach (var b in Registry.AllLiveBehaviours()) Lifecycle.Call(b, static x => x.RunOnApplicationQuit(), "OnApplicationQuit");
        Profile.Flush();
        Profile.Dispose();
        // Services holding sockets or threads (the networking client, a room server) close with their host.
        foreach (var service in _services)
        {
            if (service is not IDisposable disposable) continue;
            try { disposable.Dispose(); }
            catch (Exception e) { Log.Error($"{service.GetType().Name}: closing failed: {e.Message}"); }
        }
        Backend.Shutdown(this);
        Physics.Dispose();
        Log.TellRepeats();
        _disposed = true;
        Slots.Clear();
        if (ReferenceEquals(t_current, this)) t_current = null;
        if (ReferenceEquals(s_flow.Value, this)) s_flow.Value = null;
    }
}
