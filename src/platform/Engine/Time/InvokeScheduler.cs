/*
 * Queues parameterless methods by name and calls them from RunPass once their game time has come.
 * Schedule binds the method to a delegate and adds an Entry; RunPass walks the entries, fires
 * those that are due and keeps only the repeating ones. Cancel just marks entries, and RunPass
 * removes the marked ones at its end, so the list does not shrink while a pass walks it by index.
 */
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Countersteer.Engine;

/// <summary>Delayed and repeated calls of a method by its name, in game time.</summary>
internal sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public required Behaviour Owner;
        public required string Name;
        public required Action Call;
        public double Due;
        public float Period;
        public bool Cancelled;
        public int Pass;
    }

    private readonly EngineHost _host;
    private readonly List<Entry> _entries = new();
    private int _pass;

    public InvokeScheduler(EngineHost host) => _host = host;

    public void Schedule(Behaviour owner, string name, float delay, float period)
    {
        var method = MemberCache.FindMethod(owner.GetType(), name, 0);
        if (method is null)
        {
            _host.Log.Error($"Trying to Invoke method: {owner.GetType().Name}.{name} couldn't be called.");
            return;
        }
        // A negative delay counts as 0, so such a call is due at the next pass.
        _entries.Add(new Entry
        {
            Owner = owner, Name = name, Call = Bind(method, owner),
            Due = _host.Time.timeAsDouble + MathF.Max(0f, delay), Period = period, Pass = _pass,
        });
    }

    // A bound delegate is called without reflection each time it fires; methods that return a value go through Invoke.
    private static Action Bind(MethodInfo method, Behaviour owner)
    {
        if (method.ReturnType == typeof(void)) return method.CreateDelegate<Action>(owner);
        return () =>
        {
            try
            {
                method.Invoke(owner, null);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Unwraps the reflection exception and rethrows the method's own with its stack
                // trace, so RunPass reports the real cause.
                ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        };
    }

    public void Cancel(Behaviour owner, string? name)
    {
        foreach (var e in _entries)
            if (ReferenceEquals(e.Owner, owner) && (name is null || e.Name == name)) e.Cancelled = true;
    }

    public bool IsInvoking(Behaviour owner, string? name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && (name is null || e.Name == name)) return true;
        return false;
    }

    /// <summary>Fires due calls; a call scheduled during this pass waits for the next one.</summary>
    public void RunPass()
    {
        int pass = ++_pass;
        double now = _host.Time.timeAsDouble;
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.Pass >= pass) continue;
            if (e.Owner.destroyed) { e.Cancelled = true; continue; }
            if (!TimeState.Elapsed(now, 0, e.Due)) continue;
            // The entry is moved on before the call, so a throw cannot leave it due for the same
            // time again. It fires at most once a pass: with Due 1.0, Period 0.1 and the clock at
            // 1.5 it fires, Due becomes 1.1, and later passes catch up one call each.
            if (e.Period > 0f) e.Due += e.Period;
            else e.Cancelled = true;
            try
            {
                e.Call();
            }
            catch (Exception ex)
            {
                _host.ReportException(ex, $"{e.Owner.GetType().Name}.{e.Name} on '{e.Owner.gameObject.path}'");
            }
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }

    public void DropOwner(Behaviour owner) => Cancel(owner, null);
}
