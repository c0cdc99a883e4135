using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>A generated piece of track or city: a static mesh under its builder, merged by the renderer.</summary>
public static class StaticPiece
{
    public static GameObject Create(Transform parent, string name, Mesh mesh, Material? material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.sharedMaterial = material;
        renderer.isStatic = true;
        return go;
    }
}
