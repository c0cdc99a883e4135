/*
 * Turns a call described by names in scene data into a reflected method call. Invoke finds the
 * receiver on the target, chooses the argument, gets the method from Resolve, converts the
 * argument with ConvertArg and makes the call. The method is kept with the receiver type it was
 * found for, so later calls skip the search. A missing target only logs a warning, while a missing
 * component or method throws; GameEvent catches that for each binding and goes on.
 */
using System.Globalization;
using System.Reflection;

namespace Countersteer.Engine;

/// <summary>The argument a scene-bound call passes.</summary>
public enum BindingArgument { None, Int, Float, String, Bool, Object }

/// <summary>A call bound in scene data: target object, component type, method name and optional argument.</summary>
[Serializable]
public sealed class EventBinding
{
    public GameObject? target;
    /// <summary>Component type name on the target; empty targets the object itself (SetActive and the like).</summary>
    public string component = "";
    public string method = "";
    public BindingArgument argument;
    public int intArgument;
    public float floatArgument;
    public string stringArgument = "";
    public bool boolArgument;
    public EngineObject? objectArgument;

    [NonSerialized] private MethodInfo? _method;
    [NonSerialized] private Type? _resolvedFor;

    public override string ToString() => $"{target?.name ?? "None"}.{component}.{method}";

    internal void Invoke(Log log, object? dynamicArgument, bool hasDynamic)
    {
        if (target is null || target.destroyed)
        {
            log.Warning($"Event binding {this} has no target; skipped.");
            return;
        }
        object receiver = target;
        if (component.Length > 0)
        {
            Component? found = null;
            // Takes the first live component in attach order whose own type name matches; the name
            // of a base class does not match.
            foreach (var c in target.components)
                if (!c.destroyed && (c.GetType().Name == component || c.GetType().FullName == component)) { found = c; break; }
            if (found is null)
                throw new MissingMemberException($"Event binding {this}: '{target.name}' has no component '{component}'.");
            receiver = found;
        }
        var rt = receiver.GetType();
        // A fixed argument from the scene data wins over the value the event carries, which is
        // used only with None.
        object? arg = argument switch
        {
            BindingArgument.Int => intArgument,
            BindingArgument.Float => floatArgument,
            BindingArgument.String => stringArgument,
            BindingArgument.Bool => boolArgument,
            BindingArgument.Object => objectArgument,
            _ => hasDynamic ? dynamicArgument : null,
        };
        // Stays true when the value is null, so a method with one parameter is still preferred.
        bool passes = argument != BindingArgument.None || hasDynamic;
        if (_method is null || _resolvedFor != rt)
        {
            _method = Resolve(rt, passes, arg) ?? throw new MissingMethodException($"Event binding {this}: {rt.Name} has no public method '{method}' for this argument.");
            _resolvedFor = rt;
        }
        var ps = _method.GetParameters();
        // Resolve accepts only methods with one parameter or none, so the first parameter is all
        // there is to fill.
        object?[]? args = ps.Length == 0 ? null : new[] { ConvertArg(arg, ps[0].ParameterType) };
        try
        {
            _method.Invoke(receiver, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Rethrows the handler's own exception with its stack trace in place of reflection's
            // wrapper.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    private MethodInfo? Resolve(Type rt, bool passes, object? arg)
    {
        var candidates = rt.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == method).ToArray();
        if (passes)
        {
            // A null argument has no type to test, so it fits the first method of that name with
            // one parameter.
            var one = candidates.FirstOrDefault(m => m.GetParameters().Length == 1 && (arg is null || CanTake(m.GetParameters()[0].ParameterType, arg)));
            if (one is not null) return one;
        }
        // Lets an event that carries a value call a method that takes none; the value is dropped.
        return candidates.FirstOrDefault(m => m.GetParameters().Length == 0);
    }

    private static bool CanTake(Type p, object arg) =>
        p.IsInstanceOfType(arg) || (arg is IConvertible && (p == typeof(int) || p == typeof(float) || p == typeof(string) || p == typeof(bool)));

    private static object? ConvertArg(object? arg, Type p)
    {
        if (arg is null || p.IsInstanceOfType(arg)) return arg;
        // The invariant culture reads "1.5" alike on every machine. A float for an int parameter
        // is rounded, halves to even: 2.5 gives 2 and 3.5 gives 4. Text that is no number throws.
        return Convert.ChangeType(arg, p, CultureInfo.InvariantCulture);
    }
}
