using System.Numerics;

namespace Countersteer.Engine;

/// <summary>
/// Triangle geometry: positions, normals, texture coordinates, optional vertex colours and indices.
/// Triangles wind clockwise seen from their front (the engine's left-handed convention), so
/// (b − a) × (c − a) points out of the front face. <see cref="version"/> changes with every edit,
/// so a backend uploads a mesh once and again only after it changed. The arrays handed out are the
/// mesh's own: edit a copy and assign it back (or call <see cref="MarkModified"/>).
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color32[] _colors = Array.Empty<Color32>();
    private int[] _triangles = Array.Empty<int>();
    private Bounds _bounds;

    public Mesh() { }

    public Mesh(string name) => this.name = name;

    public string name { get; set; } = "";

    /// <summary>Bumped by every change of the geometry.</summary>
    public int version { get; private set; }

    public int vertexCount => _vertices.Length;

    /// <summary>Setting positions of another count drops normals, coordinates and colours that no longer fit.</summary>
    public Vector3[] vertices
    {
        get => _vertices;
        set
        {
            value ??= Array.Empty<Vector3>();
            for (int i = 0; i < _triangles.Length; i++)
                if (_triangles[i] >= value.Length)
                    throw new ArgumentException($"Mesh '{name}': its triangles use vertex {_triangles[i]} but only {value.Length} vertices were given; clear the mesh first.");
            if (value.Length != _vertices.Length)
            {
                if (_normals.Length != value.Length) _normals = Array.Empty<Vector3>();
                if (_uv.Length != value.Length) _uv = Array.Empty<Vector2>();
                if (_colors.Length != value.Length) _colors = Array.Empty<Color32>();
            }
            _vertices = value;
            RecalculateBounds();
        }
    }

    public Vector3[] normals
    {
        get => _normals;
        set => _normals = Checked(value ?? Array.Empty<Vector3>(), "normals");
    }

    public Vector2[] uv
    {
        get => _uv;
        set => _uv = Checked(value ?? Array.Empty<Vector2>(), "uv");
    }

    public Color32[] colors32
    {
        get => _colors;
        set => _colors = Checked(value ?? Array.Empty<Color32>(), "colors");
    }

    public Color[] colors
    {
        get => Array.ConvertAll(_colors, static c => (Color)c);
        set => colors32 = Array.ConvertAll(value ?? Array.Empty<Color>(), static c => (Color32)c);
    }

    /// <summary>Vertex indices, three per triangle, each below the vertex count.</summary>
    public int[] triangles
    {
        get => _triangles;
        set
        {
            value ??= Array.Empty<int>();
            if (value.Length % 3 != 0)
                throw new ArgumentException($"Mesh '{name}': {value.Length} triangle indices is not a multiple of 3.");
            for (int i = 0; i < value.Length; i++)
                if ((uint)value[i] >= (uint)_vertices.Length)
                    throw new ArgumentException($"Mesh '{name}': triangle index {value[i]} at {i} is outside the {_vertices.Length} vertices.");
            _triangles = value;
            version++;
        }
    }

    public Bounds bounds
    {
        get => _bounds;
        set => _bounds = value;
    }

    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _colors = Array.Empty<Color32>();
        _triangles = Array.Empty<int>();
        _bounds = default;
        version++;
    }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkModified()
    {
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            _bounds = default;
        }
        else
        {
            Vector3 lo = _vertices[0], hi = _vertices[0];
            for (int i = 1; i < _vertices.Length; i++)
            {
                lo = Vector3.Min(lo, _vertices[i]);
                hi = Vector3.Max(hi, _vertices[i]);
            }
            _bounds = default;
            _bounds.SetMinMax(lo, hi);
        }
        version++;
    }

    /// <summary>Smooth normals from the triangles: each vertex takes the area-weighted sum of its faces.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].Normalized();
        _normals = n;
        version++;
    }

    private T[] Checked<T>(T[] value, string what)
    {
        if (value.Length != 0 && value.Length != _vertices.Length)
            throw new ArgumentException($"Mesh '{name}': {value.Length} {what} for {_vertices.Length} vertices.");
        version++;
        return value;
    }

    public override string ToString() => $"{name} (Mesh, {vertexCount} vertices, {_triangles.Length / 3} triangles)";
}
