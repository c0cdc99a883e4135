namespace Countersteer.Engine;

/// <summary>A mapping, its pairs in file order.</summary>
internal sealed class MapNode : DataNode
{
    public MapNode(List<(DataNode key, DataNode value)> pairs, int line) : base(line) => Pairs = pairs;

    public List<(DataNode key, DataNode value)> Pairs { get; }
}
