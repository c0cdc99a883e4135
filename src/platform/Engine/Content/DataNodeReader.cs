using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Countersteer.Engine;

/// <summary>
/// Builds nodes straight from YamlDotNet's parser events: lighter than its representation model,
/// which matters for scenes of thousands of objects. Anchors and aliases are kept; duplicate keys are errors.
/// </summary>
internal sealed class DataNodeReader
{
    private readonly IParser _parser;
    private readonly string _file;
    private readonly Dictionary<string, DataNode> _anchors = new(StringComparer.Ordinal);

    private DataNodeReader(IParser parser, string file)
    {
        _parser = parser;
        _file = file;
    }

    /// <summary>The root of the single document in <paramref name="text"/>, or null when it is empty.</summary>
    public static DataNode? Read(string text, string file)
    {
        var reader = new DataNodeReader(new Parser(new StringReader(text)), file);
        try
        {
            return reader.ReadStream();
        }
        catch (YamlException e)
        {
            throw new ContentException(file, (int)e.Start.Line, $"not valid YAML: {e.Message}");
        }
    }

    private DataNode? ReadStream()
    {
        _parser.Consume<StreamStart>();
        if (_parser.TryConsume<StreamEnd>(out _)) return null;
        _parser.Consume<DocumentStart>();
        var root = ReadNode();
        _parser.Consume<DocumentEnd>();
        if (_parser.Current is DocumentStart second)
            throw new ContentException(_file, (int)second.Start.Line, "a content file holds one document");
        return root;
    }

    private DataNode ReadNode()
    {
        var current = _parser.Current ?? throw new YamlException("Unexpected end of the file.");
        int line = (int)current.Start.Line;
        DataNode node;
        switch (current)
        {
            case AnchorAlias alias:
                _parser.MoveNext();
                return _anchors.TryGetValue(alias.Value.Value, out var target)
                    ? target
                    : throw new ContentException(_file, line, $"unknown alias '*{alias.Value.Value}'");
            case Scalar s:
                _parser.MoveNext();
                node = new ScalarNode(s.Value, s.Style is ScalarStyle.Plain or ScalarStyle.Any, line);
                break;
            case SequenceStart:
                _parser.MoveNext();
                var items = new List<DataNode>();
                while (!_parser.TryConsume<SequenceEnd>(out _)) items.Add(ReadNode());
                node = new ListNode(items, line);
                break;
            case MappingStart:
                _parser.MoveNext();
                var pairs = new List<(DataNode, DataNode)>();
                while (!_parser.TryConsume<MappingEnd>(out _))
                {
                    var key = ReadNode();
                    if (key is ScalarNode k)
                        foreach (var (other, _) in pairs)
                            if (other is ScalarNode o && o.Value == k.Value)
                                throw new ContentException(_file, key.Line, $"duplicate key '{k.Value}'");
                    pairs.Add((key, ReadNode()));
                }
                node = new MapNode(pairs, line);
                break;
            default:
                throw new YamlException(current.Start, current.End, $"Unexpected {current.GetType().Name}.");
        }
        if (current is NodeEvent { Anchor.IsEmpty: false } anchored) _anchors[anchored.Anchor.Value] = node;
        return node;
    }
}
