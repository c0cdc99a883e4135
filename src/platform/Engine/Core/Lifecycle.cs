/*
 * Takes behaviours from creation to destruction for one host and fills the lists of those wanting
 * per-frame calls. Adding, enabling and activating all lead to AwakeAndEnable, which runs Awake
 * once and then Enable, which also queues Start for RunStarts. ScheduleDestroy queues destroys,
 * and ApplyPendingDestroys carries them out through DestroyNow. Suspend holds handlers back during
 * bulk building, and ActivateBuilt runs them afterwards. Behaviour handlers go through Call, which
 * reports exceptions, so one failing handler does not stop the others.
 */
namespace Countersteer.Engine;

/// <summary>Runs creation, enable, first-frame, disable and destroy handlers, and keeps the per-frame lists.</summary>
internal sealed class Lifecycle
{
    private readonly EngineHost _host;
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<EngineObject> _pendingDestroy = new();
    /// <summary>
    /// The due time is on the game clock: a delay of 2 requested at 10 is due at 12.
    /// </summary>
    private readonly List<(EngineObject obj, double due)> _timedDestroy = new();
    // Lists lent out for one activation or destroy; handlers may nest another, so there is a stack of them.
    private readonly Stack<List<GameObject>> _objectLists = new();
    private readonly Stack<List<Component>> _componentLists = new();
    /// <summary>
    /// A counter, so suspensions can nest; handlers stay off until each Suspend has had its Resume.
    /// </summary>
    private int _suspend;

    public readonly BehaviourList FixedUpdates = new(0);
    public readonly BehaviourList Updates = new(1);
    public readonly BehaviourList LateUpdates = new(2);
    public readonly BehaviourList Guis = new(3);
    public readonly List<Behaviour> PauseReceivers = new();

    public Lifecycle(EngineHost host) => _host = host;

    public bool Suspended => _suspend > 0;

    /// <summary>While suspended, new objects and components get no handlers (scene build, cloning).</summary>
    public void Suspend() => _suspend++;
    public void Resume() => _suspend--;

    public void ComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        // Set even while suspended, because Enable reads it when the object is activated later.
        b.entryPoints = EntryPoints.For(b.GetType());
        if (Suspended || !b.gameObject.activeInHierarchyFlag) return;
        AwakeAndEnable(b);
    }

    private void AwakeAndEnable(Behaviour b)
    {
        var go = b.gameObject;
        if (!b.awoken)
        {
            // Set before the call, so an Awake that leads back here, for example through
            // SetActive, does not run twice. It also stays set when Awake throws.
            b.awoken = true;
            Call(b, static x => x.RunAwake(), "Awake");
        }
        // Checked after Awake, which may have disabled or destroyed the behaviour, deactivated its
        // object, or enabled it already by a nested call.
        if (b.enabled && !b.live && !b.destroyed && go.activeInHierarchyFlag && !go.destroyed) Enable(b);
    }

    private void Enable(Behaviour b)
    {
        // The live flag and the lists are set before OnEnable, so an OnEnable that disables its
        // own behaviour is undone completely by Disable.
        b.live = true;
        var ep = b.entryPoints;
        if (ep.FixedUpdate) FixedUpdates.Add(b);
        if (ep.Update) Updates.Add(b);
        if (ep.LateUpdate) LateUpdates.Add(b);
        if (ep.OnGUI) Guis.Add(b);
        // A behaviour switched off and on again before its Start keeps its single queue entry.
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            _startQueue.Add(b);
        }
        Call(b, static x => x.RunOnEnable(), "OnEnable");
    }

    private void Disable(Behaviour b)
    {
        // The start queue is left alone, since RunStarts passes over entries that are not live.
        // The awoken and started flags stay too, so enabling again runs only OnEnable.
        b.live = false;
        FixedUpdates.Remove(b);
        Updates.Remove(b);
        LateUpdates.Remove(b);
        Guis.Remove(b);
        Call(b, static x => x.RunOnDisable(), "OnDisable");
    }

    public void EnabledChanged(Behaviour b)
    {
        // On an inactive object nothing runs now; activation reads the enabled flag later.
        if (Suspended || !b.gameObject.activeInHierarchyFlag) return;
        if (b.enabled) AwakeAndEnable(b);
        else if (b.live) Disable(b);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="go"/> and runs the handlers that change implies.</summary>
    public void RefreshHierarchyActive(GameObject go)
    {
        var parent = go.transform.parent;
        bool now = go.activeSelfFlag && (parent is null || parent.gameObject.activeInHierarchyFlag);
        // Activating an object below an inactive parent gives false for now, equal to the stored
        // flag, so no handler runs.
        if (now == go.activeInHierarchyFlag) return;
        var changed = Rent(_objectLists);
        try
        {
            // The flags of the whole subtree change before the first handler, so handlers see the
            // final state. The list is a snapshot, which lets them change the hierarchy while it
            // is walked.
            CollectChanged(go, now, changed);
            if (Suspended) return;
            if (now)
            {
                foreach (var o in changed) ActivateObject(o);
            }
            else
            {
                foreach (var o in changed) DeactivateObject(o);
            }
        }
        finally
        {
            Return(_objectLists, changed);
        }
    }

    private static List<T> Rent<T>(Stack<List<T>> pool) => pool.Count > 0 ? pool.Pop() : new List<T>();

    private static void Return<T>(Stack<List<T>> pool, List<T> list)
    {
        list.Clear();
        pool.Push(list);
    }

    private static void CollectChanged(GameObject go, bool active, List<GameObject> into)
    {
        // If A is activated and has children B, switched off itself, and C, switched on, then A
        // and C are collected and everything below B stays inactive.
        if (active && !go.activeSelfFlag) return;
        if (go.activeInHierarchyFlag == active) return;
        go.activeInHierarchyFlag = active;
        into.Add(go);
        foreach (var c in go.transform.children) CollectChanged(c.gameObject, active, into);
    }

    private void ActivateObject(GameObject o)
    {
        var list = o.components;
        // Walks by index because Awake may add components, which would break a foreach. One that
        // was enabled as it was added passes through again without effect.
        for (int i = 0; i < list.Count; i++)
        {
            // A handler may deactivate or destroy the object halfway; the remaining components
            // must then not be enabled.
            if (!o.activeInHierarchyFlag || o.destroyed) return;
            if (list[i] is Behaviour b && !b.destroyed) AwakeAndEnable(b);
        }
    }

    private void DeactivateObject(GameObject o)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b) continue;
            if (b.live) Disable(b);
            // Routines stop for behaviours that are not live as well. Disabling only the behaviour
            // goes through EnabledChanged, which does not stop them.
            _host.Routines.StopAll(b);
        }
    }

    /// <summary>Runs creation and enable handlers for every active object of freshly built roots.</summary>
    public void ActivateBuilt(IEnumerable<GameObject> roots)
    {
        var objs = Rent(_objectLists);
        try
        {
            // Collection finishes before the first handler runs, so children that handlers add are
            // not visited here.
            foreach (var r in roots) CollectActive(r, objs);
            foreach (var o in objs) ActivateObject(o);
        }
        finally
        {
            Return(_objectLists, objs);
        }
    }

    private static void CollectActive(GameObject go, List<GameObject> into)
    {
        if (!go.activeInHierarchyFlag) return;
        into.Add(go);
        foreach (var c in go.transform.children) CollectActive(c.gameObject, into);
    }

    /// <summary>First-frame calls for every live behaviour that has not started.</summary>
    public void RunStarts()
    {
        // The count is read anew each turn, so a behaviour enabled by another's Start gets its own
        // Start in the same pass.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            // Cleared before the checks, so a behaviour skipped now because it is not live can be
            // queued again when enabled.
            b.startQueued = false;
            if (b.destroyed || b.started || !b.live) continue;
            b.started = true;
            Call(b, static x => x.RunStart(), "Start");
        }
        _startQueue.Clear();
    }

    // --- Destruction

    public void ScheduleDestroy(EngineObject obj, float delay)
    {
        // A timed request leaves destroyPending unset, so a later request without delay still
        // takes effect first. A zero or negative delay means the next ApplyPendingDestroys.
        if (delay > 0f) { _timedDestroy.Add((obj, _host.Time.timeAsDouble + delay)); return; }
        if (obj.destroyPending) return;
        obj.destroyPending = true;
        _pendingDestroy.Add(obj);
    }

    /// <summary>Applies destroys requested during the frame (and timed ones now due).</summary>
    public void ApplyPendingDestroys()
    {
        if (_timedDestroy.Count > 0)
        {
            double now = _host.Time.timeAsDouble;
            // Runs backwards so that RemoveAt does not shift entries still to be visited.
            for (int i = _timedDestroy.Count - 1; i >= 0; i--)
                if (TimeState.Elapsed(now, 0, _timedDestroy[i].due))
                {
                    ScheduleDestroy(_timedDestroy[i].obj, 0f);
                    _timedDestroy.RemoveAt(i);
                }
        }
        // Destroy handlers may request more destroys; these are appended and carried out in this
        // same loop.
        for (int i = 0; i < _pendingDestroy.Count; i++) DestroyNow(_pendingDestroy[i]);
        _pendingDestroy.Clear();
    }

    public void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyObject(go); break;
            case Transform t:
                _host.Log.Error($"Destroying the transform of '{t.gameObject.name}' is not permitted; destroy the object instead.");
                break;
            case Component c: DestroyComponent(c); break;
            default: obj.destroyed = true; break;
        }
    }

    /// <summary>
    /// Runs OnDisable, then OnDestroy, and only then sets the destroyed flag, because a destroyed
    /// component compares equal to null and its handlers still need it. A behaviour that never woke
    /// gets no OnDestroy.
    /// </summary>
    private void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.live) Disable(b);
            _host.Routines.StopAll(b);
            _host.Invokes.DropOwner(b);
            if (b.awoken) Call(b, static x => x.RunOnDestroy(), "OnDestroy");
        }
        if (c is IEngineComponentHooks hooks) hooks.Removed();
        c.destroyed = true;
        c.gameObject.Detach(c);
    }

    private void DestroyObject(GameObject go)
    {
        var all = Rent(_objectLists);
        var components = Rent(_componentLists);
        try
        {
            DestroyTree(go, all, components);
        }
        finally
        {
            Return(_objectLists, all);
            Return(_componentLists, components);
        }
    }

    private void DestroyTree(GameObject go, List<GameObject> all, List<Component> components)
    {
        CollectAll(go, all);
        bool wasActive = go.activeInHierarchyFlag;
        // Cleared for the whole tree first, so enabling a component from one of the handlers below
        // starts nothing.
        foreach (var o in all) o.activeInHierarchyFlag = false;
        if (wasActive && !go.isTemplate)
            foreach (var o in all) DeactivateObject(o);
        foreach (var o in all)
        {
            components.Clear();
            // A copy is walked because handlers may add or remove components on this object.
            components.AddRange(o.components);
            foreach (var c in components)
            {
                if (c is Behaviour b)
                {
                    // Needed even after DeactivateObject: an inactive tree skipped that step, and
                    // OnDisable may have started new routines.
                    _host.Routines.StopAll(b);
                    _host.Invokes.DropOwner(b);
                    if (b.awoken) Call(b, static x => x.RunOnDestroy(), "OnDestroy");
                }
                if (c is IEngineComponentHooks hooks) hooks.Removed();
                c.destroyed = true;
                if (!o.isTemplate) _host.Registry.RemoveComponent(c);
            }
        }
        // Unlinked after the handlers, so OnDestroy can still walk to the parents and error
        // reports can give the full path.
        var parent = go.transform.parent;
        if (parent is not null) parent.children.RemoveReference(go.transform);
        else go.sceneRef?.RemoveRoot(go);
        // A second pass, so a child's OnDestroy still finds its parent object alive, although the
        // parent's components are already marked destroyed.
        foreach (var o in all)
        {
            o.destroyed = true;
            if (!o.isTemplate) _host.Registry.RemoveObject(o);
        }
    }

    /// <summary>
    /// Takes inactive objects too, unlike CollectActive, since destruction must reach the whole
    /// tree; parents come before their children.
    /// </summary>
    private static void CollectAll(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var c in go.transform.children) CollectAll(c.gameObject, into);
    }

    // --- Application events

    public void BroadcastPause(bool paused) => Broadcast(b => b.entryPoints.Pause, b => b.RunOnApplicationPause(paused), "OnApplicationPause");
    public void BroadcastFocus(bool focused) => Broadcast(b => b.entryPoints.Focus, b => b.RunOnApplicationFocus(focused), "OnApplicationFocus");

    private void Broadcast(Func<Behaviour, bool> overrides, Action<Behaviour> call, string what)
    {
        foreach (var b in _host.Registry.AllLiveBehaviours())
            if (overrides(b)) Call(b, call, what);
    }

    /// <summary>
    /// After an exception the caller carries on as if the handler had returned, so state set
    /// beforehand is kept.
    /// </summary>
    public void Call(Behaviour b, Action<Behaviour> action, string what)
    {
        try
        {
            action(b);
        }
        catch (Exception e)
        {
            Report(e, b, what);
        }
    }

    public void Report(Exception e, Behaviour b, string what) =>
        _host.ReportException(e, $"{b.GetType().Name}.{what} on '{b.gameObject.path}'");
}
