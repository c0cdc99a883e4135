using System.Numerics;

namespace Countersteer.Engine;

/// <summary>Shapes a backend needs to draw UI items.</summary>
public static class UiGeometry
{
    /// <summary>
    /// The polygon of a radial fill as a fan: points[0] is the centre, the rest run along the border in sweep order.
    /// Returns the number of points written (at most 8; 0 when nothing shows). Coordinates are those of <paramref name="item"/>.rect.
    /// </summary>
    public static int RadialFill(in UiDrawItem item, Span<Vector2> points)
    {
        var r = item.rect;
        float amount = item.fillAmount;
        if (amount <= 0f || r.width <= 0f || r.height <= 0f) return 0;
        // Work in a y-up frame (angles counter-clockwise), then flip back to the item's y-down rectangle.
        float sweep;
        Vector2 centre;
        float start;
        int o = item.fillOrigin & 3;
        switch (item.fillMethod)
        {
            case Image.FillMethod.Radial90:
                sweep = 90f;
                centre = o switch { 0 => new(0, 0), 1 => new(0, 1), 2 => new(1, 1), _ => new(1, 0) };
                start = o switch { 0 => 0f, 1 => 270f, 2 => 180f, _ => 90f };
                break;
            case Image.FillMethod.Radial180:
                sweep = 180f;
                centre = o switch { 0 => new(0.5f, 0), 1 => new(0, 0.5f), 2 => new(0.5f, 1), _ => new(1, 0.5f) };
                start = o switch { 0 => 0f, 1 => 270f, 2 => 180f, _ => 90f };
                break;
            default:
                sweep = 360f;
                centre = new(0.5f, 0.5f);
                start = o switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
                break;
        }
        // Clockwise fills turn negatively in the y-up frame; a 90/180 fill then starts from the far edge of its range.
        float dir = item.fillClockwise ? -1f : 1f;
        if (sweep < 360f && item.fillClockwise) start += sweep;
        float end = start + dir * sweep * amount;

        int n = 0;
        points[n++] = centre;
        points[n++] = Border(centre, start);
        // Corners crossed between start and end, in sweep order.
        Span<float> cornerAngles = stackalloc float[4];
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = new(1, 1); corners[1] = new(0, 1); corners[2] = new(0, 0); corners[3] = new(1, 0);
        for (int i = 0; i < 4; i++)
        {
            var d = corners[i] - centre;
            cornerAngles[i] = d == Vector2.Zero ? float.NaN : MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
        }
        float travelled = 0f, total = sweep * amount;
        while (n < points.Length - 1)
        {
            // Next corner along the sweep after the current travelled angle.
            float best = float.MaxValue;
            int bestIndex = -1;
            for (int i = 0; i < 4; i++)
            {
                if (float.IsNaN(cornerAngles[i])) continue;
                float delta = Wrap((cornerAngles[i] - start) * dir);
                if (delta > travelled + 1e-4f && delta < total - 1e-4f && delta < best) { best = delta; bestIndex = i; }
            }
            if (bestIndex < 0) break;
            points[n++] = corners[bestIndex];
            travelled = best;
        }
        points[n++] = Border(centre, end);
        for (int i = 0; i < n; i++)
            points[i] = new Vector2(r.x + points[i].X * r.width, r.y + (1f - points[i].Y) * r.height);
        return n;
    }

    private static float Wrap(float a)
    {
        a %= 360f;
        return a < 0f ? a + 360f : a;
    }

    /// <summary>Where a ray from the centre at an angle leaves the unit square.</summary>
    private static Vector2 Border(Vector2 c, float degrees)
    {
        float rad = degrees * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float t = float.MaxValue;
        if (d.X > 1e-6f) t = MathF.Min(t, (1f - c.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, -c.X / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (1f - c.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, -c.Y / d.Y);
        var p = c + d * t;
        return new Vector2(Mathf.Clamp01(p.X), Mathf.Clamp01(p.Y));
    }
}
