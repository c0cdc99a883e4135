using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Countersteer.Engine;

/// <summary>
/// Builds nodes straight from YamlDotNet's parser events: lighter than its representation model,
/// which matters for scenes of thousands of objects. Anchors and aliases are kept; duplicate keys are errors.
/// Nesting and what aliases stand for are bounded, so a small hostile file cannot exhaust the stack or memory.
/// </summary>
internal sealed class DataNodeReader
{
    /// <summary>Deepest nesting of lists and mappings in a content file.</summary>
    public const int MaxDepth = 200;

    /// <summary>Most nodes that the aliases of one file may stand for, counted through nested aliases.</summary>
    public const long MaxAliasNodes = 100_000;

    private readonly IParser _parser;
    private readonly string _file;
    private readonly Dictionary<string, DataNode> _anchors = new(StringComparer.Ordinal);
    // The node count of every anchored node's tree, with its aliases expanded.
    private readonly Dictionary<DataNode, long> _sizes = new(ReferenceEqualityComparer.Instance);
    private long _aliasNodes;
    private int _depth;
    private int _line = 1;

    private DataNodeReader(IParser parser, string file)
    {
        _parser = parser;
        _file = file;
    }

    /// <summary>The root of the single document in <paramref name="text"/>, or null when it is empty.</summary>
    public static DataNode? Read(string text, string file)
    {
        CheckFlowDepth(text, file);
        var reader = new DataNodeReader(new Parser(new StringReader(text)), file);
        try
        {
            return reader.ReadStream();
        }
        catch (YamlException e)
        {
            throw new ContentException(file, (int)e.Start.Line, $"not valid YAML: {e.Message}");
        }
        catch (Exception e) when (e is not ContentException and not OutOfMemoryException)
        {
            // The parser raises some faults as plain exceptions without a place; the last event read gives it.
            var why = e is InvalidOperationException ? "the text cannot be parsed from here on" : e.Message;
            throw new ContentException(file, reader._line, $"not valid YAML: {why}");
        }
    }

    private DataNode? ReadStream()
    {
        _parser.Consume<StreamStart>();
        if (_parser.TryConsume<StreamEnd>(out _)) return null;
        _parser.Consume<DocumentStart>();
        var (root, _) = ReadNode();
        _parser.Consume<DocumentEnd>();
        if (_parser.Current is DocumentStart second)
            throw new ContentException(_file, (int)second.Start.Line, "a content file holds one document");
        return root;
    }

    /// <summary>The next node and how many nodes it stands for, its aliases expanded.</summary>
    private (DataNode node, long size) ReadNode()
    {
        var current = _parser.Current ?? throw new YamlException("Unexpected end of the file.");
        int line = (int)current.Start.Line;
        _line = line;
        DataNode node;
        long size = 1;
        switch (current)
        {
            case AnchorAlias alias:
                _parser.MoveNext();
                if (!_anchors.TryGetValue(alias.Value.Value, out var target))
                    throw new ContentException(_file, line, $"unknown alias '*{alias.Value.Value}'");
                long stands = _sizes[target];
                _aliasNodes += stands;
                if (_aliasNodes > MaxAliasNodes)
                    throw new ContentException(_file, line, $"the aliases of this file stand for more than {MaxAliasNodes} nodes");
                return (target, stands);
            case Scalar s:
                _parser.MoveNext();
                node = new ScalarNode(s.Value, s.Style is ScalarStyle.Plain or ScalarStyle.Any, line);
                break;
            case SequenceStart:
                Enter(line);
                _parser.MoveNext();
                var items = new List<DataNode>();
                while (!_parser.TryConsume<SequenceEnd>(out _))
                {
                    var (item, itemSize) = ReadNode();
                    items.Add(item);
                    size = Math.Min(size + itemSize, long.MaxValue / 2);
                }
                _depth--;
                node = new ListNode(items, line);
                break;
            case MappingStart:
                Enter(line);
                _parser.MoveNext();
                var pairs = new List<(DataNode, DataNode)>();
                HashSet<string>? keys = null;
                while (!_parser.TryConsume<MappingEnd>(out _))
                {
                    var (key, keySize) = ReadNode();
                    if (key is ScalarNode k && !(keys ??= new HashSet<string>(StringComparer.Ordinal)).Add(k.Value))
                        throw new ContentException(_file, key.Line, $"duplicate key '{k.Value}'");
                    var (value, valueSize) = ReadNode();
                    pairs.Add((key, value));
                    size = Math.Min(size + keySize + valueSize, long.MaxValue / 2);
                }
                _depth--;
                node = new MapNode(pairs, line);
                break;
            default:
                throw new YamlException(current.Start, current.End, $"Unexpected {current.GetType().Name}.");
        }
        if (current is NodeEvent { Anchor.IsEmpty: false } anchored)
        {
            _anchors[anchored.Anchor.Value] = node;
            _sizes[node] = size;
        }
        return (node, size);
    }

    /// <summary>
    /// Refuses deep bracket nesting before the parser sees it: its scanner looks ahead across every open bracket,
    /// which takes time that grows with the square of their number. Quoted text and comments are skipped.
    /// </summary>
    private static void CheckFlowDepth(string text, string file)
    {
        int depth = 0, line = 1;
        char quote = '\0';
        bool comment = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                line++;
                comment = false;
                continue;
            }
            if (comment) continue;
            if (quote != '\0')
            {
                if (c == quote) quote = '\0';
                else if (c == '\\' && quote == '"') i++;
                continue;
            }
            switch (c)
            {
                case '#' when i == 0 || char.IsWhiteSpace(text[i - 1]): comment = true; break;
                case '\'' or '"' when i == 0 || text[i - 1] is ' ' or '\t' or '[' or '{' or ',' or ':' or '\n': quote = c; break;
                case '[' or '{':
                    if (++depth > MaxDepth)
                        throw new ContentException(file, line, $"lists and mappings are nested deeper than {MaxDepth} levels");
                    break;
                case ']' or '}': if (depth > 0) depth--; break;
            }
        }
    }

    private void Enter(int line)
    {
        if (++_depth > MaxDepth)
            throw new ContentException(_file, line, $"lists and mappings are nested deeper than {MaxDepth} levels");
    }
}
