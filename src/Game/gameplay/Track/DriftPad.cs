/*
 * Builds the whole plaza once, in Awake, from the public fields, so changing one afterwards alters
 * nothing already built. The slab is a plain plane, while painted lines and island drums are
 * gathered as coloured triangles in two TrackMesh collectors, each turned into a single static
 * child mesh. Border and Ring both reduce their shapes to calls of Line, which lays one flat
 * strip. Shapes are given in this object's own frame, and meshes and colliders hang under its
 * transform, so everything moves and turns with it.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// An open drift plaza for free roam: a flat paved pad with a painted border, a figure-eight around two
/// solid islands and a few cone gates. It lies on the ground's own collider; only the islands are solid.
/// </summary>
public sealed class DriftPad : Behaviour
{
    public Vector2 size = new(140f, 100f);
    /// <summary>Radius of each loop of the figure-eight, measured to the painted line.</summary>
    public float loopRadius = 18f;
    public float islandRadius = 4f;
    public Color paintColor = new(0.95f, 0.95f, 0.9f, 1f);
    public Color islandColor = new(0.85f, 0.15f, 0.12f, 1f);
    public Color islandStripeColor = Color.white;
    public Material? padMaterial;
    /// <summary>White material for the vertex-coloured paint and islands.</summary>
    public Material? paintMaterial;

    public int triangleCount { get; private set; }

    /// <summary>
    /// Measured from this object's origin, not from the slab: with the slab raised 0.01, paint lies
    /// 0.02 above it, which keeps the two surfaces from flickering through each other.
    /// </summary>
    private const float PaintLift = 0.03f;
    private const float LineWidth = 0.35f;

    protected override void Awake()
    {
        var pad = Primitives.Plane(size.X, size.Y, 4, 4);
        var padObject = Piece("Pad", pad, padMaterial);
        padObject.transform.localPosition = new Vector3(0f, 0.01f, 0f);

        var paint = new TrackMesh();
        Border(paint);
        // Loop centres stand 1.15 radii either side of the middle, so the circles never touch: at
        // radius 18 the centres are at ±20.7 and the lines pass 5.4 apart.
        float gap = loopRadius * 1.15f;
        var left = new Vector3(-gap, 0f, 0f);
        var right = new Vector3(gap, 0f, 0f);
        Ring(paint, left, loopRadius, 48, dashed: false);
        Ring(paint, right, loopRadius, 48, dashed: false);
        Ring(paint, Vector3.Zero, loopRadius * 2.9f, 72, dashed: true);
        Piece("Paint", paint.ToMesh("Paint"), paintMaterial);

        var islands = new TrackMesh();
        Island(islands, left);
        Island(islands, right);
        Piece("Islands", islands.ToMesh("Islands"), paintMaterial);

        triangleCount = pad.triangles.Length / 3 + paint.TriangleCount + islands.TriangleCount;
    }

    private void Border(TrackMesh mesh)
    {
        float hx = size.X * 0.5f - 1f, hz = size.Y * 0.5f - 1f;
        Line(mesh, new Vector3(-hx, 0f, -hz), new Vector3(hx, 0f, -hz));
        Line(mesh, new Vector3(hx, 0f, -hz), new Vector3(hx, 0f, hz));
        Line(mesh, new Vector3(hx, 0f, hz), new Vector3(-hx, 0f, hz));
        Line(mesh, new Vector3(-hx, 0f, hz), new Vector3(-hx, 0f, -hz));
    }

    private void Ring(TrackMesh mesh, Vector3 centre, float radius, int segments, bool dashed)
    {
        for (int s = 0; s < segments; s++)
        {
            // Dropping odd segments makes gaps as long as the dashes; 72 segments leave 36 strips
            // of 5 degrees each.
            if (dashed && s % 2 == 1) continue;
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
            Line(mesh, centre + new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0)) * radius,
                centre + new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1)) * radius);
        }
    }

    private void Line(TrackMesh mesh, Vector3 a, Vector3 b)
    {
        var along = b - a;
        // A strip without length has no direction, and normalising its zero cross product would
        // put NaN into the vertices.
        if (along.LengthSquared() < 1e-6f) return;
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along)) * (LineWidth * 0.5f);
        var lift = new Vector3(0f, PaintLift, 0f);
        mesh.Quad(a - side + lift, b - side + lift, b + side + lift, a + side + lift, paintColor);
    }

    /// <summary>A striped drum the figure-eight goes round, with a collider so it stands firm.</summary>
    private void Island(TrackMesh mesh, Vector3 centre)
    {
        const int sides = 16;
        for (int s = 0; s < sides; s++)
        {
            float a0 = s * MathF.Tau / sides, a1 = (s + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0)) * islandRadius;
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1)) * islandRadius;
            var up = new Vector3(0f, 0.9f, 0f);
            Color32 c = s % 2 == 0 ? islandColor : islandStripeColor;
            // Going from d1 back to d0 makes the wall face outward; the lid below runs from d0 to
            // d1 to face up. Swapping either order turns that face over.
            mesh.Quad(centre + d1, centre + d1 + up, centre + d0 + up, centre + d0, c);
            mesh.Triangle(centre + up, centre + d0 + up, centre + d1 + up, islandStripeColor);
        }
        var go = new GameObject("Island Collider");
        go.transform.SetParent(transform, false);
        // Half the box's 1.5 height, so its underside rests at ground level.
        go.transform.localPosition = centre + new Vector3(0f, 0.75f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(islandRadius * 1.6f, 1.5f, islandRadius * 1.6f);
    }

    private GameObject Piece(string pieceName, Mesh mesh, Material? material) =>
        StaticPiece.Create(transform, pieceName, mesh, material);
}
