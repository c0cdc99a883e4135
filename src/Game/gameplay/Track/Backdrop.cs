/*
 * Builds the hills once, in Awake, so later changes to the shape or colour fields do not alter
 * them. The outer loop draws each hill's angle, distance, height and width from a seeded
 * generator, and the inner loop adds its sides to one TrackMesh. A child object then renders the
 * finished mesh.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// A ring of far hills or mountains around the play area: a few big low-poly cones, optionally snow-capped,
/// that the fog softens. One mesh, no colliders.
/// </summary>
public sealed class Backdrop : Behaviour
{
    /// <summary>Most hills a backdrop builds.</summary>
    public const int MaxHills = 1000;

    [MaxCount(MaxHills)] public int count = 24;
    public float radius = 420f;
    public float minHeight = 60f;
    public float maxHeight = 150f;
    public int seed = 3;
    public Color color = new(0.45f, 0.47f, 0.52f, 1f);
    public Color shadeColor = new(0.35f, 0.37f, 0.42f, 1f);
    public bool snowCaps = true;
    public Color snowColor = new(0.95f, 0.97f, 1f, 1f);
    public Material? material;

    public int triangleCount { get; private set; }

    protected override void Awake()
    {
        MaxCount.Check(this, nameof(count), count, MaxHills);
        // The same seed repeats the same ring; adding, removing or reordering the draws below
        // reshapes it.
        var rng = new Random(seed);
        var mesh = new TrackMesh();
        var centre = Vector3.Zero;
        for (int k = 0; k < count; k++)
        {
            // Jitter stays within 0.6 of a slot, keeping hills in order: with 24 hills, slots are
            // 15 degrees and the shift is under 9.
            float a = (k + (float)rng.NextDouble() * 0.6f) * MathF.Tau / count;
            float r = radius * (0.9f + 0.25f * (float)rng.NextDouble());
            float h = minHeight + (float)rng.NextDouble() * (maxHeight - minHeight);
            float w = h * (1.3f + (float)rng.NextDouble());
            var foot = centre + new Vector3(MathF.Sin(a) * r, -2f, MathF.Cos(a) * r);
            const int sides = 6;
            float turn = (float)rng.NextDouble();
            for (int s = 0; s < sides; s++)
            {
                float a0 = turn + s * MathF.Tau / sides, a1 = turn + (s + 1) * MathF.Tau / sides;
                var p0 = foot + new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0)) * w;
                var p1 = foot + new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1)) * w;
                var top = foot + new Vector3(0f, h, 0f);
                // An even number of sides lets the two shades alternate all the way round.
                Color32 c = s % 2 == 0 ? color : shadeColor;
                if (snowCaps)
                {
                    // Snow starts at 70% of the height, so a 100 m hill is white for its top 30 m.
                    const float cap = 0.7f;
                    var m0 = Vector3.Lerp(p0, top, cap);
                    var m1 = Vector3.Lerp(p1, top, cap);
                    mesh.Quad(p1, m1, m0, p0, c);
                    mesh.Triangle(m1, top, m0, snowColor);
                }
                else
                {
                    mesh.Triangle(p1, top, p0, c);
                }
            }
        }
        var go = new GameObject("Hills");
        // The vertices are in this object's frame, so the ring follows its position and rotation.
        go.transform.SetParent(transform, false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = mesh.ToMesh("Hills");
        renderer.sharedMaterial = material;
        renderer.isStatic = true;
        triangleCount = mesh.TriangleCount;
    }
}
