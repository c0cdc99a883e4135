using System.Numerics;
using System.Runtime.CompilerServices;
using Countersteer.Engine;
using Shape = Countersteer.Game.UiPicture.Shape;

namespace Countersteer.Game;

/// <summary>
/// The pixels of <see cref="UiPicture"/>'s pictures: a pure function of the shape and size, so a picture
/// can be drawn away from the main thread before a screen shows it.
/// </summary>
internal static class PictureDrawing
{
    // Compiled optimised at once: a picture drawn while a screen opens must not run unoptimised code
    // over every pixel.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Color32[] Draw(Shape shape, int w, int h, float radius, float thickness)
    {
        var pixels = new Color32[w * h];
        int inset = InnerInset(shape, w, h, radius, thickness);
        var inner = shape == Shape.Rounded ? White(1f) : White(0f);
        for (int y = 0; y < h; y++)
        {
            var row = pixels.AsSpan(y * w, w);
            bool innerRow = y >= inset && y < h - inset;
            int from = innerRow ? inset : w, to = innerRow ? w - inset : w;
            for (int x = 0; x < Math.Min(from, w); x++) row[x] = Pixel(shape, x, y, w, h, radius, thickness);
            if (to > from) row[from..to].Fill(inner);
            for (int x = Math.Max(to, from); x < w; x++) row[x] = Pixel(shape, x, y, w, h, radius, thickness);
        }
        return pixels;
    }

    /// <summary>
    /// How far in from every side a panel's or frame's pixels are all alike (solid for a panel, clear inside
    /// a frame's line): more than two pixels past the corner radius and the line, where the coverage is
    /// saturated. A picture with no such inside gets the whole width, so every pixel is drawn.
    /// </summary>
    private static int InnerInset(Shape shape, int w, int h, float radius, float thickness)
    {
        if (shape is not (Shape.Rounded or Shape.Frame) || !float.IsFinite(radius) || !float.IsFinite(thickness) || radius < 0f) return w + h;
        float r = MathF.Min(radius, MathF.Min(w, h) / 2f);
        float line = shape == Shape.Frame ? MathF.Max(thickness, 0f) : 0f;
        return (int)MathF.Ceiling(r + line + 2f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static Color32 Pixel(Shape shape, int x, int y, int w, int h, float radius, float thickness)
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

    /// <summary>A five-pointed star's ten corners, outer radius 0.5, inner 0.2.</summary>
    private static readonly Vector2[] s_starCorners = StarCorners();

    private static Vector2[] StarCorners()
    {
        var corners = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 0.5f : 0.2f;
            corners[i] = new Vector2(0.5f + r * MathF.Cos(a), 0.47f + r * MathF.Sin(a));
        }
        return corners;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool InStar(float u, float v)
    {
        // Point-in-polygon over the star's corners.
        var corners = s_starCorners;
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
