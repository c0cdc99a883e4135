using Countersteer.Engine;

namespace Countersteer.AdsSdk;

/// <summary>Runs a batch of listener callbacks on a thread of their own and waits for it.</summary>
internal static class CallbackThread
{
    /// <summary>How long the frame waits for a stuck listener before it goes on without it.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    public static void Deliver(IReadOnlyList<Action> batch, EngineHost host)
    {
        var work = batch.ToArray();
        // A fresh thread inherits the caller's execution context, so engine facades used by a
        // listener (the log, the SDK's own facades) resolve this host there.
        var thread = new Thread(() =>
        {
            foreach (var callback in work)
            {
                try
                {
                    callback();
                }
                catch (Exception e)
                {
                    host.ReportException(e, "advertising SDK callback");
                }
            }
        })
        {
            IsBackground = true,
            Name = "AdsSdk callbacks",
        };
        thread.Start();
        if (!thread.Join(Patience))
            host.Log.Warning($"Advertising SDK callbacks still running after {Patience.TotalSeconds} s; the frame goes on without them.");
    }
}
