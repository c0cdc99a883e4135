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
