namespace Countersteer.Engine;

/// <summary>Options a host starts with.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder with scenes/, resources/ and build.txt; found from the working folder upwards when null.</summary>
    public string? ContentRoot { get; set; }
    /// <summary>Profile folder; null keeps the profile in memory (tests).</summary>
    public string? ProfileDirectory { get; set; }
    public int? Seed { get; set; }
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.DesktopPlayer;
    /// <summary>No network at all: web requests fail at once and online rooms are never joined (a rehearsal host).</summary>
    public bool Offline { get; set; }
    /// <summary>Receivers of every log line (console, log file), attached before anything is opened, so start-up reports reach them.</summary>
    public List<Action<LogLine>> LogSinks { get; } = new();
}
