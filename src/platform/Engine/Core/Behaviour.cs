using System.Collections;

namespace Countersteer.Engine;

/// <summary>
/// A component with an enabled flag and the engine's entry points. The engine only calls the
/// per-frame entry points a type overrides, so an empty behaviour costs nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    /// <summary>OnEnable has run and OnDisable has not: the behaviour is live.</summary>
    internal bool live;
    internal readonly int[] slots = { -1, -1, -1, -1 };
    internal EntryPoints entryPoints = null!;
    internal List<Coroutine>? routines;

    /// <summary>Enabled behaviours on active objects get the per-frame entry points.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!destroyed && !gameObject.isTemplate) host.Lifecycle.EnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => live && !destroyed;

    // --- Entry points

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnGUI() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }

    // The engine calls entry points through these, so game types can keep them protected.
    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnGUI()
    {
        host.Gui.BeginCall();
        OnGUI();
    }
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunOnApplicationQuit() => OnApplicationQuit();
    internal void RunOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void RunOnApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void RunOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void RunOnTriggerStay(Collider other) => OnTriggerStay(other);
    internal void RunOnTriggerExit(Collider other) => OnTriggerExit(other);
    internal void RunOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void RunOnCollisionStay(Collision collision) => OnCollisionStay(collision);
    internal void RunOnCollisionExit(Collision collision) => OnCollisionExit(collision);

    // --- Routines

    /// <summary>Starts a routine owned by this behaviour; its first segment runs inside this call.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine) => host.Routines.Start(this, routine, null);

    /// <summary>Starts a routine by method name, so that it can later be stopped by that name.</summary>
    public Coroutine? StartCoroutine(string methodName, object? value = null)
    {
        var method = MemberCache.FindMethod(GetType(), methodName, value is null ? 0 : 1, typeof(IEnumerator))
            ?? throw new MissingMethodException($"{GetType().Name} has no routine method '{methodName}'.");
        var args = method.GetParameters().Length == 0 ? null : new[] { value };
        var e = (IEnumerator)method.Invoke(this, args)!;
        return host.Routines.Start(this, e, methodName);
    }

    /// <summary>Stops a routine this behaviour started; a routine owned by another behaviour is left running.</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.owner, this)) host.Routines.Stop(routine);
    }

    public void StopCoroutine(IEnumerator routine) => host.Routines.Stop(this, routine);

    /// <summary>Stops every routine started under that name on this behaviour.</summary>
    public void StopCoroutine(string methodName) => host.Routines.StopByName(this, methodName);

    public void StopAllCoroutines() => host.Routines.StopAll(this);

    // --- Delayed calls by name (game time)

    public void Invoke(string methodName, float delay) => host.Invokes.Schedule(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float period)
    {
        if (period <= 0f) throw new ArgumentOutOfRangeException(nameof(period), $"InvokeRepeating '{methodName}' needs a period above 0, got {period}.");
        host.Invokes.Schedule(this, methodName, delay, period);
    }

    public void CancelInvoke(string methodName) => host.Invokes.Cancel(this, methodName);
    public void CancelInvoke() => host.Invokes.Cancel(this, null);
    public bool IsInvoking(string methodName) => host.Invokes.IsInvoking(this, methodName);
    public bool IsInvoking() => host.Invokes.IsInvoking(this, null);

    // --- Static conveniences the game's code reads as if they were its own

    protected static void print(object? message) => Debug.Log(message);
}
