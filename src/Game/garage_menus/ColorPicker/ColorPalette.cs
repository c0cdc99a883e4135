using System.Runtime.CompilerServices;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>The picker's palette picture: hue across, from black at the bottom through full colour to white at the top; every pixel opaque.</summary>
public static class ColorPalette
{
    // Built when the paint panel first opens: compiled optimised at once rather than running unoptimised
    // code over every pixel on that frame.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Texture2D Build(int width = 256, int height = 256)
    {
        var t = new Texture2D(width, height) { name = "Color Palette" };
        for (int y = 0; y < height; y++)
        {
            float v = (y + 0.5f) / height;
            for (int x = 0; x < width; x++)
            {
                var hue = Hue((x + 0.5f) / width);
                // Lower half darkens towards black, upper half pales towards white.
                var c = v < 0.5f ? hue * (v * 2f) : Mix(hue, Color.white, (v - 0.5f) * 2f);
                c.a = 1f;
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
        return t;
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
