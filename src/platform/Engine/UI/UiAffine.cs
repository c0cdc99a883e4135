using System.Numerics;

namespace Countersteer.Engine;

/// <summary>A 2D scale-then-translate map from an object's own frame to screen pixels (y up).</summary>
internal readonly struct UiAffine
{
    public readonly float sx, sy, tx, ty;

    public UiAffine(float sx, float sy, float tx, float ty)
    {
        this.sx = sx;
        this.sy = sy;
        this.tx = tx;
        this.ty = ty;
    }

    /// <summary>This map after a child placed at (px, py) in this frame with its own scale.</summary>
    public UiAffine Then(float px, float py, float csx, float csy) => new(sx * csx, sy * csy, tx + sx * px, ty + sy * py);

    public Vector2 Apply(Vector2 p) => new(tx + sx * p.X, ty + sy * p.Y);

    public Vector2 Inverse(Vector2 p) => new(sx == 0 ? 0 : (p.X - tx) / sx, sy == 0 ? 0 : (p.Y - ty) / sy);

    public Rect Apply(Rect r)
    {
        var a = Apply(r.min);
        var b = Apply(r.max);
        return Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    public static bool ContainsInclusive(Rect r, Vector2 p) => p.X >= r.x && p.X <= r.xMax && p.Y >= r.y && p.Y <= r.yMax;
}
