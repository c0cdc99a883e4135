/*
 * Checks mesh geometry: the built-in primitives, road ribbons, the road component, direct mesh
 * edits and the mesh builder. The tests compare winding, sizes, vertex counts and edge positions
 * with values worked out by hand. Road ribbons store their vertices in pairs, left edge then
 * right, so point i owns vertices 2i and 2i + 1.
 */
using System.Numerics;

namespace Countersteer.Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<PrimitiveType> Shapes() => new()
    {
        PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Plane, PrimitiveType.Quad,
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void PrimitiveTrianglesFaceTheWayTheirNormalsPoint(PrimitiveType type)
    {
        var mesh = Primitives.Create(type);
        var v = mesh.vertices;
        var n = mesh.normals;
        var t = mesh.triangles;
        Assert.Equal(v.Length, n.Length);
        Assert.Equal(v.Length, mesh.uv.Length);
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges gives the side the triangle faces by its winding,
            // which must agree with the stored normals.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // A triangle with almost no area has no usable direction, so it is skipped.
            if (face.LengthSquared() < 1e-12f) continue;
            // The sum is not divided by three, because only the sign of the dot product matters.
            var average = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, average) > 0f, $"{type} triangle {i / 3} winds against its normals");
        }
    }

    [Fact]
    public void UnitPrimitivesHaveTheirUsualSizes()
    {
        Assert.Equal(Vector3.One, Primitives.Create(PrimitiveType.Cube).bounds.size);
        Assert.Equal(new Vector3(1, 2, 1), Primitives.Create(PrimitiveType.Cylinder).bounds.size);
        Assert.Equal(new Vector3(10, 0, 10), Primitives.Create(PrimitiveType.Plane).bounds.size);
        var sphere = Primitives.Create(PrimitiveType.Sphere).bounds;
        Assert.Equal(1f, sphere.size.Y, 4);
    }

    [Fact]
    public void ARoadRibbonHasTwoEdgeVerticesPerPointAtItsWidth()
    {
        // The path turns and then straightens, so the width is also checked at bends. Four points
        // give 8 vertices, and three segments of two triangles give 18 indices.
        var points = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(10, 0, 20), new Vector3(20, 0, 20) };
        var road = Primitives.RoadRibbon(points, 8f);

        Assert.Equal(8, road.vertexCount);
        Assert.Equal(6 * 3, road.triangles.Length);
        var v = road.vertices;
        for (int i = 0; i < points.Length; i++)
        {
            Assert.Equal(8f, Vector3.Distance(v[2 * i], v[2 * i + 1]), 4);
            // The midpoint of each pair must lie on the path point, so the ribbon is centred on
            // its path.
            Assert.True(Vector3.Distance(points[i], (v[2 * i] + v[2 * i + 1]) * 0.5f) < 1e-4f);
        }
        // Heading along +z, the left edge is at −x.
        Assert.Equal(-4f, v[0].X, 4);
        Assert.All(road.normals, n => Assert.True(Vector3.Distance(Vector3.UnitY, n) < 1e-5f));
    }

    [Fact]
    public void BankingRaisesTheLeftEdgeAndAClosedLoopRepeatsItsFirstPair()
    {
        var points = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(10, 0, 10) };
        var banked = Primitives.RoadRibbon(points, 4f, new[] { 10f, 10f, 10f });
        // A positive bank lifts vertex 0, the left edge, and lowers vertex 1. The width is still 4
        // when measured along the slope.
        Assert.True(banked.vertices[0].Y > 0f && banked.vertices[1].Y < 0f);
        Assert.Equal(4f, Vector3.Distance(banked.vertices[0], banked.vertices[1]), 4);

        // Closing the loop adds a fourth pair at the position of the first: 3 points give 8
        // vertices, and vertex 6 equals vertex 0.
        var loop = Primitives.RoadRibbon(points, 4f, closed: true);
        Assert.Equal(8, loop.vertexCount);
        Assert.Equal(loop.vertices[0], loop.vertices[6]);
        // One bank angle for three points is refused, as the counts must match.
        Assert.Throws<ArgumentException>(() => Primitives.RoadRibbon(points, 4f, new[] { 1f }));
    }

    [Fact]
    public void ARoadComponentGivesItsRendererTheRibbon()
    {
        using var host = TestHost.Create();
        var go = new GameObject("Circuit");
        // The object stays inactive while the fields are filled in, so the component is first
        // enabled with its points, width and closed flag already set.
        go.SetActive(false);
        var road = go.AddComponent<RoadMesh>();
        road.points = new[] { Vector3.Zero, new Vector3(0, 0, 50), new Vector3(50, 0, 50) };
        road.width = 12f;
        road.closed = true;
        go.SetActive(true);

        var mesh = go.GetComponent<MeshRenderer>()!.mesh!;
        Assert.Same(road.mesh, mesh);
        Assert.Equal(8, mesh.vertexCount);
        Assert.Equal(12f, Vector3.Distance(mesh.vertices[0], mesh.vertices[1]), 4);
    }

    [Fact]
    public void EditsBumpTheVersionAndBadIndicesAreRefused()
    {
        var mesh = new Mesh("tri");
        int v0 = mesh.version;
        // Vertices come before triangles because indices are checked against the current vertex
        // count. The edges are +Y and +X, and Y × X is −Z, the normal expected below.
        mesh.vertices = new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX };
        mesh.triangles = new[] { 0, 1, 2 };
        mesh.RecalculateNormals();
        Assert.True(mesh.version > v0);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, mesh.normals[0]) < 1e-5f);

        // Index 3 is one past the last of three vertices. The message has to name the mesh.
        var e = Assert.Throws<ArgumentException>(() => mesh.triangles = new[] { 0, 1, 3 });
        Assert.Contains("tri", e.Message);
        // Shrinking to one vertex would leave the existing triangle pointing at missing ones, so
        // this is refused as well.
        Assert.Throws<ArgumentException>(() => mesh.vertices = new[] { Vector3.Zero });
        Assert.Throws<ArgumentException>(() => mesh.uv = new Vector2[2]);
    }

    [Fact]
    public void ABuilderCarriesVertexColoursOnlyOnceOneIsGivenAndWhitensTheEarlierOnes()
    {
        var plain = new MeshBuilder();
        plain.AddQuad(Vector3.Zero, Vector3.UnitY, new Vector3(1, 1, 0), Vector3.UnitX);
        Assert.Empty(plain.ToMesh("plain").colors32);

        var b = new MeshBuilder();
        int i = b.AddVertex(Vector3.Zero, Vector3.UnitZ, Vector2.Zero);
        // The first colour arrives on the second vertex. The one before it is filled in as white,
        // and the one after it, given no colour, is white too.
        b.AddVertex(Vector3.UnitY, Vector3.UnitZ, Vector2.Zero, new Color32(10, 20, 30, 255));
        b.AddVertex(Vector3.UnitX, Vector3.UnitZ, Vector2.Zero);
        b.AddTriangle(i, i + 1, i + 2);
        var mesh = b.ToMesh("tinted");
        Assert.Equal(1, b.TriangleCount);
        Assert.Equal(new[] { new Color32(255, 255, 255, 255), new Color32(10, 20, 30, 255), new Color32(255, 255, 255, 255) }, mesh.colors32);
    }
}
