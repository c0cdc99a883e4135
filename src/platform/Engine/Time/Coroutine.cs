using System.Collections;

namespace Countersteer.Engine;

/// <summary>A running routine: a C# iterator owned by the behaviour it was started on.</summary>
public sealed class Coroutine
{
    internal readonly Behaviour owner;
    internal readonly IEnumerator routine;
    internal readonly string? startedName;
    internal readonly Coroutine? parent;
    internal Coroutine? nestedChild;
    internal List<Coroutine>? waiters;
    internal bool finished;
    internal bool stopped;
    internal RoutineWait wait;
    internal int yieldFrame;
    internal double waitStart;
    internal float waitDuration;
    internal IRoutineWait? poll;

    internal Coroutine(Behaviour owner, IEnumerator routine, string? startedName, Coroutine? parent)
    {
        this.owner = owner;
        this.routine = routine;
        this.startedName = startedName;
        this.parent = parent;
    }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool isDone => finished;
}

internal enum RoutineWait { None, Frame, GameTime, RealTime, Poll, Fixed, EndOfFrame, Nested }

/// <summary>Advances every routine of one host at its wait points.</summary>
internal sealed class RoutineScheduler
{
    private readonly EngineHost _host;
    private List<Coroutine> _frame = new();
    private List<Coroutine> _frameNext = new();
    private List<Coroutine> _fixed = new();
    private List<Coroutine> _fixedNext = new();
    private List<Coroutine> _endOfFrame = new();
    private List<Coroutine> _endOfFrameNext = new();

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
                _host.ReportException(e, $"routine of {co.owner.GetType().Name} on '{co.owner.name}'");
                moved = false;
            }
            if (co.stopped) return;
            if (!moved) { Finish(co); return; }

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
                case WaitForFixedUpdate:
                    co.wait = RoutineWait.Fixed;
                    Add(_inFixedPass ? _fixedNext : _fixed, co);
                    return;
                case WaitForEndOfFrame:
                    co.wait = RoutineWait.EndOfFrame;
                    Add(_inEndOfFramePass ? _endOfFrameNext : _endOfFrame, co);
                    return;
                case Coroutine inner:
                    if (inner.finished) continue;
                    co.wait = RoutineWait.Nested;
                    (inner.waiters ??= new List<Coroutine>()).Add(co);
                    return;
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
                default:
                    Park(co, RoutineWait.Frame);
                    return;
            }
        }
    }

    private bool _inFramePass, _inFixedPass, _inEndOfFramePass;
    public bool InFixedPass => _inFixedPass;

    private void Park(Coroutine co, RoutineWait kind)
    {
        co.wait = kind;
        Add(_inFramePass ? _frameNext : _frame, co);
    }

    private static void Add(List<Coroutine> list, Coroutine co) => list.Add(co);

    private void Finish(Coroutine co)
    {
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
        if (co.parent is { } p && !p.finished && ReferenceEquals(p.nestedChild, co)) Stop(p);
    }

    public void Stop(Behaviour owner, IEnumerator routine)
    {
        if (owner.routines is null) return;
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
        _inFramePass = true;
        var list = _frame;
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
                    if (co.wait is RoutineWait.Frame or RoutineWait.GameTime or RoutineWait.RealTime or RoutineWait.Poll)
                        _frameNext.Add(co);
                    continue;
                }
                co.poll = null;
                Advance(co);
            }
        }
        finally
        {
            _inFramePass = false;
            list.Clear();
            _frame = _frameNext;
            _frameNext = list;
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
            return true;
        }
    }

    /// <summary>Resumes routines waiting for a physics step; runs after that step's events.</summary>
    public void RunFixedPass()
    {
        _inFixedPass = true;
        var list = _fixed;
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var co = list[i];
                if (co.finished || co.wait != RoutineWait.Fixed) continue;
                Advance(co);
            }
        }
        finally
        {
            _inFixedPass = false;
            list.Clear();
            _fixed = _fixedNext;
            _fixedNext = list;
        }
    }

    public void RunEndOfFramePass()
    {
        _inEndOfFramePass = true;
        var list = _endOfFrame;
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var co = list[i];
                if (co.finished || co.wait != RoutineWait.EndOfFrame) continue;
                Advance(co);
            }
        }
        finally
        {
            _inEndOfFramePass = false;
            list.Clear();
            _endOfFrame = _endOfFrameNext;
            _endOfFrameNext = list;
        }
    }
}
