/*
 * Checks how command-line arguments become options or an error message, without starting the game.
 * CommandLine.Parse returns a pair: good arguments give options and a null error, bad ones give
 * null options and a message compared word for word. A change to the wording of a message
 * therefore has to be made here too.
 */
using Countersteer.Engine;

namespace Countersteer.App.Tests;

public class CommandLineTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        // Options that cannot join this list are left out: --fast needs --headless, --headless
        // rules out --screenshot, and --room-server goes with --port alone. A repeated --click
        // adds to the list in the order given.
        var (o, error) = CommandLine.Parse(new[]
        {
            "--scene", "Garage", "--profile", "/tmp/p", "--platform", "editor-macos", "--frames", "30",
            "--seconds", "2.5", "--screenshot", "shot.png", "--log", "game.log", "--consent-region", "eea",
            "--click", "Canvas/Play", "--click", "Canvas/Map", "--server", "lan-box.local:47811", "--autopilot",
        });
        Assert.Null(error);
        Assert.Equal("Garage", o!.Scene);
        Assert.Equal("/tmp/p", o.ProfileDirectory);
        Assert.Equal(RuntimePlatform.OSXEditor, o.Platform);
        Assert.Equal(30, o.Frames);
        Assert.Equal(2.5f, o.Seconds);
        Assert.Equal("shot.png", o.ScreenshotFile);
        Assert.Equal("game.log", o.LogFile);
        Assert.Equal(Countersteer.AdsSdk.ConsentRegion.Eea, o.ConsentRegion);
        Assert.Equal(new[] { "Canvas/Play", "Canvas/Map" }, o.Clicks);
        Assert.False(o.Headless);
        // The server text is split into a host name and a numeric port.
        Assert.Equal(("lan-box.local", 47811), o.Server);
        Assert.True(o.Autopilot);
        Assert.False(o.RoomServer);
    }

    [Fact]
    public void TheRoomServerTakesAPort()
    {
        var (o, error) = CommandLine.Parse(new[] { "--room-server", "--port", "5000" });
        Assert.Null(error);
        Assert.True(o!.RoomServer);
        Assert.Equal(5000, o.Port);
    }

    [Theory]
    [InlineData("desktop", RuntimePlatform.DesktopPlayer)]
    [InlineData("android", RuntimePlatform.Android)]
    [InlineData("ios", RuntimePlatform.IPhonePlayer)]
    [InlineData("editor-windows", RuntimePlatform.WindowsEditor)]
    [InlineData("editor-macos", RuntimePlatform.OSXEditor)]
    [InlineData("editor-linux", RuntimePlatform.LinuxEditor)]
    public void PlatformNamesMapToTheEnginePlatform(string name, RuntimePlatform expected)
    {
        var (o, _) = CommandLine.Parse(new[] { "--platform", name });
        Assert.Equal(expected, o!.Platform);
    }

    /// <summary>
    /// The first string of each case is the expected message and the rest become the arguments. NaN
    /// is a valid float but not above 0, ':47810' has no host, and 70000 is over the limit of
    /// 65535. Port 0 comes with --room-server so that the range is reported and not the missing
    /// partner option.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("option --scene needs a value", "--scene")]
    [InlineData("--frames needs a whole number above 0, got '0'", "--frames", "0")]
    [InlineData("--frames needs a whole number above 0, got '-3'", "--frames", "-3")]
    [InlineData("--seconds needs a number above 0, got 'NaN'", "--seconds", "NaN")]
    [InlineData("--platform must be one of desktop, android, ios, editor-windows, editor-macos, editor-linux; got 'wii'", "--platform", "wii")]
    [InlineData("--fast only goes with --headless", "--fast")]
    [InlineData("--consent-region must be default or eea; got 'us'", "--consent-region", "us")]
    [InlineData("--crosspromo-url needs an http or https address, got 'file:///etc/passwd'", "--crosspromo-url", "file:///etc/passwd")]
    [InlineData("--screenshot needs the window; it does not go with --headless", "--headless", "--screenshot", "a.png")]
    [InlineData("--server needs HOST:PORT with a port 1 to 65535, got '10.0.0.5'", "--server", "10.0.0.5")]
    [InlineData("--server needs HOST:PORT with a port 1 to 65535, got ':47810'", "--server", ":47810")]
    [InlineData("--server needs HOST:PORT with a port 1 to 65535, got 'box:70000'", "--server", "box:70000")]
    [InlineData("--port needs a port number 1 to 65535, got '0'", "--room-server", "--port", "0")]
    [InlineData("--port only goes with --room-server", "--port", "5000")]
    [InlineData("--room-server runs only the room server; it goes with --port alone", "--room-server", "--headless")]
    public void ABadOptionIsNamed(string expected, params string[] args)
    {
        var (o, error) = CommandLine.Parse(args);
        // No half-filled options come back with an error.
        Assert.Null(o);
        Assert.Equal(expected, error);
    }
}
