using System.Collections.Concurrent;
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// Gives its Image a picture drawn in code, white with soft edges so the Image's colour tints it: rounded
/// panels and frames at the element's own size, and the menu's icons (star, row of three stars, lock, coin,
/// gear, mountain peaks, a no-entry sign, a dot). The drift screens' <see cref="GeneratedSprite"/> draws here too. Pictures are made once per host and shape.
/// </summary>
public class UiPicture : Behaviour
{
    /// <summary>What the picture shows.</summary>
    public enum Shape { Rounded, Frame, Star, StarRow, Lock, Coin, Gear, Peaks, Prohibited, Disc }

    public Shape shape = Shape.Rounded;
    /// <summary>Corner radius of rounded panels and frames, canvas units.</summary>
    public float radius = 12f;
    /// <summary>Line width of a frame, canvas units.</summary>
    public float thickness = 3f;

    private const int IconSize = 96;
    private const int MaxPanelSide = 1024;
    private static readonly HostKey<Dictionary<string, Sprite>> s_cache = new();
    // A picture's pixels depend on its key alone, so they are drawn once a process (a scene rehearsed ahead of
    // its load leaves them ready) and each host's texture copies them; bounded, past that they are drawn anew.
    private static readonly ConcurrentDictionary<string, Color32[]> s_pixels = new(StringComparer.Ordinal);
    private static long s_keptPixels;
    private const long MaxKeptPixels = 16L << 20;

    protected override void Awake()
    {
        var image = GetComponent<Image>()
            ?? throw new InvalidOperationException($"UiPicture on '{name}': the object has no Image.");
        var size = image.rectTransform.rect.size;
        image.sprite = SpriteFor(shape, size, radius, thickness);
    }

    /// <summary>The picture for a shape; panels and frames are drawn at <paramref name="size"/> (canvas units).</summary>
    public static Sprite SpriteFor(Shape shape, Vector2 size, float radius, float thickness)
    {
        int w, h;
        switch (shape)
        {
            case Shape.Rounded or Shape.Frame:
                w = Math.Clamp((int)MathF.Round(size.X), 4, MaxPanelSide);
                h = Math.Clamp((int)MathF.Round(size.Y), 4, MaxPanelSide);
                break;
            case Shape.StarRow: w = IconSize * 3; h = IconSize; break;
            case Shape.Peaks: w = IconSize * 4; h = IconSize; break;
            default: w = h = IconSize; break;
        }
        // Only panels and frames depend on the radius and line width; an icon is one picture whatever they say.
        string key = shape is Shape.Rounded or Shape.Frame ? $"{shape} {w}x{h} r{radius} t{thickness}" : $"{shape} {w}x{h}";
        var cache = s_cache.Value ??= new Dictionary<string, Sprite>();
        if (cache.TryGetValue(key, out var hit)) return hit;

        var texture = new Texture2D(w, h) { name = key, wrapMode = TextureWrapMode.Clamp };
        texture.SetPixels32(PixelsFor(key, shape, w, h, radius, thickness));
        texture.Apply();
        var sprite = Sprite.Create(texture);
        cache[key] = sprite;
        return sprite;
    }

    private static Color32[] PixelsFor(string key, Shape shape, int w, int h, float radius, float thickness)
    {
        if (s_pixels.TryGetValue(key, out var kept)) return kept;
        var pixels = new Color32[w * h];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
            pixels[y * w + x] = Pixel(shape, x, y, w, h, radius, thickness);
        if (Interlocked.Add(ref s_keptPixels, pixels.Length) > MaxKeptPixels || !s_pixels.TryAdd(key, pixels))
            Interlocked.Add(ref s_keptPixels, -pixels.Length);
        return pixels;
    }

    private static Color32 Pixel(Shape shape, int x, int y, int w, int h, float radius, float thickness)
    {
        var p = new Vector2(x + 0.5f, y + 0.5f);
        switch (shape)
        {
            case Shape.Rounded:
                return White(Coverage(RoundedBox(p, new Vector2(w, h) / 2, new Vector2(w, h) / 2, radius)));
            case Shape.Frame:
            {
                float d = RoundedBox(p, new Vector2(w, h) / 2, new Vector2(w, h) / 2, radius);
                return White(Coverage(d) * Coverage(-d - thickness));
            }
            case Shape.Coin:
            {
                // A disc with an engraved ring: two tones once tinted.
                float r = Vector2.Distance(p, new Vector2(w, h) / 2) / w;
                float disc = Coverage((r - 0.47f) * w);
                bool ring = r > 0.33f && r < 0.38f;
                return Shade(disc, ring ? 0.72f : 1f);
            }
            default:
                return White(Supersampled(shape, x, y, w, h));
        }
    }

    /// <summary>Share of a pixel's 4×4 sample points inside a shape drawn in the unit square (y up).</summary>
    private static float Supersampled(Shape shape, int x, int y, int w, int h)
    {
        int inside = 0;
        for (int sy = 0; sy < 4; sy++)
        for (int sx = 0; sx < 4; sx++)
        {
            float u = (x + (sx + 0.5f) / 4f) / w, v = (y + (sy + 0.5f) / 4f) / h;
            if (Inside(shape, u, v, w / (float)h)) inside++;
        }
        return inside / 16f;
    }

    private static bool Inside(Shape shape, float u, float v, float aspect)
    {
        switch (shape)
        {
            case Shape.Star:
                return InStar(u, v);
            case Shape.StarRow:
            {
                // Three stars, one per third, so a fill of a third shows exactly one.
                float cell = u * 3f;
                int i = Math.Min(2, (int)cell);
                return InStar(0.06f + (cell - i) * 0.88f, 0.06f + v * 0.88f);
            }
            case Shape.Lock:
            {
                bool body = InRoundedBox(u, v, 0.5f, 0.31f, 0.3f, 0.24f, 0.07f);
                float dx = u - 0.5f, dy = v - 0.55f, r = MathF.Sqrt(dx * dx + dy * dy);
                bool shackle = (dy >= 0f && r <= 0.25f && r >= 0.16f) || (dy < 0f && dy > -0.05f && MathF.Abs(MathF.Abs(dx) - 0.205f) <= 0.045f);
                float kx = u - 0.5f, ky = v - 0.34f;
                bool keyhole = kx * kx + ky * ky < 0.06f * 0.06f || (MathF.Abs(kx) < 0.025f && ky < 0f && ky > -0.13f);
                return (body && !keyhole) || shackle;
            }
            case Shape.Gear:
            {
                float dx = u - 0.5f, dy = v - 0.5f, r = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathF.Atan2(dy, dx);
                float teeth = MathF.Cos(8f * a) > 0.15f ? 0.47f : 0.37f;
                return r <= teeth && r >= 0.15f;
            }
            case Shape.Prohibited:
            {
                float dx = u - 0.5f, dy = v - 0.5f, r = MathF.Sqrt(dx * dx + dy * dy);
                bool ring = r <= 0.47f && r >= 0.37f;
                bool bar = r < 0.4f && MathF.Abs(dx + dy) * 0.70710677f < 0.05f;
                return ring || bar;
            }
            case Shape.Disc:
            {
                float dx = u - 0.5f, dy = v - 0.5f;
                return dx * dx + dy * dy <= 0.46f * 0.46f;
            }
            case Shape.Peaks:
            {
                // A ridge of mountain tops across the strip.
                float x = u * aspect;
                float top = 0f;
                ReadOnlySpan<Vector3> peaks = stackalloc Vector3[] { new(0.35f, 0.55f, 0.9f), new(1.1f, 0.95f, 0.8f), new(1.9f, 0.7f, 0.85f), new(2.7f, 1.0f, 0.9f), new(3.5f, 0.6f, 0.8f) };
                foreach (var pk in peaks) top = MathF.Max(top, pk.Y - MathF.Abs(x - pk.X) * pk.Z);
                return v <= top;
            }
            default:
                return false;
        }
    }

    private static bool InStar(float u, float v)
    {
        // Five points, outer radius 0.5, inner 0.2; point-in-polygon over its ten corners.
        Span<Vector2> corners = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 0.5f : 0.2f;
            corners[i] = new Vector2(0.5f + r * MathF.Cos(a), 0.47f + r * MathF.Sin(a));
        }
        bool inside = false;
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            var a = corners[i];
            var b = corners[j];
            if ((a.Y > v) != (b.Y > v) && u < (b.X - a.X) * (v - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static bool InRoundedBox(float u, float v, float cx, float cy, float hw, float hh, float r) =>
        RoundedBox(new Vector2(u, v), new Vector2(cx, cy), new Vector2(hw, hh), r) <= 0f;

    /// <summary>Signed distance from a rounded box (negative inside).</summary>
    private static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>How much of a pixel lies inside, from the signed distance of its centre.</summary>
    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private static Color32 White(float alpha) => new(255, 255, 255, (byte)MathF.Round(alpha * 255f));

    private static Color32 Shade(float alpha, float grey)
    {
        byte g = (byte)MathF.Round(grey * 255f);
        return new Color32(g, g, g, (byte)MathF.Round(alpha * 255f));
    }
}
