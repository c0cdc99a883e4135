using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Countersteer.Desktop;

/// <summary>The game's TrueType font rasterised at a few sizes; text picks the nearest size at or above what it needs.</summary>
public sealed class FontSet : IDisposable, ITextMeasure
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    /// <summary>Pixel sizes the atlases are made at; larger text is drawn from the largest, scaled.</summary>
    public static readonly int[] Sizes = { 14, 20, 28, 40, 56, 80 };

    private readonly Font[] _regular;
    private readonly Font[] _bold;
    private readonly Dictionary<int, float>[] _advanceRegular;
    private readonly Dictionary<int, float>[] _advanceBold;

    private FontSet(Font[] regular, Font[] bold)
    {
        _regular = regular;
        _bold = bold;
        _advanceRegular = Array.ConvertAll(regular, Advances);
        _advanceBold = Array.ConvertAll(bold, Advances);
    }

    /// <summary>Each letter's advance per pixel of size in one atlas (atlases round differently).</summary>
    private static unsafe Dictionary<int, float> Advances(Font font)
    {
        var map = new Dictionary<int, float>(font.GlyphCount);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            float advance = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width + g.OffsetX;
            map[g.Value] = advance / font.BaseSize;
        }
        return map;
    }

    /// <summary>Width of one line of text at a pixel size, as raylib will draw it with no extra spacing.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float pixelSize, bool bold = false)
    {
        var map = (bold ? _advanceBold : _advanceRegular)[PickIndex(pixelSize)];
        float fallback = map.TryGetValue('?', out var q) ? q : 0.5f;
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) cp = char.ConvertToUtf32(text[i], text[++i]);
            w += map.TryGetValue(cp, out var a) ? a : fallback;
        }
        return w * pixelSize;
    }

    /// <summary>Loads the fonts from content/fonts/; a missing file is an error naming it.</summary>
    public static FontSet Load(string? contentRoot)
    {
        if (contentRoot is null) throw new DirectoryNotFoundException("The game's content folder was not found, so its fonts cannot be loaded.");
        var codepoints = Codepoints();
        // Raylib warns about every tall accented capital at the small sizes; the glyphs are fine.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            return new FontSet(LoadSizes(Path.Combine(contentRoot, "fonts", RegularFile), codepoints),
                               LoadSizes(Path.Combine(contentRoot, "fonts", BoldFile), codepoints));
        }
        finally
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    private static Font[] LoadSizes(string path, int[] codepoints)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Font file '{path}' is missing.", path);
        var fonts = new Font[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++)
        {
            fonts[i] = RL.LoadFontEx(path, Sizes[i], codepoints, codepoints.Length);
            if (fonts[i].GlyphCount == 0) throw new InvalidDataException($"Font file '{path}' could not be read at size {Sizes[i]}.");
            RL.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
        }
        return fonts;
    }

    /// <summary>Latin-1, the Turkish and Central European letters, and a few symbols the screens use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x2605, 0x2606, 0x2713 });
        return list.ToArray();
    }

    /// <summary>The atlas to draw text of <paramref name="pixelSize"/> with.</summary>
    public Font Pick(float pixelSize, bool bold = false) => (bold ? _bold : _regular)[PickIndex(pixelSize)];

    private static int PickIndex(float pixelSize)
    {
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize - 0.5f) return i;
        return Sizes.Length - 1;
    }

    public void Dispose()
    {
        foreach (var f in _regular) RL.UnloadFont(f);
        foreach (var f in _bold) RL.UnloadFont(f);
    }
}
