/*
 * Parses a TrueType font once and keeps only a map from code point to relative width. Load reads
 * the file and runs the private constructor, where Tables locates the tables, Cmap pairs code
 * points with glyphs, and hhea and hmtx supply the advances. Width then needs just lookups and a
 * sum, so a loaded instance doesn't touch the file again.
 */
using System.Buffers.Binary;

namespace Countersteer.Testing;

/// <summary>
/// Letter widths read from a TrueType file (its cmap and hmtx tables), as fractions of the letter size the
/// game draws at (ascent to descent), so layout checks can measure text without a window.
/// </summary>
public sealed class FontAdvances
{
    private readonly Dictionary<int, float> _advance = new();
    private readonly float _fallback;

    private FontAdvances(byte[] ttf, string file)
    {
        var tables = Tables(ttf, file);
        var hhea = tables["hhea"];
        short ascender = BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(hhea + 4));
        short descender = BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(hhea + 6));
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(hhea + 34));
        // The descender is normally negative, so subtracting it adds the part below the baseline:
        // 1900 and -500 give 2400, and an advance of 1200 becomes 0.5.
        float height = ascender - descender;
        int hmtx = tables["hmtx"];
        // Only the first `metrics` glyphs have their own 4-byte record in hmtx; later glyphs share
        // the last advance, hence the clamp.
        float AdvanceOf(int glyph) =>
            BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(hmtx + 4 * Math.Min(glyph, metrics - 1))) / height;

        foreach (var (code, glyph) in Cmap(ttf, tables["cmap"], file))
            _advance[code] = AdvanceOf(glyph);
        // Characters the font doesn't map are measured as '?', or as half the letter size if that
        // is unmapped too.
        _fallback = _advance.TryGetValue('?', out var q) ? q : 0.5f;
    }

    /// <summary>Reads content/fonts/&lt;name&gt;; a missing or unreadable file is an error naming it.</summary>
    public static FontAdvances Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Font file not found: {path}", path);
        try
        {
            return new FontAdvances(File.ReadAllBytes(path), path);
        }
        catch (ArgumentOutOfRangeException)
        {
            // A table offset or count that points past the end of the file.
            throw new InvalidDataException($"{path}: a font table points past the end of the file.");
        }
    }

    /// <summary>Width of <paramref name="text"/> at letter size <paramref name="size"/>.</summary>
    public float Width(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            // A surrogate pair counts as one character, so the index moves on twice. Its code
            // point lies above 0xFFFF, which the format 4 map can't hold, so it gets the fallback
            // width once.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) cp = char.ConvertToUtf32(text[i], text[++i]);
            w += _advance.TryGetValue(cp, out var a) ? a : _fallback;
        }
        return w * size;
    }

    private static Dictionary<string, int> Tables(byte[] ttf, string file)
    {
        if (ttf.Length < 12) throw new InvalidDataException($"{file}: too short for a TrueType font.");
        int count = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4));
        var tables = new Dictionary<string, int>();
        for (int i = 0; i < count; i++)
        {
            // A 12-byte header precedes 16-byte records, each with its tag at byte 0 and the
            // table's offset in the file at byte 8.
            int rec = 12 + 16 * i;
            if (rec + 16 > ttf.Length) throw new InvalidDataException($"{file}: table directory runs past the end.");
            var tag = System.Text.Encoding.ASCII.GetString(ttf, rec, 4);
            tables[tag] = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(rec + 8));
        }
        // Checking here lets the constructor index these three tables directly.
        foreach (var need in new[] { "hhea", "hmtx", "cmap" })
            if (!tables.ContainsKey(need)) throw new InvalidDataException($"{file}: no '{need}' table.");
        return tables;
    }

    /// <summary>Code point → glyph from the first format-4 (Unicode BMP) subtable.</summary>
    private static IEnumerable<(int code, int glyph)> Cmap(byte[] ttf, int cmap, string file)
    {
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(cmap + 2));
        for (int s = 0; s < subtables; s++)
        {
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(cmap + 4 + 8 * s + 4));
            if (BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(offset)) != 4) continue;
            int segX2 = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(offset + 6));
            // Four parallel arrays follow, with two padding bytes after the first. With segX2 = 8
            // (four segments) they start at offset + 14, 24, 32 and 40.
            int ends = offset + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
            var result = new List<(int, int)>();
            for (int seg = 0; seg < segX2 / 2; seg++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(ends + 2 * seg));
                int start = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(starts + 2 * seg));
                short delta = BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(deltas + 2 * seg));
                int rangeAt = ranges + 2 * seg;
                int range = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(rangeAt));
                // 0xFFFF marks the closing segment and isn't a character.
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    // Glyph numbers wrap at 65536: code 0xF020 with delta 0x0FE3 gives 0x10003,
                    // masked to glyph 3.
                    if (range == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        // The range value is a byte distance from its own position in the array,
                        // so the address starts at rangeAt.
                        int at = rangeAt + range + 2 * (c - start);
                        glyph = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(at));
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    // Glyph 0 means "missing"; leaving it out makes Width use the fallback.
                    if (glyph != 0) result.Add((c, glyph));
                }
            }
            return result;
        }
        throw new InvalidDataException($"{file}: no Unicode (format 4) character map.");
    }
}
