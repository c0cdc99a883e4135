using System.Collections.Concurrent;
using System.Numerics;
using Countersteer.Engine;
using Shape = Countersteer.Game.UiPicture.Shape;

namespace Countersteer.Game;

/// <summary>One picture of <see cref="UiPicture"/>: its shape and pixel size, and for panels and frames the corners and line.</summary>
internal readonly record struct PictureRecipe(Shape Shape, int Width, int Height, float Radius, float Thickness)
{
    private const int IconSize = 96;
    private const int MaxPanelSide = 1024;

    /// <summary>Panels and frames are drawn at <paramref name="size"/> (canvas units); icons at a fixed size.</summary>
    public static PictureRecipe For(Shape shape, Vector2 size, float radius, float thickness)
    {
        switch (shape)
        {
            case Shape.Rounded or Shape.Frame:
                return new(shape, Math.Clamp((int)MathF.Round(size.X), 4, MaxPanelSide), Math.Clamp((int)MathF.Round(size.Y), 4, MaxPanelSide), radius, thickness);
            case Shape.StarRow: return new(shape, IconSize * 3, IconSize, radius, thickness);
            case Shape.Peaks: return new(shape, IconSize * 4, IconSize, radius, thickness);
            default: return new(shape, IconSize, IconSize, radius, thickness);
        }
    }

    /// <summary>The cache key and texture name. Only panels and frames depend on the radius and line width.</summary>
    public string Key => Shape is Shape.Rounded or Shape.Frame
        ? $"{Shape} {Width}x{Height} r{Radius} t{Thickness}"
        : $"{Shape} {Width}x{Height}";

    // Pixels depend on the shape, size, radius and line width alone, so they are drawn once a process (a scene rehearsed ahead of its load
    // leaves them ready) and every user copies them into its own texture; bounded, past that drawn anew.
    private static readonly ConcurrentDictionary<string, Color32[]> s_drawn = new(StringComparer.Ordinal);
    private static long s_kept;
    private const long MaxKeptPixels = 16L << 20;

    /// <summary>The picture's pixels, shared: copy them, never change them.</summary>
    public Color32[] Draw()
    {
        var key = Key;
        if (s_drawn.TryGetValue(key, out var kept)) return kept;
        var pixels = PictureDrawing.Draw(Shape, Width, Height, Radius, Thickness);
        if (Interlocked.Add(ref s_kept, pixels.Length) > MaxKeptPixels || !s_drawn.TryAdd(key, pixels)) Interlocked.Add(ref s_kept, -pixels.Length);
        return pixels;
    }
}
