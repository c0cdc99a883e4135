using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Countersteer.Engine;

/// <summary>One parsed content file and the helpers that turn a node into a "file:line:" error.</summary>
internal sealed class YamlFile
{
    private YamlFile(string displayPath, YamlNode? root)
    {
        DisplayPath = displayPath;
        Root = root;
    }

    /// <summary>The path shown in errors, e.g. "content/scenes/Garage.yaml".</summary>
    public string DisplayPath { get; }
    /// <summary>The document's root node; null for an empty file.</summary>
    public YamlNode? Root { get; }

    public static YamlFile Read(string path, string displayPath) => Parse(File.ReadAllText(path), displayPath);

    public static YamlFile Parse(string text, string displayPath)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlException e)
        {
            throw new ContentException(displayPath, (int)e.Start.Line, $"not valid YAML: {e.Message}");
        }
        if (stream.Documents.Count > 1)
            throw new ContentException(displayPath, Line(stream.Documents[1].RootNode), "a content file holds one document");
        return new YamlFile(displayPath, stream.Documents.Count == 0 ? null : stream.Documents[0].RootNode);
    }

    public ContentException Error(YamlNode node, string problem) => new(DisplayPath, Line(node), problem);

    public static int Line(YamlNode node) => (int)node.Start.Line;

    public YamlMappingNode Mapping(YamlNode node, string what) =>
        node as YamlMappingNode ?? throw Error(node, $"{what}: expected a mapping, got {Describe(node)}");

    public YamlSequenceNode Sequence(YamlNode node, string what) =>
        node as YamlSequenceNode ?? throw Error(node, $"{what}: expected a list, got {Describe(node)}");

    public string Scalar(YamlNode node, string what) =>
        node is YamlScalarNode s ? s.Value ?? "" : throw Error(node, $"{what}: expected a single value, got {Describe(node)}");

    /// <summary>How a node reads in an error: the text of a value, or "a list" / "a mapping".</summary>
    public static string Describe(YamlNode node) => node switch
    {
        YamlScalarNode s => $"'{s.Value}'",
        YamlSequenceNode => "a list",
        _ => "a mapping",
    };

    /// <summary>A plain "~", "null" or empty value.</summary>
    public static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: ScalarStyle.Plain or ScalarStyle.Any } s
        && (string.IsNullOrEmpty(s.Value) || s.Value is "~" or "null" or "Null" or "NULL");
}
