using System.Diagnostics;
using Countersteer.AdsSdk;
using Countersteer.Engine;
using Countersteer.Online;
using Countersteer.Online.Server;

namespace Countersteer.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var (options, error) = CommandLine.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine($"countersteer: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.RoomServer)
            return StandaloneRoomServer.RunUntilSignalled(options.Port ?? RoomServer.DefaultPort, Console.Out);
        if (PathOptions.Check(options) is { } badPath)
        {
            Console.Error.WriteLine($"countersteer: {badPath}");
            return 2;
        }
        // The window run lives in its own class so a headless run never loads the native window library.
        return options.Headless ? RunHeadless(options) : WindowRun.Run(options);
    }

    private static int RunHeadless(CommandLine options)
    {
        var backend = new HeadlessBackend();
        var clock = Stopwatch.StartNew();
        return Play(options, backend, afterFrame: host =>
        {
            if (options.Fast) return;
            // Real-time pacing keeps worker threads and network replies at their real timing.
            double ahead = host.FrameCount * backend.FrameTime - clock.Elapsed.TotalSeconds;
            if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        });
    }

    /// <summary>True once the run has covered the frames or game seconds the command line asked for.</summary>
    public static bool LimitReached(CommandLine options, EngineHost host) =>
        (options.Frames is { } n && host.FrameCount >= n) || (options.Seconds is { } s && host.Time.time >= s);

    /// <summary>Creates the host on a backend, starts the scene and runs frames until the game or the limits end it.</summary>
    internal static int Play(CommandLine options, IBackend backend, Action<EngineHost>? prepare = null,
                             Action<EngineHost>? afterFrame = null, Action<EngineHost>? beforeExit = null)
    {
        using var logFile = PathOptions.OpenLog(options.LogFile, out var logProblem);
        if (logProblem is not null) Console.Error.WriteLine($"countersteer: {logProblem}");
        var engineOptions = new EngineOptions
        {
            ProfileDirectory = options.ProfileDirectory ?? ProfileFile.DefaultDirectory(),
            Platform = options.Platform,
        };
        // Attached before the host opens the profile, so what the start-up reports reaches the console and the log file.
        engineOptions.LogSinks.Add(new LogOutput(Console.Out, Console.Error, logFile).Write);
        using var host = GameSetup.CreateHost(backend, engineOptions, new AdsSdkSettings { ConsentRegion = options.ConsentRegion });
        if (backend is not HeadlessBackend)
        {
            GameSetup.RehearseFirstLoads(host, () => new AdsSdkSettings { ConsentRegion = options.ConsentRegion });
            host.Scenes.CollectAfterLoad = true;
        }
        if (options.Server is { } server) OnlineClient.UseServer(host, server.Host, server.Port);
        if (options.CrossPromotionUrl is { } promoUrl) GameSetup.SetCrossPromotionUrl(host, promoUrl);

        var scene = options.Scene ?? host.Scenes.BuildList.FirstOrDefault();
        if (scene is null || !host.Scenes.Exists(scene))
        {
            Console.Error.WriteLine($"countersteer: unknown scene '{scene ?? "(build list is empty)"}'");
            return 2;
        }
        if (options.Autopilot)
        {
            var driver = new GameObject("Autopilot");
            driver.AddComponent<RoomAutopilot>();
            EngineObject.DontDestroyOnLoad(driver);
        }
        prepare?.Invoke(host);
        host.Scenes.LoadScene(scene);
        var clicks = new ScriptedClicks(options.Clicks);

        while (!host.ShouldQuit)
        {
            host.Step();
            if (LimitReached(options, host)) break;
            clicks.AfterFrame(host);
            afterFrame?.Invoke(host);
        }
        beforeExit?.Invoke(host);
        return 0;
    }
}
