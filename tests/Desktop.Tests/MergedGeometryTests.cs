/*
 * Builds small scenes of mesh renderers, joins them with MergedGeometry.Build and inspects the
 * resulting world-space arrays. Member makes each renderer and wraps it as the batcher's input.
 * The tests recompute face directions from the merged positions and compare them with winding and
 * normals, then check that colours, glow, bounds and indices stay with the right member.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Desktop.Tests;

/// <summary>Static renderers joined into one world-space mesh keep their shape, facing, colours and glow.</summary>
public sealed class MergedGeometryTests : IDisposable
{
    private readonly EngineHost _host = new(new HeadlessBackend(), new EngineOptions { Seed = 1 });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The shape is set first, so a mesh passed in replaces the cube. Mesh and versions are read
    /// last, when the renderer is complete.
    /// </summary>
    private StaticBatcher.Member Member(Vector3 position, Vector3 scale, float yaw, Material material, Mesh? mesh = null)
    {
        var go = new GameObject("Box");
        go.transform.position = position;
        go.transform.localScale = scale;
        go.transform.rotation = Quat.Euler(new Vector3(0, yaw, 0));
        var r = go.AddComponent<MeshRenderer>();
        r.shape = PrimitiveType.Cube;
        if (mesh is not null) r.mesh = mesh;
        r.sharedMaterial = material;
        return new StaticBatcher.Member(r, r.mesh!, r.mesh!.version, material, material.version);
    }

    /// <summary>
    /// An odd number of negative scales mirrors the box and reverses its winding, so the merge has
    /// to turn the triangles back. In the last row −2 × 1 × −0.5 = 1 is positive, and the winding
    /// must stay.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0f)]
    [InlineData(3f, 0.5f, 1f, 30f)]     // stretched and turned
    [InlineData(-1f, 1f, 1f, 0f)]       // mirrored
    [InlineData(-2f, 1f, -0.5f, 75f)]   // mirrored twice over: not mirrored, but stretched
    public void EveryMergedTriangleStillFacesOutAlongItsNormals(float sx, float sy, float sz, float yaw)
    {
        var centre = new Vector3(10, 2, -4);
        var merged = MergedGeometry.Build(new[] { Member(centre, new Vector3(sx, sy, sz), yaw, new Material()) });

        // Six faces with four corners each: corners are not shared, because each face needs its
        // own normal.
        Assert.Equal(24, merged.Positions.Length);
        for (int t = 0; t < merged.Indices.Length; t += 3)
        {
            int a = merged.Indices[t], b = merged.Indices[t + 1], c = merged.Indices[t + 2];
            // The cross product gives the direction the winding faces; the line from the box's
            // centre to the triangle's middle gives the true outside.
            var face = Vector3.Normalize(Vector3.Cross(merged.Positions[b] - merged.Positions[a], merged.Positions[c] - merged.Positions[a]));
            var outward = Vector3.Normalize((merged.Positions[a] + merged.Positions[b] + merged.Positions[c]) / 3 - centre);
            Assert.True(Vector3.Dot(face, outward) > 0, $"triangle {t / 3} winds inwards");
            // The shading normal is the face's own direction even on a stretched box.
            Assert.True(Vector3.Dot(face, merged.Normals[a]) > 0.999f, $"triangle {t / 3}: normal {merged.Normals[a]} against face {face}");
        }
    }

    [Fact]
    public void ASlantedFaceOnAStretchedObjectKeepsANormalSquareToIt()
    {
        // A roof-like quad at 45°; stretching x three times flattens it, and its normal must tilt up to match.
        var builder = new MeshBuilder();
        // The quad rises along y = x with normal (−1, 1, 0). Stretched, it rises 1 over 3 and its
        // normal is along (−1, 3, 0). Leaving the old normal would give a dot product of about
        // 0.89 and fail.
        builder.AddQuad(new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 1, 1), new Vector3(1, 1, 0));
        var merged = MergedGeometry.Build(new[] { Member(Vector3.Zero, new Vector3(3, 1, 1), 0, new Material(), builder.ToMesh("Roof")) });

        var p = merged.Positions;
        var face = Vector3.Normalize(Vector3.Cross(p[merged.Indices[1]] - p[merged.Indices[0]], p[merged.Indices[2]] - p[merged.Indices[0]]));
        Assert.True(Vector3.Dot(face, merged.Normals[0]) > 0.999f, $"normal {merged.Normals[0]} against face {face}");
    }

    [Fact]
    public void VerticesCarryTheirMaterialsColourTimesTheMeshColoursAndGlowOnlyWhenEmissionIsOn()
    {
        var red = new Material { color = new Color(1f, 0f, 0f, 1f) };
        var lamp = new Material { color = new Color(0.2f, 0.2f, 0.2f, 1f) };
        lamp.SetColor(Material.EmissionColor, new Color(0f, 1f, 0f, 1f));
        // Copied before the keyword is enabled, so this material has the same emission colour with
        // emission off.
        var unlitLamp = new Material(lamp);
        lamp.EnableKeyword(Material.EmissionKeyword);
        var tinted = Primitives.Box(Vector3.One);
        tinted.colors32 = Enumerable.Repeat(new Color32(128, 255, 255, 255), tinted.vertexCount).ToArray();

        var merged = MergedGeometry.Build(new[]
        {
            Member(Vector3.Zero, Vector3.One, 0, red, tinted),
            Member(new Vector3(5, 0, 0), Vector3.One, 0, lamp),
            Member(new Vector3(-5, 0, 0), Vector3.One, 0, unlitLamp),
        });

        // Four bytes per vertex: mesh red 128 times material red 1 stays 128, while green and blue
        // become 0. The second box starts at vertex 24, and 0.2 × 255 = 51.
        Assert.Equal(new byte[] { 128, 0, 0, 255 }, merged.Colours[..4]);
        Assert.Equal(new byte[] { 51, 51, 51, 255 }, merged.Colours[(24 * 4)..(24 * 4 + 4)]);
        Assert.Equal(Vector3.Zero, merged.Glow[0]);
        Assert.Equal(new Vector3(0, 1, 0), merged.Glow[24]);
        // Vertex 48 is the first of the third box, whose emission colour must not show.
        Assert.Equal(Vector3.Zero, merged.Glow[48]);
        Assert.Equal(new Vector3(-5.5f, -0.5f, -0.5f), merged.Min);
        Assert.Equal(new Vector3(5.5f, 0.5f, 0.5f), merged.Max);
        // Each member's triangles point at its own vertices.
        Assert.All(merged.Indices[36..72], i => Assert.InRange(i, 24, 47));
    }
}
