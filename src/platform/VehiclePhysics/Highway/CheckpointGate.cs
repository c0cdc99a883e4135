using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles.Highway;

/// <summary>Time attack's gate across the road, moved on to the next checkpoint each time one is passed.</summary>
internal static class CheckpointGate
{
    /// <summary>Two posts and a glowing banner spanning <paramref name="roadWidth"/>, its middle at the object's position.</summary>
    public static GameObject Build(float roadWidth)
    {
        var gate = new GameObject("Checkpoint");
        var post = new Material { name = "Checkpoint post", color = new Color(0.15f, 0.15f, 0.17f, 1f) };
        var banner = new Material { name = "Checkpoint banner", color = new Color(0.1f, 0.85f, 0.4f, 1f) };
        banner.SetColor(Material.EmissionColor, new Color(0.1f, 0.7f, 0.3f, 1f));
        banner.EnableKeyword(Material.EmissionKeyword);
        float half = roadWidth * 0.5f + HighwayRoadPieces.Shoulder + 0.8f;
        Part(gate, "Post L", new Vector3(-half, 3f, 0f), new Vector3(0.4f, 6f, 0.4f), post);
        Part(gate, "Post R", new Vector3(half, 3f, 0f), new Vector3(0.4f, 6f, 0.4f), post);
        Part(gate, "Banner", new Vector3(0f, 5.6f, 0f), new Vector3(half * 2f, 0.8f, 0.25f), banner);
        return gate;
    }

    private static void Part(GameObject gate, string name, Vector3 at, Vector3 size, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(gate.transform, false);
        go.transform.localPosition = at;
        go.transform.localScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = PrimitiveType.Cube;
        r.sharedMaterial = material;
    }
}
