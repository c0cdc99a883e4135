using System.Numerics;

namespace Countersteer.Desktop;

/// <summary>
/// Orders a merged mesh's triangles by square ground tiles and records each tile's index range and bounds,
/// so a cell that point or spot lights reach can be drawn tile by tile with only the lights that reach
/// each tile: the rest of a large cell keeps the cheap unlit-by-lamps shader.
/// </summary>
public static class LightTiles
{
    /// <summary>Side of a tile in world units.</summary>
    public const float TileSize = 16f;

    /// <summary>A run of the index list (in triangles' order after sorting) and the box around it.</summary>
    public readonly record struct Tile(int FirstIndex, int IndexCount, Vector3 Min, Vector3 Max);

    /// <summary>Reorders <paramref name="indices"/> in place by tile; returns the tiles in that order.</summary>
    public static List<Tile> Sort(Vector3[] positions, int[] indices)
    {
        int triangles = indices.Length / 3;
        var keys = new long[triangles];
        var order = new int[triangles];
        for (int t = 0; t < triangles; t++)
        {
            var centre = (positions[indices[t * 3]] + positions[indices[t * 3 + 1]] + positions[indices[t * 3 + 2]]) / 3f;
            long x = (long)MathF.Floor(centre.X / TileSize), z = (long)MathF.Floor(centre.Z / TileSize);
            keys[t] = (z << 32) ^ (x & 0xFFFFFFFF);
            order[t] = t;
        }
        // A stable order keeps each member's triangles in the sequence they were merged in.
        Array.Sort(order, 0, triangles, Comparer<int>.Create((a, b) => keys[a] != keys[b] ? keys[a].CompareTo(keys[b]) : a.CompareTo(b)));

        var source = (int[])indices.Clone();
        var tiles = new List<Tile>();
        int start = 0;
        for (int i = 0; i < triangles; i++)
        {
            int t = order[i];
            for (int k = 0; k < 3; k++) indices[i * 3 + k] = source[t * 3 + k];
            bool last = i + 1 == triangles || keys[order[i + 1]] != keys[t];
            if (!last) continue;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int j = start * 3; j < (i + 1) * 3; j++)
            {
                min = Vector3.Min(min, positions[indices[j]]);
                max = Vector3.Max(max, positions[indices[j]]);
            }
            tiles.Add(new Tile(start * 3, (i + 1 - start) * 3, min, max));
            start = i + 1;
        }
        return tiles;
    }
}
