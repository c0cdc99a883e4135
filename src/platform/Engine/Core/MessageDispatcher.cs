/*
 * Calls a named method on the components of one object, in list order. MemberCache picks the
 * overload that fits the value, a component without one is skipped, and an exception thrown by a
 * handler is reported to the host, so the components after it still get the message.
 */
using System.Reflection;

namespace Countersteer.Engine;

/// <summary>Delivers SendMessage calls.</summary>
internal sealed class MessageDispatcher
{
    private readonly EngineHost _host;
    private readonly object?[] _one = new object?[1];

    public MessageDispatcher(EngineHost host) => _host = host;

    public void Send(GameObject target, string methodName, object? value)
    {
        var list = target.components;
        // Count is read again on each pass, so a component that a handler appends is visited too.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed) continue;
            var m = MemberCache.ForArgument(c.GetType(), methodName, value);
            if (m is null) continue;
            try
            {
                if (m.GetParameters().Length == 0) m.Invoke(c, null);
                else
                {
                    _one[0] = value;
                    m.Invoke(c, _one);
                    _one[0] = null;
                }
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                _host.ReportException(e.InnerException, $"{c.GetType().Name}.{methodName}");
            }
        }
    }
}
