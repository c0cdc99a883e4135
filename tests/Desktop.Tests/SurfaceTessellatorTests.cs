/*
 * Compares the mesh that SurfaceTessellator.Split returns with the one it was given. The edge
 * limit applies to scaled lengths, while the returned positions are still unscaled, so the checks
 * multiply by the scale themselves. Area and Facing reduce a mesh to values that can be compared
 * although the triangle counts differ.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Desktop.Tests;

/// <summary>Large surfaces split finely for lighting per vertex: the same surface, facing the same way, with no long edge.</summary>
public class SurfaceTessellatorTests
{
    [Theory]
    [InlineData(PrimitiveType.Plane, 4f, 1f, 4f)]
    [InlineData(PrimitiveType.Cube, 40f, 8f, 0.3f)]
    public void SplitTrianglesCoverTheSameAreaFacingTheSameWayWithNoEdgeOverTheLimit(PrimitiveType shape, float sx, float sy, float sz)
    {
        var mesh = Primitives.Create(shape);
        var scale = new Vector3(sx, sy, sz);
        var split = SurfaceTessellator.Split(mesh, scale, 1f);

        Assert.True(split.Indices.Length > mesh.triangles.Length);
        Assert.Equal(Area(mesh.vertices, mesh.triangles, scale), Area(split.Positions, split.Indices, scale), 2);
        Assert.Equal(Facing(mesh.vertices, mesh.triangles, mesh.normals), Facing(split.Positions, split.Indices, split.Normals));
        for (int t = 0; t < split.Indices.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                var a = split.Positions[split.Indices[t + k]] * scale;
                // The remainder closes the triangle: the edges run 0 to 1, 1 to 2 and 2 to 0. The
                // limit of 1 gets a small margin for float rounding.
                var b = split.Positions[split.Indices[t + (k + 1) % 3]] * scale;
                Assert.True(Vector3.Distance(a, b) <= 1.0001f, $"edge of {Vector3.Distance(a, b)} m in triangle {t / 3}");
            }
        // Midpoints are shared by the triangles on both sides of a split edge.
        Assert.True(split.Positions.Length < split.Indices.Length / 2);
    }

    [Fact]
    public void ASmallMeshComesBackUnsplit()
    {
        var mesh = Primitives.Create(PrimitiveType.Cube);
        var split = SurfaceTessellator.Split(mesh, Vector3.One * 0.5f, 1f);
        Assert.Equal(mesh.triangles, split.Indices);
        Assert.Equal(mesh.vertices, split.Positions);
    }

    private static double Area(Vector3[] p, int[] tris, Vector3 scale)
    {
        double sum = 0;
        // Half the length of the cross product of two edges is the triangle's area; scaling the
        // edges equals scaling the corners first.
        for (int t = 0; t < tris.Length; t += 3)
            sum += Vector3.Cross((p[tris[t + 1]] - p[tris[t]]) * scale, (p[tris[t + 2]] - p[tris[t]]) * scale).Length() / 2;
        return sum;
    }

    /// <summary>How many triangles wind with their vertex normals (the rest against).</summary>
    private static (int with, int against) Facing(Vector3[] p, int[] tris, Vector3[] n)
    {
        int with = 0, against = 0;
        for (int t = 0; t < tris.Length; t += 3)
        {
            var face = Vector3.Cross(p[tris[t + 1]] - p[tris[t]], p[tris[t + 2]] - p[tris[t]]);
            if (Vector3.Dot(face, n[tris[t]]) > 0) with++;
            else against++;
        }
        // Counts become flags, since splitting raises the number of triangles: 12 with and 0
        // against gives (1, 0), as does 48 and 0.
        return (with > 0 ? 1 : 0, against > 0 ? 1 : 0);
    }
}
