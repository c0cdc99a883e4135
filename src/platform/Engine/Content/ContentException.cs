namespace Countersteer.Engine;

/// <summary>A scene or resource file that cannot be loaded; the message starts with "file:line:".</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, int line, string problem)
        : base($"{file}:{line}: {problem}")
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    /// <summary>The file as shown to people, e.g. "content/scenes/Garage.yaml".</summary>
    public string File { get; }
    public int Line { get; }
    /// <summary>The message without the file and line.</summary>
    public string Problem { get; }
}
