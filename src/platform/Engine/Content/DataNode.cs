namespace Countersteer.Engine;

/// <summary>A node of a parsed content file, with the line it starts on.</summary>
internal abstract class DataNode
{
    protected DataNode(int line) => Line = line;

    public int Line { get; }
}
