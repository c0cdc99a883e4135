using System.Diagnostics;
using Countersteer.Engine;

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
        return Run(options);
    }

    private static int Run(CommandLine options)
    {
        var backend = new HeadlessBackend();
        var engineOptions = new EngineOptions { ProfileDirectory = options.ProfileDirectory ?? ProfileFile.DefaultDirectory() };
        using var host = GameSetup.CreateHost(backend, engineOptions);
        using var logFile = options.LogFile is null ? null : new StreamWriter(options.LogFile, append: false) { AutoFlush = true };
        host.Log.AddSink(line =>
        {
            var text = $"[{line.Level}] {line.Text}";
            if (line.Level == LogLevel.Error) Console.Error.WriteLine(text);
            else Console.WriteLine(text);
            lock (host.Log) logFile?.WriteLine(text);
        });

        var scene = options.Scene ?? host.Scenes.BuildList.FirstOrDefault();
        if (scene is null || !host.Scenes.Exists(scene))
        {
            Console.Error.WriteLine($"countersteer: unknown scene '{scene ?? "(build list is empty)"}'");
            return 2;
        }
        host.Scenes.LoadScene(scene);

        var clock = Stopwatch.StartNew();
        double frameSeconds = backend.FrameTime;
        while (!host.ShouldQuit)
        {
            host.Step();
            if (options.Frames is { } n && host.FrameCount >= n) break;
            if (options.Seconds is { } s && host.Time.time >= s) break;
            if (!options.Fast)
            {
                double ahead = host.FrameCount * frameSeconds - clock.Elapsed.TotalSeconds;
                if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }
        return 0;
    }
}
