namespace Countersteer.Engine;

/// <summary>A value that does not fit its field; caught at the field and turned into a "file:line:" error.</summary>
internal sealed class ValueProblem : Exception
{
    public ValueProblem(DataNode node, string detail, string path = "") : base(detail)
    {
        Node = node;
        Detail = detail;
        Path = path;
    }

    public DataNode Node { get; }
    public string Detail { get; }
    /// <summary>Where inside the field, e.g. "[2].radius".</summary>
    public string Path { get; }
}
