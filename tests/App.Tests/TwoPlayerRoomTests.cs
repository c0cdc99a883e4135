using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Countersteer.App.Tests;

/// <summary>Two game processes in one room of a standalone room server, reached as a LAN player would.</summary>
public sealed class TwoPlayerRoomTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("countersteer-room-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [LanAddressFact]
    public void TwoGamesInOneRoomEachSeeTheOthersCarDriveAway()
    {
        var address = LanAddress.Find()!;
        int port = FreeUdpPort(address);
        using var server = new LiveGameProcess("server", ["--room-server", "--port", port.ToString(CultureInfo.InvariantCulture)]);
        server.WaitFor(l => l.Any(x => x.Contains($"{address}:{port}")), "the server to print its LAN address", 120);

        // Frames paced in real time, so both games drive at the pace of the states they send each other: unpaced, a
        // game with more of the machine could drive its car to the end of the street before the other first saw it,
        // which then never saw it move. The limit only ends a game the test failed to kill.
        string[] Game(string profile) =>
            ["--headless", "--scene", "scene_night", "--profile", profile, "--server", $"{address}:{port}", "--autopilot", "--seconds", "600"];
        using var ana = new LiveGameProcess("Ana", Game(Profile("ana", "Ana", room: "")));
        ana.WaitFor(l => l.Contains("[Info] Online status: Spawning the car..."), "Ana in her new room", 120, server);
        using var ben = new LiveGameProcess("Ben", Game(Profile("ben", "Ben", room: "Ana")));
        ben.WaitFor(l => l.Contains("[Info] Online status: Spawning the car..."), "Ben in Ana's room", 120, server, ana);

        ana.WaitFor(l => Travel(l, "Ben") > 5f, "Ana to see Ben's car move 5 m", 120, ben, server);
        ben.WaitFor(l => Travel(l, "Ana") > 5f, "Ben to see Ana's car move 5 m", 120, ana, server);
        Assert.DoesNotContain(ana.Lines.Concat(ben.Lines), l => l.StartsWith("stderr:") || l.StartsWith("[Error]"));
    }

    /// <summary>How far the other player's car has got from where this game first saw it, by the autopilot's lines.</summary>
    private static float Travel(IReadOnlyList<string> lines, string owner)
    {
        var seen = lines.Where(l => l.StartsWith("[Info] Autopilot: sees ") && l.Contains($" of {owner} at "))
            .Select(l => l[(l.LastIndexOf(" at ", StringComparison.Ordinal) + 4)..].Split(' '))
            .Select(p => new Vector2(float.Parse(p[0], CultureInfo.InvariantCulture), float.Parse(p[1], CultureInfo.InvariantCulture)))
            .ToList();
        return seen.Count < 2 ? 0f : seen.Max(p => Vector2.Distance(p, seen[0]));
    }

    /// <summary>A profile folder with a first-run set-up, an online name and the lobby's choice: create a room, or join <paramref name="room"/>.</summary>
    private string Profile(string folder, string name, string room)
    {
        var dir = Path.Combine(_folder, folder);
        var seed = GameProcess.Run(["--headless", "--fast", "--scene", "Garage", "--profile", dir, "--frames", "5"], timeoutSeconds: 120);
        Assert.True(seed.ExitCode == 0, seed.Errors);
        var file = Path.Combine(dir, "profile.json");
        var json = JsonNode.Parse(File.ReadAllText(file))!;
        var entries = json["entries"]!.AsArray();
        foreach (var e in entries.Where(e => e!["key"]!.GetValue<string>().StartsWith("Multiplayer")).ToList()) entries.Remove(e);
        void Add(string key, string type, JsonNode value) => entries.Add(new JsonObject { ["key"] = key, ["type"] = type, ["value"] = value });
        Add("MultiplayerPlayerName", "string", name);
        Add("MultiplayerRandomRoom", "int", 0);
        Add("MultiplayerPrivateRoom", "int", 0);
        Add("MultiplayerPrivateRoomName", "string", room);
        File.WriteAllText(file, json.ToJsonString());
        return dir;
    }

    private static int FreeUdpPort(IPAddress address)
    {
        using var probe = new UdpClient(new IPEndPoint(address, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }
}

/// <summary>This machine's own non-loopback IPv4 address, the one a LAN player would type.</summary>
public static class LanAddress
{
    public static IPAddress? Find()
    {
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
            foreach (var a in nic.GetIPProperties().UnicastAddresses)
                if (a.Address.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a.Address)) return a.Address;
        }
        return null;
    }
}

/// <summary>A test that needs a non-loopback address of this machine; skipped without one, except in CI where it runs and fails.</summary>
public sealed class LanAddressFactAttribute : FactAttribute
{
    public LanAddressFactAttribute()
    {
        if (LanAddress.Find() is null && !VirtualScreen.InCi)
            Skip = "This machine has no non-loopback IPv4 address, so a LAN player cannot be played; the test keeps its traffic on this machine's own addresses.";
    }
}
