using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// A city of square blocks on a street grid, built from scene data when it wakes: wide streets and junctions
/// with dashed lane lines, a wider ring road round the edge with a wall outside it, and blocks of buildings
/// with lit window bands. Blocks listed as open stay paved, so plazas and lots can sit in the grid. Each
/// built block carries one box collider; everything drawn is three static meshes.
/// </summary>
public sealed class CityGrid : Behaviour
{
    /// <summary>Most blocks a grid has each way.</summary>
    public const int MaxBlocks = 64;

    [MaxCount(MaxBlocks)] public int blocksX = 4;
    [MaxCount(MaxBlocks)] public int blocksZ = 4;
    public float blockSize = 44f;
    public float streetWidth = 20f;
    public float ringWidth = 26f;
    /// <summary>Blocks left open, as (column, row) from the −x, −z corner.</summary>
    public Vector2[] openBlocks = Array.Empty<Vector2>();
    public float minHeight = 10f;
    public float maxHeight = 42f;
    public int seed = 7;
    public Color[] buildingColors = { new(0.62f, 0.58f, 0.52f, 1f), new(0.44f, 0.47f, 0.52f, 1f), new(0.7f, 0.66f, 0.6f, 1f), new(0.36f, 0.33f, 0.34f, 1f) };
    public Color windowColor = new(0.18f, 0.22f, 0.3f, 1f);
    public Color sidewalkColor = new(0.6f, 0.6f, 0.58f, 1f);
    public Color wallColor = new(0.5f, 0.5f, 0.52f, 1f);
    public Color wallStripeColor = new(0.9f, 0.7f, 0.12f, 1f);
    public Material? roadMaterial;
    /// <summary>White material for the vertex-coloured pieces (buildings, lines, wall).</summary>
    public Material? paintMaterial;

    public int triangleCount { get; private set; }

    private const float FloorHeight = 3.5f;
    private const float SidewalkHeight = 0.2f;
    private const float SidewalkWidth = 3f;
    private const float WallHeight = 2.5f;

    /// <summary>Width and depth of the whole city including the ring road.</summary>
    public Vector2 Extent => new(Span(blocksX) + 2f * ringWidth, Span(blocksZ) + 2f * ringWidth);

    /// <summary>Centre of a block in this object's frame.</summary>
    public Vector3 BlockCentre(int column, int row) =>
        new(-Span(blocksX) * 0.5f + column * (blockSize + streetWidth) + blockSize * 0.5f, 0f,
            -Span(blocksZ) * 0.5f + row * (blockSize + streetWidth) + blockSize * 0.5f);

    private float Span(int blocks) => blocks * blockSize + (blocks - 1) * streetWidth;

    protected override void Awake()
    {
        MaxCount.Check(this, nameof(blocksX), blocksX, MaxBlocks);
        MaxCount.Check(this, nameof(blocksZ), blocksZ, MaxBlocks);
        if (blocksX < 1 || blocksZ < 1) throw new InvalidOperationException($"CityGrid on '{name}': needs at least one block each way, got {blocksX} × {blocksZ}.");
        var rng = new Random(seed);
        var extent = Extent;

        var road = Primitives.Plane(extent.X, extent.Y, 8, 8);
        Piece("Road", road, roadMaterial).transform.localPosition = new Vector3(0f, 0.01f, 0f);

        var lines = new TrackMesh();
        LaneLines(lines);

        var city = new TrackMesh();
        var colliders = new GameObject("Block Colliders");
        colliders.transform.SetParent(transform, false);
        for (int cx = 0; cx < blocksX; cx++)
        for (int rz = 0; rz < blocksZ; rz++)
        {
            if (IsOpen(cx, rz)) continue;
            Block(city, colliders.transform, BlockCentre(cx, rz), rng);
        }
        Wall(city, colliders.transform, extent);

        Piece("Lines", lines.ToMesh("Lines"), paintMaterial);
        Piece("Buildings", city.ToMesh("Buildings"), paintMaterial);
        triangleCount = road.triangles.Length / 3 + lines.TriangleCount + city.TriangleCount;
    }

    private bool IsOpen(int column, int row)
    {
        foreach (var b in openBlocks)
            if ((int)b.X == column && (int)b.Y == row) return true;
        return false;
    }

    /// <summary>Dashed centre lines down every street and round the ring, broken at the junctions.</summary>
    private void LaneLines(TrackMesh mesh)
    {
        var white = (Color32)new Color(0.92f, 0.92f, 0.88f, 1f);
        var yellow = (Color32)new Color(0.95f, 0.78f, 0.15f, 1f);
        float spanX = Span(blocksX), spanZ = Span(blocksZ);
        // Streets between blocks, and the ring's middle line.
        for (int k = 0; k <= blocksX; k++)
        {
            float x = k == 0 ? -spanX * 0.5f - ringWidth * 0.5f
                : k == blocksX ? spanX * 0.5f + ringWidth * 0.5f
                : -spanX * 0.5f + k * (blockSize + streetWidth) - streetWidth * 0.5f;
            Dashes(mesh, new Vector3(x, 0f, -spanZ * 0.5f - ringWidth * 0.5f), Vector3.UnitZ, spanZ + ringWidth, k == 0 || k == blocksX ? yellow : white);
        }
        for (int k = 0; k <= blocksZ; k++)
        {
            float z = k == 0 ? -spanZ * 0.5f - ringWidth * 0.5f
                : k == blocksZ ? spanZ * 0.5f + ringWidth * 0.5f
                : -spanZ * 0.5f + k * (blockSize + streetWidth) - streetWidth * 0.5f;
            Dashes(mesh, new Vector3(-spanX * 0.5f - ringWidth * 0.5f, 0f, z), Vector3.UnitX, spanX + ringWidth, k == 0 || k == blocksZ ? yellow : white);
        }
    }

    private static void Dashes(TrackMesh mesh, Vector3 from, Vector3 along, float length, Color32 color)
    {
        const float dash = 3f, gap = 4f, half = 0.15f;
        var side = Vector3.Cross(Vector3.UnitY, along) * half;
        var lift = new Vector3(0f, 0.03f, 0f);
        for (float d = 0f; d + dash <= length; d += dash + gap)
        {
            var a = from + along * d + lift;
            var b = from + along * (d + dash) + lift;
            mesh.Quad(a - side, b - side, b + side, a + side, color);
        }
    }

    /// <summary>A kerbed sidewalk and two to four buildings on it, one collider for the lot.</summary>
    private void Block(TrackMesh mesh, Transform colliders, Vector3 centre, Random rng)
    {
        mesh.Box(centre + new Vector3(0f, SidewalkHeight * 0.5f, 0f), new Vector3(blockSize, SidewalkHeight, blockSize), Quaternion.Identity, sidewalkColor);
        float inner = blockSize - 2f * SidewalkWidth;
        bool split = rng.NextDouble() < 0.6;
        int lots = split ? 2 : 1;
        float tallest = 0f;
        for (int i = 0; i < lots; i++)
        for (int j = 0; j < lots; j++)
        {
            float lot = inner / lots;
            var lotCentre = centre + new Vector3(-inner * 0.5f + lot * (i + 0.5f), 0f, -inner * 0.5f + lot * (j + 0.5f));
            float w = lot * (0.78f + 0.18f * (float)rng.NextDouble());
            float d = lot * (0.78f + 0.18f * (float)rng.NextDouble());
            int floors = (int)((minHeight + (float)rng.NextDouble() * (maxHeight - minHeight)) / FloorHeight);
            float h = Math.Max(2, floors) * FloorHeight;
            tallest = Math.Max(tallest, h);
            Building(mesh, lotCentre + new Vector3(0f, SidewalkHeight, 0f), w, d, h, buildingColors[rng.Next(buildingColors.Length)]);
        }
        var go = new GameObject("Block");
        go.transform.SetParent(colliders, false);
        go.transform.localPosition = centre + new Vector3(0f, tallest * 0.5f, 0f);
        go.AddComponent<BoxCollider>().size = new Vector3(blockSize, tallest, blockSize);
    }

    private void Building(TrackMesh mesh, Vector3 foot, float w, float d, float h, Color color)
    {
        mesh.Box(foot + new Vector3(0f, h * 0.5f, 0f), new Vector3(w, h, d), Quaternion.Identity, color);
        // A band of windows on every floor but the ground one, standing a little proud of the walls.
        for (float y = FloorHeight * 1.35f; y + 1.2f < h; y += FloorHeight)
            mesh.Box(foot + new Vector3(0f, y, 0f), new Vector3(w + 0.1f, 1.2f, d + 0.1f), Quaternion.Identity, windowColor);
    }

    /// <summary>A striped wall just outside the ring road, so the city has an edge.</summary>
    private void Wall(TrackMesh mesh, Transform colliders, Vector2 extent)
    {
        float hx = extent.X * 0.5f + 0.5f, hz = extent.Y * 0.5f + 0.5f;
        var sides = new (Vector3 centre, Vector3 size)[]
        {
            (new Vector3(0f, WallHeight * 0.5f, -hz), new Vector3(extent.X + 2f, WallHeight, 1f)),
            (new Vector3(0f, WallHeight * 0.5f, hz), new Vector3(extent.X + 2f, WallHeight, 1f)),
            (new Vector3(-hx, WallHeight * 0.5f, 0f), new Vector3(1f, WallHeight, extent.Y + 2f)),
            (new Vector3(hx, WallHeight * 0.5f, 0f), new Vector3(1f, WallHeight, extent.Y + 2f)),
        };
        foreach (var (c, s) in sides)
        {
            mesh.Box(c, s, Quaternion.Identity, wallColor);
            mesh.Box(c + new Vector3(0f, WallHeight * 0.5f - 0.2f, 0f), s with { Y = 0.4f } + new Vector3(0.05f, 0f, 0.05f), Quaternion.Identity, wallStripeColor);
            var go = new GameObject("Wall");
            go.transform.SetParent(colliders, false);
            go.transform.localPosition = c;
            go.AddComponent<BoxCollider>().size = s;
        }
    }

    private GameObject Piece(string pieceName, Mesh mesh, Material? material) =>
        StaticPiece.Create(transform, pieceName, mesh, material);
}
