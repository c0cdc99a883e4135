/*
 * Builds the boxes, meshes and props of a road piece in the piece's own space, with z from 0 to
 * its length and the asphalt's top at y = 0. HighwayRoad calls Markings once and hands the same
 * mesh to each Build call, then positions the pieces end to end. Build stacks thin layers at
 * slightly different heights so that no two surfaces coincide, and adds a lamp and trees whose
 * places depend only on the piece's index. A piece therefore keeps its look when it is moved along
 * the road.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles.Highway;

/// <summary>Builds one streamed piece of highway (asphalt, markings, barriers, verge, lamp and trees) from primitives.</summary>
internal static class HighwayRoadPieces
{
    /// <summary>
    /// Asphalt beyond the outer lanes on each side; barriers and props are placed from its outer
    /// edge.
    /// </summary>
    public const float Shoulder = 1.4f;
    private const float LineWidth = 0.14f;
    private const float DashLength = 3f;

    /// <summary>The lane lines of one piece: solid edges, dashed lane lines, a double line between the directions.</summary>
    public static Mesh Markings(HighwayLanes lanes, float length)
    {
        var b = new MeshBuilder();
        float half = lanes.roadWidth * 0.5f;
        // Above the sheen, whose top is at 0.006, so the paint is not hidden by the film.
        const float y = 0.015f;
        Strip(b, -half - LineWidth, 0f, length, y);
        Strip(b, half, 0f, length, y);
        // A whole number of dash periods per piece keeps the rhythm unbroken across joints: 40 m
        // gives 3 dashes, 13.33 m apart. At least one avoids dividing by zero on short pieces.
        int dashes = Math.Max(1, (int)MathF.Round(length / 12f));
        float period = length / dashes;
        for (int i = 1; i < lanes.count; i++)
        {
            float x = -half + i * lanes.width;
            // With no oncoming lanes this never matches, as i starts at 1, and all inner lines are
            // dashed.
            if (i == lanes.oncomingCount)
            {
                Strip(b, x - 0.1f - LineWidth, 0f, length, y);
                Strip(b, x + 0.1f, 0f, length, y);
                continue;
            }
            for (int d = 0; d < dashes; d++)
                Strip(b, x - LineWidth * 0.5f, d * period, DashLength, y);
        }
        return b.ToMesh("Lane markings");
    }

    /// <summary>
    /// x0 is the strip's left edge, not its middle, so callers wanting a centred line subtract half
    /// of LineWidth.
    /// </summary>
    private static void Strip(MeshBuilder b, float x0, float z0, float length, float y)
    {
        float x1 = x0 + LineWidth, z1 = z0 + length;
        b.AddQuad(new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0));
    }

    /// <summary>A piece whose local z runs from 0 to <paramref name="length"/>, centred on the road.</summary>
    public static GameObject Build(Transform parent, int index, HighwayLanes lanes, float length, Mesh markings, HighwayRoadLook look)
    {
        var piece = new GameObject("Segment " + index);
        piece.transform.SetParent(parent, false);
        float half = lanes.roadWidth * 0.5f + Shoulder;

        Box(piece, "Asphalt", new Vector3(0f, -0.2f, length * 0.5f), new Vector3(half * 2f, 0.4f, length), look.asphalt, solid: true);
        // The film spans y 0.002 to 0.006, between asphalt and paint, and stops 0.3 m short of
        // each asphalt edge.
        if (look.sheen is not null)
            Box(piece, "Sheen", new Vector3(0f, 0.004f, length * 0.5f), new Vector3(half * 2f - 0.6f, 0.004f, length), look.sheen, solid: false);
        var lines = Child(piece, "Markings", Vector3.Zero);
        var lineRenderer = lines.AddComponent<MeshRenderer>();
        lineRenderer.mesh = markings;
        lineRenderer.sharedMaterial = look.marking;
        Box(piece, "Barrier L", new Vector3(-half - 0.2f, 0.45f, length * 0.5f), new Vector3(0.35f, 0.9f, length), look.barrier, solid: true);
        Box(piece, "Barrier R", new Vector3(half + 0.2f, 0.45f, length * 0.5f), new Vector3(0.35f, 0.9f, length), look.barrier, solid: true);
        if (lanes.twoWay)
        {
            // A low kerb between the directions still lets a car cross, unlike a barrier.
            float x = -lanes.roadWidth * 0.5f + lanes.oncomingCount * lanes.width;
            // Fits in the 0.2 m gap of the double line and has no collider.
            Box(piece, "Median", new Vector3(x, 0.01f, length * 0.5f), new Vector3(0.05f, 0.02f, length), look.marking, solid: false);
        }
        // One slab runs beneath the whole road; its top at -0.06 stays below the asphalt.
        Box(piece, "Verge", new Vector3(0f, -0.26f, length * 0.5f), new Vector3(look.vergeWidth, 0.4f, length), look.verge, solid: true);

        // Props alternate sides from piece to piece so the roadside does not repeat in lockstep.
        float side = index % 2 == 0 ? 1f : -1f;
        if (look.streetLamps) Lamp(piece, new Vector3(side * (half + 1.2f), 0f, length * 0.25f), side, look);
        for (int t = 0; t < 2; t++)
        {
            // Offsets step through 6, 11, 16 and 21 m past the asphalt. Index 0 puts its first
            // tree 6 m out opposite the lamp and its second 21 m out on the lamp's side.
            float tx = -side * (half + 6f + 5f * ((index * 7 + t * 3) % 4));
            Tree(piece, new Vector3(t == 0 ? tx : -tx, 0f, length * (0.2f + 0.5f * t)), look);
        }
        return piece;
    }

    /// <summary>
    /// The arm and head are offset by -side, which points them back over the road from either
    /// verge.
    /// </summary>
    private static void Lamp(GameObject piece, Vector3 at, float side, HighwayRoadLook look)
    {
        var lamp = Child(piece, "Lamp", at);
        Shape(lamp, "Pole", PrimitiveType.Cylinder, new Vector3(0f, 4f, 0f), new Vector3(0.2f, 4f, 0.2f), look.prop);
        Shape(lamp, "Arm", PrimitiveType.Cube, new Vector3(-side * 1.1f, 7.9f, 0f), new Vector3(2.4f, 0.15f, 0.2f), look.prop);
        Shape(lamp, "Head", PrimitiveType.Cube, new Vector3(-side * 2.1f, 7.75f, 0f), new Vector3(0.7f, 0.18f, 0.35f), look.lampHead);
    }

    private static void Tree(GameObject piece, Vector3 at, HighwayRoadLook look)
    {
        var tree = Child(piece, "Tree", at);
        Shape(tree, "Trunk", PrimitiveType.Cylinder, new Vector3(0f, 1.2f, 0f), new Vector3(0.4f, 1.2f, 0.4f), look.trunk);
        Shape(tree, "Crown", PrimitiveType.Sphere, new Vector3(0f, 3.6f, 0f), new Vector3(3.2f, 3.6f, 3.2f), look.foliage);
    }

    private static GameObject Child(GameObject parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;
        return go;
    }

    /// <summary>
    /// Only solid boxes get a collider; lamps and trees go straight to Shape and have none.
    /// </summary>
    private static void Box(GameObject parent, string name, Vector3 centre, Vector3 size, Material? material, bool solid)
    {
        var go = Shape(parent, name, PrimitiveType.Cube, centre, size, material);
        if (solid) go.AddComponent<BoxCollider>();
    }

    private static GameObject Shape(GameObject parent, string name, PrimitiveType shape, Vector3 centre, Vector3 scale, Material? material)
    {
        var go = Child(parent, name, centre);
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.sharedMaterial = material;
        return go;
    }
}
