using System.Runtime.CompilerServices;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>The picker's palette picture: hue across, from black at the bottom through full colour to white at the top; every pixel opaque.</summary>
public static class ColorPalette
{
    public const int Size = 256;
    public const string TextureName = "Color Palette";

    public static Texture2D Build(int width = Size, int height = Size) => FromPixels(Pixels(width, height), width, height);

    /// <summary>The palette texture from pixels that <see cref="Pixels"/> drew (perhaps on another thread).</summary>
    public static Texture2D FromPixels(Color32[] pixels, int width = Size, int height = Size)
    {
        var t = new Texture2D(width, height) { name = TextureName };
        t.SetPixels32(pixels);
        t.Apply();
        return t;
    }

    /// <summary>The palette's pixels, bottom row first: a pure function of the size.</summary>
    // Compiled optimised at once: drawn unoptimised it cost a few milliseconds on the paint panel's first open.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Color32[] Pixels(int width = Size, int height = Size)
    {
        var pixels = new Color32[width * height];
        for (int y = 0; y < height; y++)
        {
            float v = (y + 0.5f) / height;
            for (int x = 0; x < width; x++)
            {
                var hue = Hue((x + 0.5f) / width);
                // Lower half darkens towards black, upper half pales towards white.
                var c = v < 0.5f ? hue * (v * 2f) : Mix(hue, Color.white, (v - 0.5f) * 2f);
                c.a = 1f;
                pixels[y * width + x] = c;
            }
        }
        return pixels;
    }

    private static Color Hue(float h)
    {
        float r = Math.Clamp(MathF.Abs(h * 6f - 3f) - 1f, 0f, 1f);
        float g = Math.Clamp(2f - MathF.Abs(h * 6f - 2f), 0f, 1f);
        float b = Math.Clamp(2f - MathF.Abs(h * 6f - 4f), 0f, 1f);
        return new Color(r, g, b, 1f);
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, 1f);
}
