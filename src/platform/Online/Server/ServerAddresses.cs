using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Countersteer.Online.Server;

/// <summary>The addresses players on other machines type to reach a server on this one.</summary>
public static class ServerAddresses
{
    /// <summary>"host:port" for every IPv4 address of an interface that is up, loopback last.</summary>
    public static IReadOnlyList<string> ForPlayers(int port)
    {
        var lan = new List<string>();
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
            foreach (var unicast in nic.GetIPProperties().UnicastAddresses)
                if (unicast.Address.AddressFamily == AddressFamily.InterNetwork) lan.Add($"{unicast.Address}:{port}");
        }
        lan.Add($"{IPAddress.Loopback}:{port}");
        return lan;
    }
}
