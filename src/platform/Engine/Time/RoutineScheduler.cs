/*
 * Runs iterators step by step: Start runs a routine's first step at once, and Advance reads what
 * it yields and files it under the wait that should resume it. Frame, timed and polled waits share
 * one queue, fixed and end-of-frame waits have their own, and a routine waiting on another sits in
 * that one's waiters list instead. The Run passes resume queued routines, while Finish and Stop
 * pass the end of a routine on to its waiters. Both flag the routine finished, which makes a pass
 * skip any queue entry left behind.
 */
using System.Collections;

namespace Countersteer.Engine;

/// <summary>Advances every routine of one host at its wait points.</summary>
internal sealed class RoutineScheduler
{
    private readonly EngineHost _host;
    private readonly WaitQueue _frame = new();
    private readonly WaitQueue _fixed = new();
    private readonly WaitQueue _endOfFrame = new();

    public RoutineScheduler(EngineHost host) => _host = host;

    /// <summary>Count of routines waiting at any wait point (for diagnostics and benchmarks).</summary>
    public int WaitingCount => _frame.Count + _fixed.Count + _endOfFrame.Count;

    public Coroutine? Start(Behaviour owner, IEnumerator routine, string? name)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            _host.Log.Error($"Coroutine couldn't be started because the the game object '{owner.name}' is inactive!");
            return null;
        }
        return StartInternal(owner, routine, name, null);
    }

    private Coroutine StartInternal(Behaviour owner, IEnumerator routine, string? name, Coroutine? parent)
    {
        var co = new Coroutine(owner, routine, name, parent);
        (owner.routines ??= new List<Coroutine>()).Add(co);
        // The routine is already in its owner's list here, so a stop call made during this first
        // step finds it. It may be finished by the time it is returned.
        Advance(co);
        return co;
    }

    private void Advance(Coroutine co)
    {
        while (true)
        {
            if (co.stopped || co.finished) return;
            co.wait = RoutineWait.None;
            bool moved;
            try
            {
                moved = co.routine.MoveNext();
            }
            catch (Exception e)
            {
                _host.ReportException(e, $"routine of {co.owner.GetType().Name} on '{co.owner.gameObject.path}'");
                // A throw ends the routine like a normal finish, so its waiters carry on.
                moved = false;
            }
            // The step may have stopped its own routine; Stop has then done the clean-up, and
            // Finish must not resume the waiters as well.
            if (co.stopped) return;
            if (!moved) { Finish(co); return; }

            // RunFramePass needs a later frame number than this one: a routine that yields null in
            // Update of frame 10 is passed over by that frame's pass and resumes in frame 11.
            co.yieldFrame = _host.Time.frameCount;
            switch (co.routine.Current)
            {
                case null:
                    Park(co, RoutineWait.Frame);
                    return;
                case WaitForSeconds w:
                    co.waitStart = _host.Time.timeAsDouble;
                    co.waitDuration = w.seconds;
                    Park(co, RoutineWait.GameTime);
                    return;
                case WaitForSecondsRealtime r:
                    co.waitStart = _host.Time.realtimeSinceStartup;
                    co.waitDuration = r.seconds;
                    Park(co, RoutineWait.RealTime);
                    return;
                // Fixed and end-of-frame waits ignore yieldFrame; their queue's next pass resumes
                // them, even within the same frame.
                case WaitForFixedUpdate:
                    co.wait = RoutineWait.Fixed;
                    _fixed.Add(co);
                    return;
                case WaitForEndOfFrame:
                    co.wait = RoutineWait.EndOfFrame;
                    _endOfFrame.Add(co);
                    return;
                case Coroutine inner:
                    // Waiting on a finished routine costs no frame: the loop takes the next step
                    // straight away.
                    if (inner.finished) continue;
                    co.wait = RoutineWait.Nested;
                    (inner.waiters ??= new List<Coroutine>()).Add(co);
                    return;
                // Tested before IRoutineWait, so an object that is both runs as a nested routine.
                // The child takes its first step inside StartInternal; if it ends there, the
                // parent goes on without a wait, and if that step stopped the parent, the check at
                // the top of the loop returns.
                case IEnumerator nested:
                    var child = StartInternal(co.owner, nested, null, co);
                    if (child.finished || co.stopped) continue;
                    co.nestedChild = child;
                    co.wait = RoutineWait.Nested;
                    (child.waiters ??= new List<Coroutine>()).Add(co);
                    return;
                case IRoutineWait p:
                    co.poll = p;
                    Park(co, RoutineWait.Poll);
                    return;
                // An unknown value waits one frame, as null does.
                default:
                    Park(co, RoutineWait.Frame);
                    return;
            }
        }
    }

    public bool InFixedPass => _fixed.InPass;

    private void Park(Coroutine co, RoutineWait kind)
    {
        co.wait = kind;
        _frame.Add(co);
    }

    private void Finish(Coroutine co)
    {
        // Set before the waiters resume, so one that yields this routine again goes straight on
        // instead of waiting for an end that has passed.
        co.finished = true;
        co.owner.routines?.Remove(co);
        if (co.waiters is null) return;
        var ws = co.waiters;
        co.waiters = null;
        foreach (var w in ws)
        {
            if (w.stopped || w.finished) continue;
            if (ReferenceEquals(w.nestedChild, co)) w.nestedChild = null;
            Advance(w);
        }
    }

    public void Stop(Coroutine co)
    {
        if (co.finished) return;
        // Both flags are set before the recursion below: parent and child each stop the other, and
        // the finished check ends the cycle.
        co.stopped = true;
        co.finished = true;
        co.owner.routines?.Remove(co);
        if (co.nestedChild is { } child) Stop(child);
        // Routines waiting on a stopped one carry on at the next frame rather than hang.
        if (co.waiters is not null)
        {
            foreach (var w in co.waiters)
                if (!w.stopped && !w.finished && !ReferenceEquals(w, co.parent)) Park(w, RoutineWait.Frame);
            co.waiters = null;
        }
        // Stopping a nested routine also stops the one that yielded it: if A yields iterator B and
        // B yields iterator C, stopping C stops B, then A.
        if (co.parent is { } p && !p.finished && ReferenceEquals(p.nestedChild, co)) Stop(p);
    }

    public void Stop(Behaviour owner, IEnumerator routine)
    {
        if (owner.routines is null) return;
        // Walks a copy, since Stop removes from this list and may take parents and children with
        // it.
        foreach (var co in owner.routines.ToArray())
            if (ReferenceEquals(co.routine, routine)) Stop(co);
    }

    public void StopByName(Behaviour owner, string name)
    {
        if (owner.routines is null) return;
        foreach (var co in owner.routines.ToArray())
            if (co.startedName == name) Stop(co);
    }

    public void StopAll(Behaviour owner)
    {
        if (owner.routines is null || owner.routines.Count == 0) return;
        foreach (var co in owner.routines.ToArray()) Stop(co);
    }

    /// <summary>Resumes routines whose frame, timed or polled wait is over. Runs after Update.</summary>
    public void RunFramePass()
    {
        int frame = _host.Time.frameCount;
        double now = _host.Time.timeAsDouble;
        double real = _host.Time.realtimeSinceStartup;
        var list = _frame.BeginPass();
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var co = list[i];
                if (co.finished) continue;
                bool ready = frame > co.yieldFrame && co.wait switch
                {
                    RoutineWait.Frame => true,
                    RoutineWait.GameTime => TimeState.Elapsed(now, co.waitStart, co.waitDuration),
                    RoutineWait.RealTime => TimeState.Elapsed(real, co.waitStart, co.waitDuration),
                    RoutineWait.Poll => !PollKeepsWaiting(co),
                    _ => false,
                };
                if (!ready)
                {
                    // Goes into the next pass's list. A routine whose poll threw is added once
                    // more too, but it is finished by then and the next pass skips it.
                    if (co.wait is RoutineWait.Frame or RoutineWait.GameTime or RoutineWait.RealTime or RoutineWait.Poll)
                        _frame.Add(co);
                    continue;
                }
                co.poll = null;
                Advance(co);
            }
        }
        finally
        {
            _frame.EndPass();
        }
    }

    private bool PollKeepsWaiting(Coroutine co)
    {
        try
        {
            return co.poll!.keepWaiting;
        }
        catch (Exception e)
        {
            _host.ReportException(e, $"wait condition of {co.owner.GetType().Name}");
            Stop(co);
            // Counts as still waiting, so RunFramePass does not resume the stopped routine.
            return true;
        }
    }

    /// <summary>Resumes routines waiting for a physics step; runs after that step's events.</summary>
    public void RunFixedPass() => RunWaitPass(_fixed, RoutineWait.Fixed);

    public void RunEndOfFramePass() => RunWaitPass(_endOfFrame, RoutineWait.EndOfFrame);

    private void RunWaitPass(WaitQueue queue, RoutineWait kind)
    {
        var list = queue.BeginPass();
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var co = list[i];
                if (co.finished || co.wait != kind) continue;
                Advance(co);
            }
        }
        finally
        {
            // Skipping this after a throw would leave InPass true and the list uncleared, so the
            // next pass would walk the same routines again.
            queue.EndPass();
        }
    }

    /// <summary>
    /// The routines parked at one wait point. A routine that parks there again while its pass runs waits for
    /// the next pass, so a pass never resumes a routine twice.
    /// </summary>
    private sealed class WaitQueue
    {
        private List<Coroutine> _current = new();
        private List<Coroutine> _next = new();

        public bool InPass { get; private set; }
        public int Count => _current.Count;

        /// <summary>
        /// Adds go to the spare list during a pass, so the list being walked does not grow.
        /// </summary>
        public void Add(Coroutine co) => (InPass ? _next : _current).Add(co);

        public List<Coroutine> BeginPass()
        {
            InPass = true;
            return _current;
        }

        public void EndPass()
        {
            InPass = false;
            _current.Clear();
            (_current, _next) = (_next, _current);
        }
    }
}
