/*
 * Stores a corner and a size, and works out the edges, centre and containment from those four
 * floats on each call. A negative width or height is allowed: the edge getters take the smaller or
 * larger of the two ends, so Contains and Overlaps still see the covered area. Position, size and
 * centre work on the raw fields instead, so position is the stored corner even when a size is
 * negative.
 */
using System.Globalization;
using System.Numerics;

namespace Countersteer.Engine;

/// <summary>An axis-aligned rectangle: position of its minimum corner and its size.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    public static Rect zero => default;

    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public Vector2 position
    {
        readonly get => new(x, y);
        set { x = value.X; y = value.Y; }
    }

    public Vector2 size
    {
        readonly get => new(width, height);
        set { width = value.X; height = value.Y; }
    }

    public Vector2 center
    {
        readonly get => new(x + width * 0.5f, y + height * 0.5f);
        // Moves the rectangle and keeps its size: centring a 4 by 2 rectangle on (5, 5) puts the
        // corner at (3, 4).
        set { x = value.X - width * 0.5f; y = value.Y - height * 0.5f; }
    }

    public Vector2 min => new(xMin, yMin);
    public Vector2 max => new(xMax, yMax);

    public float xMin
    {
        readonly get => MathF.Min(x, x + width);
        // The far edge is read before x changes, so it stays put and the width absorbs the move.
        // With x 2 and width 3, setting 4 leaves width 1.
        set { float old = xMax; x = value; width = old - x; }
    }

    public float yMin
    {
        readonly get => MathF.Min(y, y + height);
        set { float old = yMax; y = value; height = old - y; }
    }

    public float xMax
    {
        readonly get => MathF.Max(x, x + width);
        set => width = value - x;
    }

    public float yMax
    {
        readonly get => MathF.Max(y, y + height);
        set => height = value - y;
    }

    /// <summary>Minimum edges count as inside, maximum edges do not.</summary>
    public readonly bool Contains(Vector2 p) => p.X >= xMin && p.X < xMax && p.Y >= yMin && p.Y < yMax;

    public readonly bool Contains(Vector3 p) => Contains(new Vector2(p.X, p.Y));

    /// <summary>
    /// Strict comparisons on both axes mean that rectangles sharing just an edge or a corner do not
    /// overlap.
    /// </summary>
    public readonly bool Overlaps(Rect other) =>
        other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    /// <summary>The point at normalised coordinates (0,0 = minimum corner, 1,1 = maximum corner).</summary>
    public readonly Vector2 NormalizedToPoint(Vector2 n) => new(x + width * n.X, y + height * n.Y);

    /// <summary>
    /// Compares stored fields exactly, so (0, 0, 2, 2) and (2, 2, -2, -2) differ although they
    /// cover the same area.
    /// </summary>
    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "(x:{0:F2}, y:{1:F2}, width:{2:F2}, height:{3:F2})", x, y, width, height);
}
