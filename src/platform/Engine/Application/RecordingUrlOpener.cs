namespace Countersteer.Engine;

/// <summary>Opens nothing and keeps the addresses it was given (headless runs and tests).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public void Open(string url) => Opened.Add(url);
}
