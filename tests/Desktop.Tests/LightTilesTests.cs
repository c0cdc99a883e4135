using System.Numerics;

namespace Countersteer.Desktop.Tests;

/// <summary>Merged triangles ordered by ground tiles: every triangle kept once, each tile one run with a box around it.</summary>
public class LightTilesTests
{
    [Fact]
    public void TrianglesAreRegroupedByTileWithoutLosingOrTurningAny()
    {
        // A strip of quads 40 m long crossing three tiles, given in an order that hops between them.
        var positions = new List<Vector3>();
        var indices = new List<int>();
        foreach (int x in new[] { 0, 36, 4, 20, 32, 8, 24 })
        {
            int v = positions.Count;
            positions.AddRange(new[] { new Vector3(x, 0, 0), new Vector3(x, 0, 4), new Vector3(x + 4, 0, 4), new Vector3(x + 4, 0, 0) });
            indices.AddRange(new[] { v, v + 1, v + 2, v, v + 2, v + 3 });
        }
        var sorted = indices.ToArray();
        var tiles = LightTiles.Sort(positions.ToArray(), sorted);

        Assert.Equal(3, tiles.Count);
        Assert.Equal(Triangles(indices.ToArray()), Triangles(sorted));
        int next = 0;
        foreach (var tile in tiles)
        {
            Assert.Equal(next, tile.FirstIndex);
            next += tile.IndexCount;
            for (int i = tile.FirstIndex; i < tile.FirstIndex + tile.IndexCount; i++)
            {
                var p = positions[sorted[i]];
                Assert.True(p.X >= tile.Min.X && p.X <= tile.Max.X && p.Z >= tile.Min.Z && p.Z <= tile.Max.Z);
            }
            Assert.True(tile.Max.X - tile.Min.X <= LightTiles.TileSize + 4);
        }
        Assert.Equal(sorted.Length, next);
    }

    /// <summary>Each triangle as its corners turned to start at the smallest index, so winding counts and order does not.</summary>
    private static List<(int, int, int)> Triangles(int[] idx)
    {
        var list = new List<(int, int, int)>();
        for (int t = 0; t < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            while (a > b || a > c) (a, b, c) = (b, c, a);
            list.Add((a, b, c));
        }
        list.Sort();
        return list;
    }
}
