namespace Countersteer.Engine;

/// <summary>One parsed content file and the helpers that turn a node into a "file:line:" error.</summary>
internal sealed class YamlFile
{
    private YamlFile(string displayPath, DataNode? root)
    {
        DisplayPath = displayPath;
        Root = root;
    }

    /// <summary>The path shown in errors, e.g. "content/scenes/Garage.yaml".</summary>
    public string DisplayPath { get; }
    /// <summary>The document's root node; null for an empty file.</summary>
    public DataNode? Root { get; }

    /// <summary>Largest content file read: far above any scene, far below what would stall the game.</summary>
    public const long MaxFileBytes = 16 << 20;

    public static YamlFile Read(string path, string displayPath)
    {
        var length = new FileInfo(path).Length;
        if (length > MaxFileBytes)
            throw new ContentException(displayPath, 1, $"the file is {length >> 20} MB, larger than the {MaxFileBytes >> 20} MB a content file may be");
        return Parse(Utf8Text.Decode(File.ReadAllBytes(path), displayPath), displayPath);
    }

    public static YamlFile Parse(string text, string displayPath) => new(displayPath, DataNodeReader.Read(text, displayPath));

    public ContentException Error(DataNode node, string problem) => new(DisplayPath, node.Line, problem);

    public MapNode Mapping(DataNode node, string what) =>
        node as MapNode ?? throw Error(node, $"{what}: expected a mapping, got {Describe(node)}");

    public ListNode Sequence(DataNode node, string what) =>
        node as ListNode ?? throw Error(node, $"{what}: expected a list, got {Describe(node)}");

    public string Scalar(DataNode node, string what) =>
        node is ScalarNode s ? s.Value : throw Error(node, $"{what}: expected a single value, got {Describe(node)}");

    /// <summary>How a node reads in an error: the text of a value, or "a list" / "a mapping".</summary>
    public static string Describe(DataNode node) => node switch
    {
        ScalarNode s => $"'{s.Value}'",
        ListNode => "a list",
        _ => "a mapping",
    };

    /// <summary>A plain "~", "null" or empty value.</summary>
    public static bool IsNull(DataNode node) =>
        node is ScalarNode { Plain: true } s && (s.Value.Length == 0 || s.Value is "~" or "null" or "Null" or "NULL");
}
