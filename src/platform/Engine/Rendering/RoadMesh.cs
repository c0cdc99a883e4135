using System.Numerics;

namespace Countersteer.Engine;

/// <summary>
/// Builds a road ribbon along <see cref="points"/> (local to its object) for the mesh renderer on the
/// same object when it is created, so a track's road can be written as data.
/// </summary>
public sealed class RoadMesh : Behaviour
{
    public Vector3[] points = Array.Empty<Vector3>();
    public float width = 8f;
    /// <summary>Degrees per point (empty for a flat road); positive raises the left edge.</summary>
    public float[] banking = Array.Empty<float>();
    /// <summary>Joins the last point back to the first (a circuit).</summary>
    public bool closed;
    public float metresPerTexture = 10f;

    /// <summary>The mesh built; also set on the object's mesh renderer.</summary>
    public Mesh? mesh { get; private set; }

    protected override void Awake() => Rebuild();

    /// <summary>Builds the mesh again from the current fields.</summary>
    public void Rebuild()
    {
        mesh = Primitives.RoadRibbon(points, width, banking.Length == 0 ? null : banking, closed, metresPerTexture);
        mesh.name = gameObject.name;
        var renderer = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
    }
}
