using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles.Highway;

/// <summary>A fireball that swells and fades where the bomb went off, then switches itself off.</summary>
public sealed class HighwayExplosion : Behaviour
{
    public float seconds = 0.9f;
    public float finalSize = 9f;

    private float _age;
    private Material? _material;

    /// <summary>Sets off a fireball at a point; its object is made here and removes itself.</summary>
    public static HighwayExplosion At(Vector3 point)
    {
        var go = new GameObject("Explosion");
        go.transform.position = point;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.shape = PrimitiveType.Sphere;
        var m = new Material { name = "Fireball", color = new Color(1f, 0.55f, 0.1f, 1f) };
        m.SetColor(Material.EmissionColor, new Color(1f, 0.45f, 0.05f, 1f));
        m.EnableKeyword(Material.EmissionKeyword);
        renderer.sharedMaterial = m;
        var boom = go.AddComponent<HighwayExplosion>();
        boom._material = m;
        go.transform.localScale = Vector3.One * 0.5f;
        return boom;
    }

    protected override void Update()
    {
        _age += Time.deltaTime;
        float t = Math.Clamp(_age / MathF.Max(0.05f, seconds), 0f, 1f);
        transform.localScale = Vector3.One * (0.5f + (finalSize - 0.5f) * MathF.Sqrt(t));
        if (_material is not null) _material.SetColor(Material.EmissionColor, new Color(1f, 0.45f * (1f - t), 0.05f, 1f) * (1f - t));
        if (t >= 1f) Destroy(gameObject);
    }
}
