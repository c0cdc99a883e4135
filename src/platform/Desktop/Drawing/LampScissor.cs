using System.Numerics;

namespace Countersteer.Desktop;

/// <summary>
/// Screen rectangles for drawing the part of a surface that lamps can reach apart from the rest: inside the
/// rectangle the lamps are worked out per pixel, the rest of the surface takes the cheap shader. A lamp adds
/// exactly nothing outside its range and cone, so the picture is the same as lighting the whole surface.
/// </summary>
public static class LampScissor
{
    /// <summary>A rectangle of whole pixels with OpenGL's origin, the bottom-left corner.</summary>
    public readonly record struct PixelRect(int X, int Y, int Width, int Height)
    {
        public long Area => (long)Width * Height;
    }

    /// <summary>
    /// The pixels the box covers on a <paramref name="width"/> × <paramref name="height"/> screen, with a
    /// pixel to spare round it; false when the box reaches behind the camera, where no rectangle bounds it.
    /// </summary>
    public static bool ScreenBounds(Vector3 min, Vector3 max, in Matrix4x4 viewProjection, int width, int height, out PixelRect rect)
    {
        rect = default;
        float left = float.MaxValue, right = float.MinValue, top = float.MaxValue, bottom = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            if (GlSpace.ToScreen(corner, viewProjection, 0, 0, width, height) is not { } p) return false;
            left = MathF.Min(left, p.X);
            right = MathF.Max(right, p.X);
            top = MathF.Min(top, p.Y);
            bottom = MathF.Max(bottom, p.Y);
        }
        int x0 = Math.Clamp((int)MathF.Floor(left) - 1, 0, width), x1 = Math.Clamp((int)MathF.Ceiling(right) + 1, 0, width);
        int y0 = Math.Clamp((int)MathF.Floor(top) - 1, 0, height), y1 = Math.Clamp((int)MathF.Ceiling(bottom) + 1, 0, height);
        rect = new PixelRect(x0, height - y1, x1 - x0, y1 - y0);
        return true;
    }

    /// <summary>The up to four rectangles that cover the screen outside <paramref name="inner"/>; returns how many.</summary>
    public static int Outside(in PixelRect inner, int width, int height, Span<PixelRect> into)
    {
        int n = 0;
        int top = inner.Y + inner.Height;
        if (inner.Y > 0) into[n++] = new PixelRect(0, 0, width, inner.Y);
        if (top < height) into[n++] = new PixelRect(0, top, width, height - top);
        if (inner.Height > 0 && inner.X > 0) into[n++] = new PixelRect(0, inner.Y, inner.X, inner.Height);
        int right = inner.X + inner.Width;
        if (inner.Height > 0 && right < width) into[n++] = new PixelRect(right, inner.Y, width - right, inner.Height);
        return n;
    }
}
