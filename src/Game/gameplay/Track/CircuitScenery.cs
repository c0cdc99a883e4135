using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>The kinds of low-poly props the scenery builders place.</summary>
public enum PropKind { Pine, Cactus, Rock }

/// <summary>
/// Props along a circuit (trees, cacti, rocks), placed at random but repeatably beyond the barriers, thicker
/// near the road where the camera looks. All of them are one vertex-coloured mesh; rocks also get a box collider
/// each, so a car sliding off meets them and the chase camera pulls in before them rather than into them.
/// </summary>
public sealed class CircuitScenery : Behaviour
{
    public CircuitBuilder? builder;
    public PropKind kind = PropKind.Pine;
    /// <summary>Most props one scenery component places.</summary>
    public const int MaxProps = 10_000;

    [MaxCount(MaxProps)] public int count = 120;
    /// <summary>Closest and farthest distance from the barrier.</summary>
    public float nearGap = 3f;
    public float farDistance = 70f;
    public float minSize = 0.8f;
    public float maxSize = 1.6f;
    public int seed = 1;
    public Color primaryColor = new(0.13f, 0.32f, 0.2f, 1f);
    public Color secondaryColor = new(0.35f, 0.23f, 0.13f, 1f);
    /// <summary>Snow on the tops of pines and rocks.</summary>
    public bool snowCaps;
    public Color snowColor = new(0.95f, 0.97f, 1f, 1f);
    public Material? material;

    public int triangleCount { get; private set; }

    private readonly List<(Vector3 centre, Vector3 size, Quaternion rotation)> _solids = new();

    protected override void Awake() => MaxCount.Check(this, nameof(count), count, MaxProps);

    // Starts after the circuit has been built in its own object's creation.
    protected override void Start()
    {
        var b = Required(builder);
        var path = b.path ?? throw new InvalidOperationException($"CircuitScenery on '{name}': the circuit '{b.name}' is not built.");
        var rng = new Random(seed);
        var mesh = new TrackMesh();
        float clear = b.width * 0.5f + b.barrierGap + 1.5f;
        int placed = 0;
        for (int attempt = 0; attempt < count * 6 && placed < count; attempt++)
        {
            int i = rng.Next(path.Count);
            float side = rng.Next(2) == 0 ? -1f : 1f;
            // Squared spread: most props stand close to the barrier.
            float u = (float)rng.NextDouble();
            float d = clear + nearGap + u * u * (farDistance - nearGap);
            var at = path[i] + path.Right(i) * (side * d) + path.Forward(i) * ((float)rng.NextDouble() * 2f - 1f) * 3f;
            if (TooClose(path, at, clear + nearGap * 0.5f)) continue;
            float size = minSize + (float)rng.NextDouble() * (maxSize - minSize);
            float turn = (float)rng.NextDouble() * MathF.Tau;
            at.Y = 0f;
            Prop(mesh, kind, at, size, turn, rng);
            placed++;
        }
        // The path is in the builder's own frame, so the props hang under it.
        var go = new GameObject("Props");
        go.transform.SetParent(b.transform, false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = mesh.ToMesh("Props");
        renderer.sharedMaterial = material;
        renderer.isStatic = true;
        triangleCount = mesh.TriangleCount;
        for (int k = 0; k < _solids.Count; k++)
        {
            var (centre, size, rotation) = _solids[k];
            var solid = new GameObject($"Rock {k + 1}");
            solid.transform.SetParent(go.transform, false);
            solid.transform.localPosition = centre;
            solid.transform.localRotation = rotation;
            solid.AddComponent<BoxCollider>().size = size;
        }
        _solids.Clear();
    }

    private static bool TooClose(CircuitPath path, Vector3 at, float distance)
    {
        float d2 = distance * distance;
        for (int k = 0; k < path.Count; k++)
        {
            var p = path[k];
            float dx = p.X - at.X, dz = p.Z - at.Z;
            if (dx * dx + dz * dz < d2) return true;
        }
        return false;
    }

    private void Prop(TrackMesh mesh, PropKind what, Vector3 at, float size, float turn, Random rng)
    {
        switch (what)
        {
            case PropKind.Pine: Pine(mesh, at, size, turn); break;
            case PropKind.Cactus: Cactus(mesh, at, size, turn, rng); break;
            default: Rock(mesh, at, size, turn, rng); break;
        }
    }

    private void Pine(TrackMesh mesh, Vector3 at, float size, float turn)
    {
        mesh.Cone(at, 0.35f * size, 0.25f * size, 1.6f * size, 4, turn, secondaryColor, capped: false);
        float y = 1.2f * size;
        float radius = 2.4f * size;
        for (int tier = 0; tier < 3; tier++)
        {
            float h = (3.2f - tier * 0.6f) * size;
            var at2 = at + new Vector3(0f, y, 0f);
            if (snowCaps && tier == 2) mesh.TippedCone(at2, radius, h, 6, turn + tier * 0.5f, primaryColor, snowColor, 0.45f);
            else mesh.Cone(at2, radius, 0f, h, 6, turn + tier * 0.5f, primaryColor);
            y += h * 0.55f;
            radius *= 0.72f;
        }
    }

    private void Cactus(TrackMesh mesh, Vector3 at, float size, float turn, Random rng)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
        float h = 3.4f * size, r = 0.45f * size;
        mesh.Cone(at, r, r * 0.8f, h, 6, turn, primaryColor);
        int arms = rng.Next(3);
        for (int a = 0; a < arms; a++)
        {
            float side = a == 0 ? 1f : -1f;
            float y = h * (0.35f + 0.2f * a);
            var outward = Vector3.Transform(new Vector3(side, 0f, 0f), rot);
            var elbow = at + outward * (r * 2.2f) + new Vector3(0f, y, 0f);
            mesh.Box(at + outward * (r * 1.2f) + new Vector3(0f, y, 0f), new Vector3(r * 2.2f, r * 0.9f, r * 0.9f), rot, primaryColor);
            mesh.Cone(elbow - new Vector3(0f, r * 0.4f, 0f), r * 0.6f, r * 0.5f, h * 0.35f, 5, turn, primaryColor);
        }
    }

    private void Rock(TrackMesh mesh, Vector3 at, float size, float turn, Random rng)
    {
        // A squat, uneven octahedron sunk a little into the ground.
        float rx = 1.6f * size * (0.8f + 0.4f * (float)rng.NextDouble());
        float rz = 1.6f * size * (0.8f + 0.4f * (float)rng.NextDouble());
        float h = 1.3f * size * (0.7f + 0.6f * (float)rng.NextDouble());
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
        var ring = new Vector3[6];
        for (int k = 0; k < 6; k++)
        {
            float a = k * MathF.Tau / 6f;
            float jitter = 0.8f + 0.35f * (float)rng.NextDouble();
            ring[k] = at + Vector3.Transform(new Vector3(MathF.Sin(a) * rx * jitter, h * 0.35f * (float)rng.NextDouble(), MathF.Cos(a) * rz * jitter), rot);
        }
        // The box stays inside the rock's widest ring, from the ground to most of its height.
        _solids.Add((at + new Vector3(0f, h * 0.4f, 0f), new Vector3(rx * 1.5f, h * 0.8f, rz * 1.5f), rot));
        var top = at + new Vector3(0f, h, 0f) + Vector3.Transform(new Vector3(rx * 0.2f, 0f, 0f), rot);
        var bottom = at - new Vector3(0f, 0.4f * size, 0f);
        for (int k = 0; k < 6; k++)
        {
            var a = ring[k];
            var b = ring[(k + 1) % 6];
            Color32 topColour = snowCaps ? snowColor : primaryColor;
            mesh.Triangle(b, top, a, k % 2 == 0 ? topColour : (Color32)Color.Lerp(topColour, secondaryColor, 0.35f));
            mesh.Triangle(a, bottom, b, secondaryColor);
        }
    }
}
