/*
 * Writes awkward YAML to a temporary folder and reads it back through YamlFile.Read. Files
 * supplies each case with the error text it must produce, and a final test shows that a byte order
 * mark and modest alias use still load. The folder belongs to one test instance and is deleted by
 * Dispose.
 */
using System.Text;

namespace Countersteer.Engine.Tests.Content;

/// <summary>Content files written to hurt: each ends in a "file:line:" error, never a crash, a hang or a silent change.</summary>
public sealed class HostileFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("countersteer-hostile-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string Repeat(string s, int n) => string.Concat(Enumerable.Repeat(s, n));

    private static string AliasBomb()
    {
        // Nine levels of ten aliases each: a billion nodes from a few hundred bytes.
        var sb = new StringBuilder("a0: &a0 [x, x, x, x, x, x, x, x, x, x]\n");
        // Each level lists the one before it ten times, so a1 stands for 100 x and a2 for 1000,
        // while the text grows by only one line.
        for (int i = 1; i < 10; i++)
            sb.Append($"a{i}: &a{i} [{string.Join(", ", Enumerable.Repeat($"*a{i - 1}", 10))}]\n");
        return sb.ToString();
    }

    public static TheoryData<string, byte[], string> Files() => new()
    {
        { "1000 nested children", Encoding.UTF8.GetBytes(NestedChildren(1000)), ":101: lists and mappings are nested deeper than 200 levels" },
        { "20k nested flow children", Encoding.UTF8.GetBytes("objects: " + Repeat("[{children: ", 20_000)), ":1: lists and mappings are nested deeper than 200 levels" },
        { "100k open brackets", Encoding.UTF8.GetBytes("objects: " + Repeat("[", 100_000)), ":1: lists and mappings are nested deeper than 200 levels" },
        { "an alias bomb", Encoding.UTF8.GetBytes(AliasBomb()), ": the aliases of this file stand for more than 100000 nodes" },
        { "a flow list over lines", Encoding.UTF8.GetBytes("flow: [a,\nb,\nc]\n"), ":1: not valid YAML: the text cannot be parsed from here on" },
        { "a duplicate key far down", Encoding.UTF8.GetBytes(string.Concat(Enumerable.Range(0, 50_000).Select(i => $"k{i}: {i}\n")) + "k7: again\n"), ":50001: duplicate key 'k7'" },
        { "invalid UTF-8", [.. "a: 1\nb: caf"u8, 0xC3, 0x28, .. "\n"u8], ":2: the file is not valid UTF-8 (byte 11 cannot be read)" },
        { "two documents", Encoding.UTF8.GetBytes("a: 1\n---\nb: 2\n"), ":2: a content file holds one document" },
    };

    private static string NestedChildren(int depth)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < depth; i++) sb.Append(' ', i * 2).Append("- children:\n");
        return sb.ToString();
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void AHostileFileEndsInAnErrorNamingFileAndLine(string what, byte[] bytes, string expected)
    {
        var path = Path.Combine(_dir, "bad.yaml");
        File.WriteAllBytes(path, bytes);
        // The second argument is the name to show in errors; messages must start with it, not with
        // the temporary path.
        var e = Assert.Throws<ContentException>(() => YamlFile.Read(path, "content/scenes/bad.yaml"));
        Assert.True(e.Message.StartsWith("content/scenes/bad.yaml:"), $"{what}: {e.Message}");
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void ALeadingByteOrderMarkAndAliasesWithinTheBoundAreFine()
    {
        var path = Path.Combine(_dir, "ok.yaml");
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "base: &b {grip: 1}\ncopy: *b\nname: café\n"u8]);
        var file = YamlFile.Read(path, "content/scenes/ok.yaml");
        var map = Assert.IsType<MapNode>(file.Root);
        // The first key must be exactly "base", without the byte order mark in front.
        Assert.Equal(["base", "copy", "name"], map.Pairs.Select(p => ((ScalarNode)p.key).Value));
        Assert.Equal("café", ((ScalarNode)map.Pairs[2].value).Value);
    }
}
