/*
 * Assembles a complete traffic car from primitive shapes for a given kind and pool index. Build
 * hangs the visible parts under one root with the nose towards +z and y = 0 at road level, then
 * adds the TrafficCar component, the collider and the rigid body. Paint, glass, tyre and main lamp
 * materials are made once per builder and shared by its cars, while each car gets its own two
 * indicator materials. SizeOf is the one source of dimensions for body, collider and
 * TrafficCar.size, so they agree.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles.Highway;

/// <summary>Builds the boxy traffic models: a saloon, a van and a lorry, each with lamps and one box collider.</summary>
internal sealed class TrafficModels
{
    private static readonly Color[] s_paints =
    {
        new(0.75f, 0.1f, 0.1f, 1f), new(0.12f, 0.3f, 0.7f, 1f), new(0.9f, 0.9f, 0.88f, 1f), new(0.1f, 0.1f, 0.12f, 1f),
        new(0.55f, 0.57f, 0.6f, 1f), new(0.95f, 0.7f, 0.1f, 1f), new(0.15f, 0.45f, 0.25f, 1f), new(0.45f, 0.2f, 0.45f, 1f),
    };

    private readonly Material[] _paints;
    private readonly Material _glass = Plain("Traffic glass", new Color(0.08f, 0.1f, 0.13f, 1f));
    private readonly Material _tyre = Plain("Traffic tyre", new Color(0.05f, 0.05f, 0.05f, 1f));
    private readonly Material _tail = Glow("Traffic tail lamp", new Color(0.9f, 0.05f, 0.05f, 1f));
    private readonly Material _head = Glow("Traffic head lamp", new Color(1f, 0.97f, 0.85f, 1f));

    public TrafficModels()
    {
        _paints = new Material[s_paints.Length];
        for (int i = 0; i < s_paints.Length; i++) _paints[i] = Plain("Traffic paint " + i, s_paints[i]);
    }

    /// <summary>Size (width, height, length) of a kind.</summary>
    public static Vector3 SizeOf(TrafficKind kind) => kind switch
    {
        TrafficKind.Van => new Vector3(2f, 2.3f, 5.2f),
        TrafficKind.Truck => new Vector3(2.5f, 3.6f, 11f),
        _ => new Vector3(1.8f, 1.45f, 4.3f),
    };

    /// <summary>
    /// Returns the car still inactive, so the caller has to activate it. The index must not be
    /// negative, because it also picks the paint.
    /// </summary>
    public TrafficCar Build(TrafficKind kind, int index, Transform parent)
    {
        var size = SizeOf(kind);
        var root = new GameObject(kind + " " + index);
        // Stays inactive during assembly because TrafficCar.Awake looks up the Rigidbody, which is
        // added only at the end; waking earlier would leave its body null.
        root.SetActive(false);
        root.transform.SetParent(parent, false);
        // 5 shares no factor with the 8 paints, so eight consecutive indices of one kind get eight
        // different colours: cars 0, 1, 2 take paints 0, 5, 2.
        var paint = _paints[(index * 5 + (int)kind) % _paints.Length];
        float hw = size.X * 0.5f, hl = size.Z * 0.5f;
        switch (kind)
        {
            case TrafficKind.Truck:
                Part(root, "Cab", new Vector3(0f, 1.55f, hl - 1.2f), new Vector3(size.X, 2.5f, 2.4f), paint);
                Part(root, "Windscreen", new Vector3(0f, 2.2f, hl - 0.02f), new Vector3(size.X - 0.3f, 0.9f, 0.06f), _glass);
                // With a length of 11 the trailer spans z -5.5 to 2.9 and the cab 3.1 to 5.5,
                // leaving a 0.2 gap. Its top, 2.05 + 1.55, meets the full height of 3.6.
                Part(root, "Trailer", new Vector3(0f, 2.05f, -1.3f), new Vector3(size.X, 3.1f, size.Z - 2.6f), _paints[2]);
                break;
            case TrafficKind.Van:
                Part(root, "Body", new Vector3(0f, 1.3f, 0f), new Vector3(size.X, 1.9f, size.Z), paint);
                Part(root, "Windscreen", new Vector3(0f, 1.75f, hl - 0.02f), new Vector3(size.X - 0.25f, 0.7f, 0.06f), _glass);
                break;
            default:
                Part(root, "Body", new Vector3(0f, 0.65f, 0f), new Vector3(size.X, 0.7f, size.Z), paint);
                Part(root, "Cabin", new Vector3(0f, 1.22f, -0.25f), new Vector3(size.X - 0.2f, 0.5f, size.Z * 0.5f), _glass);
                break;
        }
        // Axles drawn as one long cylinder each: from outside they read as a pair of wheels.
        var axle = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        foreach (float z in new[] { hl - 0.9f, -hl + 1f })
        {
            // The quarter turn about z lays the cylinder's own y axis across the car, so the y
            // scale sets the axle's width. The centre height is half of 0.76, which rests the
            // wheels on y = 0.
            var wheel = Part(root, "Axle", new Vector3(0f, 0.38f, z), new Vector3(0.76f, hw + 0.02f, 0.76f), _tyre, PrimitiveType.Cylinder);
            wheel.transform.localRotation = axle;
        }
        Part(root, "Tail lamps", new Vector3(0f, 0.85f, -hl - 0.02f), new Vector3(size.X - 0.2f, 0.14f, 0.05f), _tail);
        Part(root, "Head lamps", new Vector3(0f, 0.75f, hl + 0.02f), new Vector3(size.X - 0.3f, 0.12f, 0.05f), _head);

        var car = root.AddComponent<TrafficCar>();
        car.kind = kind;
        car.size = size;
        // One material per side and car: TrafficCar recolours it to blink, so sharing it between
        // cars would make them blink together. Front and rear lamps of a side share it and light
        // as one.
        var left = Glow("Indicator L", TrafficCar.IndicatorOff);
        var right = Glow("Indicator R", TrafficCar.IndicatorOff);
        // Glow switches emission on, and TrafficCar reads this keyword as "lit", so a new car must
        // start with it off.
        left.DisableKeyword(Material.EmissionKeyword);
        right.DisableKeyword(Material.EmissionKeyword);
        var lamps = new List<Renderer>(4);
        foreach (float z in new[] { hl + 0.03f, -hl - 0.03f })
        {
            lamps.Add(Part(root, "Indicator L", new Vector3(-hw + 0.1f, 0.85f, z), new Vector3(0.22f, 0.14f, 0.06f), left).GetComponent<MeshRenderer>()!);
            lamps.Add(Part(root, "Indicator R", new Vector3(hw - 0.1f, 0.85f, z), new Vector3(0.22f, 0.14f, 0.06f), right).GetComponent<MeshRenderer>()!);
        }
        car.indicatorLamps = lamps.ToArray();
        car.indicatorLeft = left;
        car.indicatorRight = right;

        var box = root.AddComponent<BoxCollider>();
        // The root sits at road level, so the box is raised by half its height to stand on the
        // road instead of sinking halfway into it.
        box.center = new Vector3(0f, size.Y * 0.5f, 0f);
        box.size = size;
        var body = root.AddComponent<Rigidbody>();
        body.mass = kind == TrafficKind.Truck ? 12000f : kind == TrafficKind.Van ? 2600f : 1400f;
        body.isKinematic = true;
        body.useGravity = false;
        return car;
    }

    private static GameObject Part(GameObject root, string name, Vector3 at, Vector3 scale, Material material, PrimitiveType shape = PrimitiveType.Cube)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = at;
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        // The renderer must use the very material passed in, since TrafficCar later changes the
        // indicator materials through its own references.
        r.sharedMaterial = material;
        return go;
    }

    private static Material Plain(string name, Color colour) => new() { name = name, color = colour };

    /// <summary>
    /// Emission needs both the colour and the keyword; the colour alone would not make the lamp
    /// glow.
    /// </summary>
    private static Material Glow(string name, Color colour)
    {
        var m = Plain(name, colour);
        m.SetColor(Material.EmissionColor, colour);
        m.EnableKeyword(Material.EmissionKeyword);
        return m;
    }
}
