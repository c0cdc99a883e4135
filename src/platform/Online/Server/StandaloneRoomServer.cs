using System.Net;
using System.Runtime.InteropServices;

namespace Countersteer.Online.Server;

/// <summary>
/// The room server as a program of its own, without a window: listens until stopped, prints the addresses
/// players type into <c>--server</c>, and logs what it drops.
/// </summary>
public static class StandaloneRoomServer
{
    /// <summary>Serves on <paramref name="address"/>:<paramref name="port"/> until <paramref name="stop"/> is cancelled; returns the exit code.</summary>
    public static int Run(IPAddress address, int port, TextWriter output, CancellationToken stop)
    {
        using var server = new RoomServer(line =>
        {
            lock (output) output.WriteLine(line);
        });
        if (!server.TryStart(address, port))
        {
            output.WriteLine($"The room server could not listen on {address}:{port}; is another one running there?");
            return 1;
        }
        lock (output)
        {
            output.WriteLine($"Room server started on {address}:{server.Port}");
            if (address.Equals(IPAddress.Any))
            {
                output.WriteLine("Players join with --server and one of:");
                foreach (string a in ServerAddresses.ForPlayers(server.Port)) output.WriteLine("  " + a);
            }
            output.Flush();
        }
        stop.WaitHandle.WaitOne();
        server.Stop();
        lock (output) output.WriteLine("Room server stopped");
        return 0;
    }

    /// <summary>Serves on all interfaces until Ctrl+C or a termination signal.</summary>
    public static int RunUntilSignalled(int port, TextWriter output)
    {
        using var stop = new CancellationTokenSource();
        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.Cancel();
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        return Run(IPAddress.Any, port, output, stop.Token);
    }
}
