using System.Globalization;
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// Builds a closed drift circuit from its centre line in scene data: the road with its kerbs, the barriers on
/// both sides, the start gate, the numbered checkpoint triggers under the circuit, and the spawn point just
/// before checkpoint "1". It builds when its object is first activated, before the objects below it start.
/// </summary>
public sealed class CircuitBuilder : Behaviour
{
    /// <summary>Physics layer of the checkpoint triggers: ray casts (the wheels) pass through it.</summary>
    public const int CheckpointLayer = 2;

    /// <summary>Control points of the centre line in driving order, in this object's frame; the loop closes by itself.</summary>
    public Vector3[] points = Array.Empty<Vector3>();
    public float width = 12f;
    /// <summary>Metres between samples of the smoothed centre line.</summary>
    public float spacing = 4f;
    /// <summary>The circuit whose <see cref="CheckPointsCircuit.NumberOfCheckpoints"/> gates are spread evenly along the loop.</summary>
    public CheckPointsCircuit? circuit;
    /// <summary>Placed on the road <see cref="spawnBack"/> metres before checkpoint "1", facing the way to drive.</summary>
    public Transform? spawnPoint;
    public float spawnBack = 12f;
    /// <summary>Space between the road's edge and the barrier.</summary>
    public float barrierGap = 2f;
    public float barrierHeight = 0.9f;
    /// <summary>False for an open road (free roam) that the car can leave and join anywhere.</summary>
    public bool barriers = true;
    public Color barrierColor = new(0.85f, 0.1f, 0.1f, 1f);
    public Color barrierStripeColor = Color.white;
    public Color kerbColor = new(0.85f, 0.1f, 0.1f, 1f);
    public Color kerbStripeColor = Color.white;
    public Color gateColor = new(0.12f, 0.12f, 0.14f, 1f);
    public Material? roadMaterial;
    /// <summary>White material for the vertex-coloured pieces (kerbs, barriers, gate).</summary>
    public Material? paintMaterial;

    private const float KerbWidth = 1.1f;
    private const float ColliderHeight = 3f;
    private const float ColliderThickness = 1.2f;

    /// <summary>The smoothed centre line; set once built.</summary>
    public CircuitPath? path { get; private set; }

    /// <summary>Triangles of everything drawn (road, kerbs, barriers, gate).</summary>
    public int triangleCount { get; private set; }

    protected override void Awake() => Build();

    private void Build()
    {
        if (points.Length < 3) throw new InvalidOperationException($"CircuitBuilder on '{name}': a circuit needs at least 3 points, got {points.Length}.");
        var p = path = CircuitPath.Through(points, spacing);
        var centre = p.Points.ToArray();

        var road = Primitives.RoadRibbon(centre, width, closed: true, metresPerTexture: 8f);
        var roadObject = Piece("Road", road, roadMaterial);
        roadObject.AddComponent<MeshCollider>().sharedMesh = road;

        var kerbs = new TrackMesh();
        var walls = new TrackMesh();
        for (int i = 0; i < p.Count; i++)
        {
            bool stripe = i % 2 == 1;
            Kerb(kerbs, p, i, -1f, stripe ? kerbStripeColor : kerbColor);
            Kerb(kerbs, p, i, 1f, stripe ? kerbStripeColor : kerbColor);
            if (i % 3 == 0) CentreDash(kerbs, p, i);
            if (!barriers) continue;
            bool panel = i / 2 % 2 == 1;
            Barrier(walls, p, i, -1f, panel ? barrierStripeColor : barrierColor);
            Barrier(walls, p, i, 1f, panel ? barrierStripeColor : barrierColor);
        }
        Piece("Kerbs", kerbs.ToMesh("Kerbs"), paintMaterial);
        if (barriers)
        {
            Piece("Barriers", walls.ToMesh("Barriers"), paintMaterial);
            BarrierColliders(p);
        }

        var gate = new TrackMesh();
        StartGate(gate, p);
        Piece("Start Gate", gate.ToMesh("Start Gate"), paintMaterial);

        triangleCount = road.triangles.Length / 3 + kerbs.TriangleCount + walls.TriangleCount + gate.TriangleCount;

        if (circuit.Alive() is { } gates) Checkpoints(p, gates);
        if (spawnPoint.Alive() is { } spawn)
        {
            var (at, forward) = p.At(-spawnBack);
            spawn.SetPositionAndRotation(transform.TransformPoint(at), Quat.LookRotation(transform.TransformDirection(forward)));
        }
    }

    private GameObject Piece(string pieceName, Mesh mesh, Material? material) =>
        StaticPiece.Create(transform, pieceName, mesh, material);

    private void Kerb(TrackMesh mesh, CircuitPath p, int i, float side, Color32 color)
    {
        float inner = width * 0.5f - KerbWidth, outer = width * 0.5f;
        var lift = new Vector3(0f, 0.05f, 0f);
        var a0 = p[i] + p.Right(i) * (side * inner) + lift;
        var b0 = p[i] + p.Right(i) * (side * outer) + lift;
        var a1 = p[i + 1] + p.Right(i + 1) * (side * inner) + lift;
        var b1 = p[i + 1] + p.Right(i + 1) * (side * outer) + lift;
        // Clockwise from above on either side.
        if (side > 0f) mesh.Quad(a0, a1, b1, b0, color);
        else mesh.Quad(b0, b1, a1, a0, color);
    }

    private static void CentreDash(TrackMesh mesh, CircuitPath p, int i)
    {
        var lift = new Vector3(0f, 0.05f, 0f);
        var r0 = p.Right(i) * 0.15f;
        var r1 = p.Right(i + 1) * 0.15f;
        mesh.Quad(p[i] - r0 + lift, p[i + 1] - r1 + lift, p[i + 1] + r1 + lift, p[i] + r0 + lift, new Color32(230, 230, 225, 255));
    }

    /// <summary>One panel of the barrier: the face towards the road, the top and the back.</summary>
    private void Barrier(TrackMesh mesh, CircuitPath p, int i, float side, Color32 color)
    {
        float inner = width * 0.5f + barrierGap, outer = inner + 0.4f;
        var up = new Vector3(0f, barrierHeight, 0f);
        Vector3 At(int k, float offset) => p[k] + p.Right(k) * (side * offset);
        var i0 = At(i, inner); var i1 = At(i + 1, inner);
        var o0 = At(i, outer); var o1 = At(i + 1, outer);
        if (side > 0f)
        {
            mesh.Quad(i1, i1 + up, i0 + up, i0, color);
            mesh.Quad(i0 + up, i1 + up, o1 + up, o0 + up, color);
            mesh.Quad(o0, o0 + up, o1 + up, o1, color);
        }
        else
        {
            mesh.Quad(i0, i0 + up, i1 + up, i1, color);
            mesh.Quad(o0 + up, o1 + up, i1 + up, i0 + up, color);
            mesh.Quad(o1, o1 + up, o0 + up, o0, color);
        }
    }

    /// <summary>Solid boxes behind each barrier panel, taller than the panel so a sliding car cannot climb it.</summary>
    private void BarrierColliders(CircuitPath p)
    {
        var holder = new GameObject("Barrier Colliders");
        holder.transform.SetParent(transform, false);
        float offset = width * 0.5f + barrierGap + ColliderThickness * 0.5f;
        for (int i = 0; i < p.Count; i++)
        {
            foreach (float side in Sides)
            {
                var a = p[i] + p.Right(i) * (side * offset);
                var b = p[i + 1] + p.Right(i + 1) * (side * offset);
                var along = b - a;
                along.Y = 0f;
                float length = along.Length();
                if (length < 1e-3f) continue;
                var go = new GameObject("Wall");
                go.transform.SetParent(holder.transform, false);
                go.transform.localPosition = (a + b) * 0.5f + new Vector3(0f, ColliderHeight * 0.5f, 0f);
                go.transform.localRotation = Quat.LookRotation(along / length);
                var box = go.AddComponent<BoxCollider>();
                box.size = new Vector3(ColliderThickness, ColliderHeight, length + 0.6f);
                box.sharedMaterial = BarrierSurface;
            }
        }
    }

    private static readonly float[] Sides = { -1f, 1f };

    // Slick walls: a car sliding into one glances off instead of being tripped over it.
    private static readonly PhysicsMaterial BarrierSurface = new("Barrier") { dynamicFriction = 0.02f, staticFriction = 0.02f };

    /// <summary>Posts beside the barriers at checkpoint "1", a chequered banner over the road and a chequered line on it.</summary>
    private void StartGate(TrackMesh mesh, CircuitPath p)
    {
        var (at, forward) = p.At(0f);
        var rot = Quat.LookRotation(forward);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        float half = width * 0.5f + barrierGap + 1f;
        const float postHeight = 5.5f;
        foreach (float side in Sides)
            mesh.Box(at + right * (side * half) + new Vector3(0f, postHeight * 0.5f, 0f), new Vector3(0.6f, postHeight, 0.6f), rot, gateColor);

        // Banner: a dark beam with a chequered face each way.
        var beamCentre = at + new Vector3(0f, postHeight - 0.6f, 0f);
        mesh.Box(beamCentre, new Vector3(half * 2f, 1.2f, 0.4f), rot, gateColor);
        int columns = (int)MathF.Round(half * 2f / 0.6f);
        float cell = half * 2f / columns;
        for (int r = 0; r < 2; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                Color32 colour = (r + c) % 2 == 0 ? new Color32(245, 245, 245, 255) : new Color32(20, 20, 20, 255);
                float x0 = -half + c * cell, x1 = x0 + cell;
                float y0 = -0.5f + r * 0.5f, y1 = y0 + 0.5f;
                foreach (float face in Sides)
                {
                    float z = face * 0.21f;
                    Vector3 P(float x, float y) => beamCentre + Vector3.Transform(new Vector3(x, y, z), rot);
                    if (face < 0f) mesh.Quad(P(x0, y0), P(x0, y1), P(x1, y1), P(x1, y0), colour);
                    else mesh.Quad(P(x1, y0), P(x1, y1), P(x0, y1), P(x0, y0), colour);
                }
            }
        }

        // Start line on the road.
        int lineColumns = (int)MathF.Round(width / 0.75f);
        float lineCell = width / lineColumns;
        for (int r = 0; r < 2; r++)
        {
            for (int c = 0; c < lineColumns; c++)
            {
                Color32 colour = (r + c) % 2 == 0 ? new Color32(245, 245, 245, 255) : new Color32(25, 25, 25, 255);
                float x0 = -width * 0.5f + c * lineCell, x1 = x0 + lineCell;
                float z0 = (r - 1) * 0.75f, z1 = z0 + 0.75f;
                Vector3 P(float x, float z) => at + Vector3.Transform(new Vector3(x, 0.06f, z), rot);
                mesh.Quad(P(x0, z0), P(x0, z1), P(x1, z1), P(x1, z0), colour);
            }
        }
    }

    /// <summary>Trigger gates "1".."N" spread evenly by distance, "1" at the start of the loop.</summary>
    private void Checkpoints(CircuitPath p, CheckPointsCircuit target)
    {
        int count = target.NumberOfCheckpoints;
        if (count < 1) throw new InvalidOperationException($"CircuitBuilder on '{name}': the circuit '{target.name}' has {count} checkpoints.");
        var size = new Vector3(width + 2f * barrierGap, 4f, 1.5f);
        var gates = new Transform[count];
        for (int k = 0; k < count; k++)
        {
            var (at, forward) = p.At(k * p.Length / count);
            var go = new GameObject((k + 1).ToString(CultureInfo.InvariantCulture)) { layer = CheckpointLayer };
            go.transform.SetParent(target.transform, false);
            go.transform.SetPositionAndRotation(transform.TransformPoint(at + new Vector3(0f, size.Y * 0.5f, 0f)),
                Quat.LookRotation(transform.TransformDirection(forward)));
            var box = go.AddComponent<BoxCollider>();
            box.size = size;
            box.isTrigger = true;
            go.AddComponent<CheckpointRace>();
            gates[k] = go.transform;
        }
        NextGate(target, gates);
    }

    /// <summary>Bright posts with a band across the road, moved to whichever checkpoint comes next.</summary>
    private void NextGate(CheckPointsCircuit target, Transform[] gates)
    {
        var mesh = new TrackMesh();
        float half = width * 0.5f + barrierGap + 0.5f;
        const float postHeight = 9f;
        var glow = new Color32(255, 196, 40, 255);
        foreach (float side in Sides)
            mesh.Box(new Vector3(side * half, postHeight * 0.5f, 0f), new Vector3(0.5f, postHeight, 0.5f), Quaternion.Identity, glow);
        mesh.Box(new Vector3(0f, postHeight - 0.3f, 0f), new Vector3(half * 2f, 0.6f, 0.25f), Quaternion.Identity, glow);
        var go = new GameObject("Next Gate");
        go.transform.SetParent(transform, false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = mesh.ToMesh("Next Gate");
        renderer.sharedMaterial = paintMaterial;
        var marker = go.AddComponent<NextGateMarker>();
        marker.circuit = target;
        marker.gates = gates;
    }
}
