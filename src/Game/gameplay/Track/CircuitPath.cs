using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// The centre line of a closed circuit: a smooth curve through the control points (centripetal Catmull–Rom),
/// resampled at an even spacing, with the distance along it and a frame (forward, right) at every sample.
/// </summary>
public sealed class CircuitPath
{
    private readonly Vector3[] _points;
    private readonly float[] _distance;

    private CircuitPath(Vector3[] points, float[] distance, float length)
    {
        _points = points;
        _distance = distance;
        Length = length;
    }

    /// <summary>Samples of the centre line in driving order; the last joins the first.</summary>
    public IReadOnlyList<Vector3> Points => _points;

    public int Count => _points.Length;

    /// <summary>Length of the closed loop, metres.</summary>
    public float Length { get; }

    /// <summary>Distance along the loop from sample 0 to sample <paramref name="i"/>.</summary>
    public float DistanceAt(int i) => _distance[Wrap(i)];

    public Vector3 this[int i] => _points[Wrap(i)];

    public int Wrap(int i) => ((i % _points.Length) + _points.Length) % _points.Length;

    /// <summary>The direction of travel at a sample, level with the ground.</summary>
    public Vector3 Forward(int i)
    {
        var d = this[i + 1] - this[i - 1];
        d.Y = 0f;
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    /// <summary>The direction to the driver's right at a sample.</summary>
    public Vector3 Right(int i)
    {
        var f = Forward(i);
        return new Vector3(f.Z, 0f, -f.X);
    }

    /// <summary>The point and direction at a distance along the loop (any distance; it wraps).</summary>
    public (Vector3 point, Vector3 forward) At(float distance)
    {
        float d = distance % Length;
        if (d < 0f) d += Length;
        int i = Array.BinarySearch(_distance, d);
        if (i < 0) i = ~i - 1;
        i = Math.Clamp(i, 0, _points.Length - 1);
        float start = _distance[i];
        float end = i + 1 < _points.Length ? _distance[i + 1] : Length;
        float t = end > start ? (d - start) / (end - start) : 0f;
        var a = _points[i];
        var b = this[i + 1];
        var dir = b - a;
        dir.Y = 0f;
        return (Vector3.Lerp(a, b, t), dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : Forward(i));
    }

    /// <summary>The sample nearest to a point, searched around a previous answer (cheap per frame).</summary>
    public int Nearest(Vector3 point, int near, int window = 12)
    {
        int best = Wrap(near);
        float bestD = float.MaxValue;
        for (int k = -window; k <= window; k++)
        {
            int i = Wrap(near + k);
            var d = _points[i] - point;
            float d2 = d.X * d.X + d.Z * d.Z;
            if (d2 < bestD)
            {
                bestD = d2;
                best = i;
            }
        }
        return best;
    }

    /// <summary>The sample nearest to a point over the whole loop.</summary>
    public int Nearest(Vector3 point) => Nearest(point, 0, _points.Length / 2 + 1);

    /// <summary>A closed smooth loop through <paramref name="controls"/>, sampled about every <paramref name="spacing"/> metres.</summary>
    public static CircuitPath Through(IReadOnlyList<Vector3> controls, float spacing)
    {
        ArgumentNullException.ThrowIfNull(controls);
        if (controls.Count < 3) throw new ArgumentException($"A circuit needs at least 3 control points, got {controls.Count}.", nameof(controls));
        if (!(spacing > 0.1f)) throw new ArgumentOutOfRangeException(nameof(spacing), $"The sample spacing must be above 0.1 m, got {spacing}.");

        // Dense curve first, then even resampling along its length.
        const int perSegment = 24;
        int n = controls.Count;
        var dense = new List<Vector3>(n * perSegment + 1);
        for (int s = 0; s < n; s++)
        {
            var p0 = controls[(s - 1 + n) % n];
            var p1 = controls[s];
            var p2 = controls[(s + 1) % n];
            var p3 = controls[(s + 2) % n];
            for (int k = 0; k < perSegment; k++) dense.Add(CentripetalCatmullRom(p0, p1, p2, p3, k / (float)perSegment));
        }
        dense.Add(dense[0]);

        var along = new float[dense.Count];
        for (int i = 1; i < dense.Count; i++) along[i] = along[i - 1] + Vector3.Distance(dense[i - 1], dense[i]);
        float length = along[^1];
        int count = Math.Max(8, (int)MathF.Round(length / spacing));
        float step = length / count;

        var points = new Vector3[count];
        var distance = new float[count];
        int j = 0;
        for (int i = 0; i < count; i++)
        {
            float d = i * step;
            while (j + 1 < along.Length - 1 && along[j + 1] < d) j++;
            float span = along[j + 1] - along[j];
            float t = span > 0f ? (d - along[j]) / span : 0f;
            points[i] = Vector3.Lerp(dense[j], dense[j + 1], t);
            distance[i] = d;
        }
        return new CircuitPath(points, distance, length);
    }

    private static Vector3 CentripetalCatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        static float Knot(float ti, Vector3 a, Vector3 b) => ti + MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-4f);
        float t0 = 0f;
        float t1 = Knot(t0, p0, p1);
        float t2 = Knot(t1, p1, p2);
        float t3 = Knot(t2, p2, p3);
        float u = t1 + (t2 - t1) * t;
        var a1 = (t1 - u) / (t1 - t0) * p0 + (u - t0) / (t1 - t0) * p1;
        var a2 = (t2 - u) / (t2 - t1) * p1 + (u - t1) / (t2 - t1) * p2;
        var a3 = (t3 - u) / (t3 - t2) * p2 + (u - t2) / (t3 - t2) * p3;
        var b1 = (t2 - u) / (t2 - t0) * a1 + (u - t0) / (t2 - t0) * a2;
        var b2 = (t3 - u) / (t3 - t1) * a2 + (u - t1) / (t3 - t1) * a3;
        return (t2 - u) / (t2 - t1) * b1 + (u - t1) / (t2 - t1) * b2;
    }
}
