using System.Numerics;

namespace Countersteer.Desktop;

/// <summary>
/// Whether a spot light's cone may touch a box. The cone is wrapped in a four-sided pyramid from its apex;
/// a box is out when every corner lies behind the apex or outside one of the pyramid's sides. That is
/// exact enough for ground tiles beside or behind a car's headlights, which a bounding-sphere test lets in.
/// </summary>
public static class SpotReach
{
    /// <summary>False only when no point of the box can be inside the cone (the range is tested apart).</summary>
    public static bool MayTouch(in ShaderLight l, Vector3 min, Vector3 max)
    {
        var d = l.Direction;
        if (d == Vector3.Zero) return true;
        if (!SphereMayTouch(l, min, max)) return false;
        float cos = Math.Clamp(l.OuterCos, -1f, 1f);
        // A cone near a half-space or wider has no pyramid round it: the sphere test is all there is.
        if (cos <= 0.05f) return true;
        float tan = MathF.Sqrt(1f - cos * cos) / cos;
        var u = Vector3.Cross(d, MathF.Abs(d.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        u = Vector3.Normalize(u);
        var v = Vector3.Cross(d, u);
        // Counts the corners outside each of the five planes; a plane with all eight outside rules the box out.
        int behind = 0, right = 0, left = 0, up = 0, down = 0;
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z) - l.Position;
            float along = Vector3.Dot(p, d), side = Vector3.Dot(p, u), lift = Vector3.Dot(p, v), reach = along * tan;
            if (along < 0f) behind++;
            if (side > reach) right++;
            if (-side > reach) left++;
            if (lift > reach) up++;
            if (-lift > reach) down++;
        }
        return behind < 8 && right < 8 && left < 8 && up < 8 && down < 8;
    }

    /// <summary>A box holding every point the light reaches: its range's sphere, cut down to the cone for a spot.</summary>
    public static (Vector3 Min, Vector3 Max) ReachBox(in ShaderLight l)
    {
        var range = new Vector3(l.Range);
        var sphereMin = l.Position - range;
        var sphereMax = l.Position + range;
        var d = l.Direction;
        float cos = Math.Clamp(l.OuterCos, -1f, 1f);
        if (d == Vector3.Zero || cos <= 0f) return (sphereMin, sphereMax);
        // The cone capped by the sphere lies between its apex, the rim where the cap meets the cone and the
        // disc of that rim's radius at the cap's tip.
        float sin = MathF.Sqrt(1f - cos * cos);
        float rim = l.Range * sin;
        var spread = rim * new Vector3(MathF.Sqrt(MathF.Max(0f, 1f - d.X * d.X)), MathF.Sqrt(MathF.Max(0f, 1f - d.Y * d.Y)), MathF.Sqrt(MathF.Max(0f, 1f - d.Z * d.Z)));
        var nearDisc = l.Position + d * (l.Range * cos);
        var farDisc = l.Position + d * l.Range;
        var min = Vector3.Min(l.Position, Vector3.Min(nearDisc - spread, farDisc - spread));
        var max = Vector3.Max(l.Position, Vector3.Max(nearDisc + spread, farDisc + spread));
        return (Vector3.Max(min, sphereMin), Vector3.Min(max, sphereMax));
    }

    /// <summary>False when the box's bounding sphere lies wholly outside the cone (and for any cone width).</summary>
    public static bool SphereMayTouch(in ShaderLight l, Vector3 min, Vector3 max)
    {
        var centre = (min + max) * 0.5f;
        float radius = Vector3.Distance(min, max) * 0.5f;
        var v = centre - l.Position;
        float along = Vector3.Dot(v, l.Direction);
        float across = MathF.Sqrt(MathF.Max(v.LengthSquared() - along * along, 0f));
        // Distance from the sphere's centre to the cone's surface, measured square to it.
        float cos = Math.Clamp(l.OuterCos, -1f, 1f), sin = MathF.Sqrt(1f - cos * cos);
        float outside = across * cos - along * sin;
        return outside <= radius && along >= -radius;
    }
}
