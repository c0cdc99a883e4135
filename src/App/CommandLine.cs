/*
 * Turns the argument list into one options object, or into an error text for the user. Parse walks
 * the arguments once, and its local function Value takes the argument after an option and moves
 * the loop past it. A FormatException thrown by Value, a case or ParseServer is caught inside the
 * loop and becomes the error, so exactly one half of the returned pair is non-null. Rules between
 * options are checked after the loop, which makes the order of the arguments irrelevant to them. A
 * repeated option overwrites its earlier value, except --click, which adds to a list.
 */
using System.Globalization;
using Countersteer.AdsSdk;
using Countersteer.Engine;

namespace Countersteer.App;

/// <summary>The game's command-line options.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Null when the option was not given, as with the other nullable properties here; the caller
    /// picks the fallback.
    /// </summary>
    public string? Scene { get; private set; }
    public string? ProfileDirectory { get; private set; }
    public string? LogFile { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// True only together with Headless in an object that Parse returns.
    /// </summary>
    public bool Fast { get; private set; }
    /// <summary>
    /// Null means no limit was asked for; otherwise at least 1.
    /// </summary>
    public int? Frames { get; private set; }
    /// <summary>
    /// Null means no limit was asked for; otherwise finite and above 0.
    /// </summary>
    public float? Seconds { get; private set; }
    public bool Help { get; private set; }
    public RuntimePlatform Platform { get; private set; } = RuntimePlatform.DesktopPlayer;
    /// <summary>
    /// Never set together with Headless or RoomServer in an object that Parse returns.
    /// </summary>
    public string? ScreenshotFile { get; private set; }
    /// <summary>Object paths of buttons to press once the scene runs, in order.</summary>
    public List<string> Clicks { get; } = new();
    public ConsentRegion ConsentRegion { get; private set; } = ConsentRegion.Default;
    /// <summary>
    /// Kept exactly as typed once it has passed the check for an absolute http or https address.
    /// </summary>
    public string? CrossPromotionUrl { get; private set; }
    /// <summary>The window's size at start, in pixels.</summary>
    public int WindowWidth { get; private set; } = 1280;
    public int WindowHeight { get; private set; } = 720;
    /// <summary>The room server to join, from --server HOST:PORT; null uses the online settings.</summary>
    public (string Host, int Port)? Server { get; private set; }
    /// <summary>Drive the player's car in an online room and log the other players' cars (for tests and demos).</summary>
    public bool Autopilot { get; private set; }
    /// <summary>Run a standalone room server instead of the game.</summary>
    public bool RoomServer { get; private set; }
    /// <summary>The standalone room server's port, from --port.</summary>
    public int? Port { get; private set; }

    /// <summary>The --platform names and what the engine reports for each.</summary>
    public static readonly IReadOnlyDictionary<string, RuntimePlatform> Platforms = new Dictionary<string, RuntimePlatform>
    {
        ["desktop"] = RuntimePlatform.DesktopPlayer,
        ["android"] = RuntimePlatform.Android,
        ["ios"] = RuntimePlatform.IPhonePlayer,
        ["editor-windows"] = RuntimePlatform.WindowsEditor,
        ["editor-macos"] = RuntimePlatform.OSXEditor,
        ["editor-linux"] = RuntimePlatform.LinuxEditor,
    };

    /// <summary>
    /// Written by hand, apart from the switch in Parse, so a new option has to be added in both
    /// places. The default port named here is not filled in by Parse: Port stays null without
    /// --port.
    /// </summary>
    public const string Usage = """
        Usage: dotnet run --project src/App -- [options]

          --scene NAME        start in that scene instead of the build's first scene
          --profile DIR       the profile folder (default: $XDG_DATA_HOME/countersteer)
          --platform NAME     what the game reports as its platform: desktop, android, ios,
                              editor-windows, editor-macos or editor-linux (default: desktop)
          --headless          no window, nothing drawn; 60 Hz steps paced in real time
          --fast              with --headless: no pacing, frames run as fast as they can
          --frames N          quit after N frames
          --seconds S         quit after S seconds of game time
          --window WxH        open the window at that size (default 1280x720)
          --screenshot FILE   save a PNG of the last drawn frame before quitting (window only)
          --click PATH        press the button at that object path once the scene runs, one
                              press every quarter second (repeatable; for screenshots)
          --log FILE          also write every log line to FILE, each caught error with its stack
                              trace (stderr then shows the traces too)
          --consent-region R  where the consent service places the player: default (asks
                              nothing) or eea (asks for consent until answered)
          --crosspromo-url URL  where the "More games" panel fetches its list of games (http or https)
          --server HOST:PORT  join the online rooms of that room server (default: this machine's;
                              the first game started on it serves them on loopback)
          --room-server       run a room server on all interfaces, without a window, and print
                              the addresses players give to --server; stop it with Ctrl+C
          --autopilot         in an online room: drive the player's car along its street and log
                              where the other players' cars are, once a second
          --port P            with --room-server: the port to listen on (default 47810)
          --help              print this text
        """;

    /// <summary>Parses the arguments; a bad option gives an error text naming it.</summary>
    public static (CommandLine? options, string? error) Parse(IReadOnlyList<string> args)
    {
        var o = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Advances the loop's own index, so the value is not read again as an option: for
            // "--frames 10" at index 0 it returns index 1, and the loop goes on at 2. The value is
            // taken as it stands, even if it starts with dashes.
            string Value()
            {
                if (i + 1 >= args.Count) throw new FormatException($"option {a} needs a value");
                return args[++i];
            }
            try
            {
                // The cases share one scope for the locals they declare, which is why each value
                // has a name of its own.
                switch (a)
                {
                    case "--scene": o.Scene = Value(); break;
                    case "--profile": o.ProfileDirectory = Value(); break;
                    case "--log": o.LogFile = Value(); break;
                    case "--screenshot": o.ScreenshotFile = Value(); break;
                    case "--click": o.Clicks.Add(Value()); break;
                    case "--platform":
                        var p = Value();
                        // The lookup is case-sensitive, so "Android" is refused. The error lists
                        // the dictionary's keys and so follows any entry added there.
                        o.Platform = Platforms.TryGetValue(p, out var platform)
                            ? platform : throw new FormatException($"--platform must be one of {string.Join(", ", Platforms.Keys)}; got '{p}'");
                        break;
                    case "--consent-region":
                        var r = Value();
                        o.ConsentRegion = r switch
                        {
                            "default" => ConsentRegion.Default,
                            "eea" => ConsentRegion.Eea,
                            _ => throw new FormatException($"--consent-region must be default or eea; got '{r}'"),
                        };
                        break;
                    case "--crosspromo-url":
                        var u = Value();
                        o.CrossPromotionUrl = Uri.TryCreate(u, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
                            ? u : throw new FormatException($"--crosspromo-url needs an http or https address, got '{u}'");
                        break;
                    case "--window":
                        var size = Value();
                        // Splits at a lowercase x: "1280x720" gives two parts, while "1280X720"
                        // gives one and "1x2x3" three, and both of those are refused.
                        var parts = size.Split('x');
                        // The count is tested first because the later conditions index both parts.
                        // NumberStyles.None admits digits alone, so signs and spaces fail, and
                        // each side is held to its own range: 320x200 fails on its height.
                        if (parts.Length != 2
                            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var ww)
                            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var wh)
                            || ww < 320 || wh < 240 || ww > 7680 || wh > 4320)
                            throw new FormatException($"--window needs WIDTHxHEIGHT between 320x240 and 7680x4320, got '{size}'");
                        o.WindowWidth = ww;
                        o.WindowHeight = wh;
                        break;
                    case "--server": o.Server = ParseServer(Value()); break;
                    case "--room-server": o.RoomServer = true; break;
                    case "--autopilot": o.Autopilot = true; break;
                    case "--port":
                        var port = Value();
                        // Digits only, so "+80" and "-1" fail to parse; 0 and 65536 parse but fall
                        // outside the range.
                        o.Port = int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out var pn) && pn is > 0 and <= 65535
                            ? pn : throw new FormatException($"--port needs a port number 1 to 65535, got '{port}'");
                        break;
                    case "--headless": o.Headless = true; break;
                    case "--fast": o.Fast = true; break;
                    case "--frames":
                        var f = Value();
                        // A number too large for an int makes TryParse return false and gets the
                        // same error as text that is no number.
                        o.Frames = int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
                            ? n : throw new FormatException($"--frames needs a whole number above 0, got '{f}'");
                        break;
                    case "--seconds":
                        var s = Value();
                        // Accepts fractions and exponents with a point in any locale: "2.5", or
                        // "1e2" for 100. NaN fails the comparison with 0, and IsFinite stops
                        // infinity, which is also what a value too large for a float parses to.
                        o.Seconds = float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var sec) && sec > 0 && float.IsFinite(sec)
                            ? sec : throw new FormatException($"--seconds needs a number above 0, got '{s}'");
                        break;
                    // Only sets a flag and parsing goes on, so a bad option after --help still
                    // yields an error.
                    case "--help" or "-h": o.Help = true; break;
                    default: throw new FormatException($"unknown option '{a}'");
                }
            }
            catch (FormatException e)
            {
                // The first bad argument ends the parse, and the options gathered so far are
                // dropped.
                return (null, e.Message);
            }
        }
        // Has to wait for the end of the loop, since --port may come before --room-server.
        if (o.Port is not null && !o.RoomServer) return (null, "--port only goes with --room-server");
        if (o.RoomServer && (o.Server is not null || o.Headless || o.Scene is not null || o.ScreenshotFile is not null))
            return (null, "--room-server runs only the room server; it goes with --port alone");
        // Also refuses --room-server with --fast: that pair passes the check above, but
        // --headless, which --fast needs, is barred there.
        if (o.Fast && !o.Headless) return (null, "--fast only goes with --headless");
        if (o.ScreenshotFile is not null && o.Headless) return (null, "--screenshot needs the window; it does not go with --headless");
        return (o, null);
    }

    /// <summary>"host:port" with a non-empty host and a port 1 to 65535.</summary>
    private static (string, int) ParseServer(string text)
    {
        // The last colon separates the port, so a bracketed IPv6 host keeps its own: "[::1]:5000"
        // gives "[::1]" and 5000.
        int colon = text.LastIndexOf(':');
        // An index of -1 means no colon and 0 an empty host; a colon at the very end leaves no
        // port to parse.
        if (colon <= 0 || colon == text.Length - 1
            || !int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
            throw new FormatException($"--server needs HOST:PORT with a port 1 to 65535, got '{text}'");
        return (text[..colon], port);
    }
}
