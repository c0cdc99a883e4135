/*
 * Turns a house promotion's colours into a small landscape texture, computed pixel by pixel the
 * first time that promotion is asked for. For looks the promotion up in a cache and calls Paint on
 * a miss; Paint decides each pixel from its position on the grid, with y growing from the ground
 * up to the sky, and Circle tests the round shapes. Textures stay in the cache as long as this
 * object lives, so callers share them.
 */
using Countersteer.Engine;

namespace Countersteer.AdsSdk;

/// <summary>Paints the picture of a house promotion: sky, sun, road and a car, in the promotion's colours.</summary>
internal sealed class HousePictures
{
    /// <summary>The picture is laid out on a 256 × 144 grid and painted at twice that, so edges stay smooth when scaled up.</summary>
    public const int Width = 512, Height = 288;
    private const float Grid = 0.5f;
    private static readonly float[] s_wheelCentres = { 96, 162 };
    private readonly Dictionary<HouseCreative, Texture2D> _painted = new();

    public Texture2D For(HouseCreative creative)
    {
        if (!_painted.TryGetValue(creative, out var texture))
            _painted[creative] = texture = Paint(creative);
        return texture;
    }

    private static Texture2D Paint(HouseCreative c)
    {
        var t = new Texture2D(Width, Height) { name = "House ad " + c.Headline, wrapMode = TextureWrapMode.Clamp };
        var skyTop = Color.Lerp(c.Sky, Color.white, 0.35f);
        var road = Color.Lerp(c.Ground, Color.black, 0.45f);
        var cabin = Color.Lerp(c.Car, Color.black, 0.45f);
        var glass = new Color(0.55f, 0.75f, 0.9f);
        var tyre = new Color(0.06f, 0.06f, 0.07f);
        var hub = new Color(0.7f, 0.72f, 0.75f);
        var sun = new Color(1f, 0.95f, 0.7f);
        const int horizon = 52;
        for (int py = 0; py < Height; py++)
        {
            for (int px = 0; px < Width; px++)
            {
                // Samples at the pixel's centre: column 0 lies at 0.25 on the grid and column 511
                // at 255.75.
                float x = (px + 0.5f) * Grid, y = (py + 0.5f) * Grid;
                Color p;
                // The two waves move the hill line between 40 and 64; where that line plus 6 falls
                // below the horizon at 52, no hill shows.
                float hill = horizon + 8 * MathF.Sin(x * 0.045f) + 4 * MathF.Sin(x * 0.13f + 1);
                if (y >= horizon)
                {
                    p = Color.Lerp(c.Sky, skyTop, (y - horizon) / (Height * Grid - horizon));
                    if (Circle(x, y, 204, 112, 15)) p = sun;
                    else if (y < hill + 6) p = Color.Lerp(c.Ground, c.Sky, 0.5f);
                }
                else
                {
                    p = c.Ground;
                    if (y is >= 14 and < 34) p = road;
                    if (y is >= 23 and < 25 && x % 32 < 16) p = Color.white;
                }
                // The car, sitting on the road.
                if (x is >= 64 and < 192 && y is >= 34 and < 58) p = c.Car;
                if (x is >= 92 and < 164 && y is >= 58 and < 76) p = cabin;
                if (x is >= 100 and < 126 && y is >= 61 and < 73) p = glass;
                if (x is >= 130 and < 156 && y is >= 61 and < 73) p = glass;
                if (x is >= 184 and < 192 && y is >= 46 and < 52) p = new Color(1f, 0.9f, 0.5f);
                // Later tests overwrite earlier ones, so the wheels come last: centred on the
                // body's lower edge at 34, they cover part of it, and each hub covers its tyre.
                foreach (float wheel in s_wheelCentres)
                {
                    if (Circle(x, y, wheel, 34, 12)) p = tyre;
                    if (Circle(x, y, wheel, 34, 5)) p = hub;
                }
                t.SetPixel(px, py, p);
            }
        }
        t.Apply();
        return t;
    }

    private static bool Circle(float x, float y, float cx, float cy, float r) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;
}
