using System.Diagnostics;
using System.Text;

namespace Countersteer.App.Tests;

/// <summary>Runs the built game executable as a separate process and collects what it printed.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>The game's main assembly, copied next to the tests by the project reference.</summary>
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Countersteer.dll");

    public static string DotnetHost => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p : "dotnet";

    /// <summary>Runs the game with <paramref name="args"/>, directly or under a wrapper such as xvfb-run.</summary>
    public static Result Run(IEnumerable<string> args, IEnumerable<string>? wrapper = null, Action<IDictionary<string, string?>>? environment = null,
                             int timeoutSeconds = 120)
    {
        var command = new List<string>();
        if (wrapper is not null) command.AddRange(wrapper);
        command.Add(DotnetHost);
        command.Add(GameDll);
        command.AddRange(args);
        return RunCommand(command, environment, timeoutSeconds);
    }

    public static Result RunCommand(IReadOnlyList<string> command, Action<IDictionary<string, string?>>? environment = null, int timeoutSeconds = 120)
    {
        var info = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in command.Skip(1)) info.ArgumentList.Add(a);
        environment?.Invoke(info.Environment);
        using var process = new Process { StartInfo = info };
        var output = new StringBuilder();
        var errors = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"'{string.Join(' ', command)}' did not finish in {timeoutSeconds} s.\n{output}\n{errors}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.ToString(), errors.ToString());
    }
}

/// <summary>A test that needs a virtual X screen; skipped, saying why, when none can be started, except in CI where it runs and fails.</summary>
public sealed class VirtualScreenFactAttribute : FactAttribute
{
    public VirtualScreenFactAttribute()
    {
        if (VirtualScreen.SkipReason is { } why) Skip = why;
    }
}

/// <summary>A table of cases that need a virtual X screen; skipped, saying why, when none can be started, except in CI where it runs and fails.</summary>
public sealed class VirtualScreenTheoryAttribute : TheoryAttribute
{
    public VirtualScreenTheoryAttribute()
    {
        if (VirtualScreen.SkipReason is { } why) Skip = why;
    }
}

/// <summary>Whether xvfb-run can start an X server here, found out once.</summary>
public static class VirtualScreen
{
    public static readonly string[] XvfbRun = { "xvfb-run", "-a", "-s", "-screen 0 1280x720x24" };

    private static readonly Lazy<string?> s_unavailable = new(Probe);

    /// <summary>Why no virtual screen can be had, or null when one can.</summary>
    public static string? Unavailable => s_unavailable.Value;

    /// <summary>True when the CI variable is set: there a missing screen is a failure, never a skip.</summary>
    public static bool InCi => Environment.GetEnvironmentVariable("CI") is { Length: > 0 } v && v != "0" && !v.Equals("false", StringComparison.OrdinalIgnoreCase);

    /// <summary>Why a window test is skipped here, or null when it runs (always null in CI).</summary>
    public static string? SkipReason => InCi ? null : Unavailable;

    /// <summary>Fails the calling test, saying why, when no virtual screen can be had (reached only in CI).</summary>
    public static void Require()
    {
        if (Unavailable is { } why)
            Xunit.Assert.Fail($"CI is set, so the window test must run, but it cannot: {why}");
    }

    private static string? Probe()
    {
        try
        {
            var r = GameProcess.RunCommand(XvfbRun.Append("true").ToArray(), timeoutSeconds: 60);
            return r.ExitCode == 0 ? null : $"No X server could be started (xvfb-run exited {r.ExitCode}: {r.Errors.Trim()}); install xvfb and xauth to run this test.";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "No X server could be started: xvfb-run is not installed (apt-get install xvfb xauth).";
        }
    }
}
