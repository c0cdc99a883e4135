using System.Numerics;

namespace Countersteer.Engine;

/// <summary>Draws a mesh (one set by code, or a built-in shape named in scene data) with one material.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The built-in shape drawn while no mesh is set (scene data).</summary>
    public PrimitiveType shape;

    /// <summary>A mesh set by code (generated roads); kept when the object is instanced.</summary>
    [SerializeField] private Mesh? customMesh;

    /// <summary>The mesh drawn: the one set by code, else the host's shared mesh for <see cref="shape"/>, else none.</summary>
    public Mesh? mesh
    {
        get => customMesh ?? (shape == PrimitiveType.None ? null : host.Rendering.Primitive(shape));
        set
        {
            if (ReferenceEquals(customMesh, value)) return;
            customMesh = value;
            host.Rendering.GeometryChanged(this);
        }
    }

    public Mesh? sharedMesh
    {
        get => mesh;
        set => mesh = value;
    }

    public Bounds localBounds => mesh?.bounds ?? default;

    public override Bounds bounds
    {
        get
        {
            var m = mesh;
            if (m is null) return new Bounds(transform.position, Vector3.Zero);
            return m.bounds.Transformed(transform.localToWorldMatrix);
        }
    }
}
