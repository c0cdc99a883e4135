/*
 * Turns a fixed table of rim designs into one template object each, assembled from cylinders and
 * boxes. BuildAll walks the table in order and hands Build a paint function that shares materials;
 * Build stacks the parts along the axle, and Disc and Spoke turn plain measurements into position,
 * rotation and scale. VehicleWorld keeps the resulting array per host, and WheelModelMount copies
 * a template onto a wheel, scaling it by the wheel's radius.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles;

/// <summary>
/// The package's wheel sets, built from primitives at unit radius with the face towards −x (outwards on
/// a left wheel). Face style, spoke count and colours differ from set to set.
/// </summary>
public static class WheelModels
{
    /// <summary>
    /// These colours must stay above the design table: static fields are initialised in textual
    /// order, so a colour declared below it would still hold its default value when the table reads
    /// it.
    /// </summary>
    private static readonly Color Silver = new(0.78f, 0.79f, 0.82f);
    private static readonly Color Gunmetal = new(0.27f, 0.29f, 0.32f);
    private static readonly Color Black = new(0.07f, 0.07f, 0.08f);
    private static readonly Color White = new(0.94f, 0.94f, 0.94f);
    private static readonly Color Gold = new(0.85f, 0.66f, 0.22f);
    private static readonly Color Bronze = new(0.55f, 0.36f, 0.18f);
    private static readonly Color Chrome = new(0.92f, 0.93f, 0.96f);

    /// <summary>The sets in list order; the index is the wheel-set number the shops store.</summary>
    public static readonly RimDesign[] Designs =
    {
        new("Classic Five", RimStyle.Spokes, 5, Silver, Gunmetal, 0.05f),
        new("Steel Disc", RimStyle.Disc, 6, Black, Silver, 0.02f),
        new("Cross Mesh", RimStyle.Mesh, 8, Gold, Gold, 0.06f, Chrome),
        new("Triple", RimStyle.Spokes, 3, White, Black, 0.04f),
        new("Star Six", RimStyle.Blade, 6, Gunmetal, Silver, 0.05f),
        new("Ten Thin", RimStyle.Spokes, 10, Chrome, Chrome, 0.03f),
        new("Red Four", RimStyle.Spokes, 4, new(0.78f, 0.08f, 0.08f), Black, 0.05f, Black),
        new("Deep Dish Bronze", RimStyle.Spokes, 8, Bronze, Bronze, 0.14f, Chrome),
        new("Black Mesh", RimStyle.Mesh, 10, Black, Gunmetal, 0.05f, Chrome),
        new("Blue Blade", RimStyle.Blade, 5, new(0.12f, 0.32f, 0.85f), White, 0.04f),
        new("Turbo Disc", RimStyle.Disc, 9, White, Gunmetal, 0.03f),
        new("Gold Seven", RimStyle.Spokes, 7, Gold, Black, 0.06f),
        new("Green Twelve", RimStyle.Spokes, 12, new(0.12f, 0.55f, 0.2f), Silver, 0.05f),
        new("Orange Three", RimStyle.Blade, 3, new(0.95f, 0.45f, 0.05f), Black, 0.05f),
        new("Chrome Dish", RimStyle.Spokes, 6, Chrome, Chrome, 0.16f, Chrome),
        new("Purple Mesh", RimStyle.Mesh, 6, new(0.45f, 0.15f, 0.65f), Silver, 0.05f),
        new("Yellow Disc", RimStyle.Disc, 5, new(0.95f, 0.82f, 0.1f), Black, 0.03f),
        new("White Ten", RimStyle.Spokes, 10, White, new(0.85f, 0.1f, 0.1f), 0.08f, Black),
        new("Cyan Blade", RimStyle.Blade, 8, new(0.1f, 0.75f, 0.85f), Gunmetal, 0.05f),
        new("Pink Five", RimStyle.Spokes, 5, new(0.95f, 0.35f, 0.65f), White, 0.05f),
        new("Bronze Mesh", RimStyle.Mesh, 12, Bronze, Gold, 0.07f, Gold),
        new("Gunmetal Four Dish", RimStyle.Spokes, 4, Gunmetal, Chrome, 0.15f, Chrome),
        new("Black Gold Blade", RimStyle.Blade, 7, Black, Gold, 0.06f, Gold),
        new("Race Twin", RimStyle.Mesh, 5, Silver, new(0.85f, 0.1f, 0.1f), 0.05f, Black),
    };

    /// <summary>Builds every wheel-set template for a host.</summary>
    public static GameObject[] BuildAll(EngineHost host)
    {
        // One material per distinct colour, shared by all sets of this call, so changing a
        // material afterwards recolours every part that uses it. A second call starts with an
        // empty dictionary and builds new materials.
        var materials = new Dictionary<Color, Material>();
        Material Paint(Color c)
        {
            if (!materials.TryGetValue(c, out var m))
                materials[c] = m = new Material { name = $"Wheel {c}", color = c };
            return m;
        }
        var result = new GameObject[Designs.Length];
        for (int i = 0; i < Designs.Length; i++) result[i] = Build(host, Designs[i], i, Paint);
        return result;
    }

    /// <summary>
    /// Measured against a tyre radius of 1. Mounting scales all axes alike, so a wheel of radius
    /// 0.35 gets a tyre 0.7 × 0.35 = 0.245 wide.
    /// </summary>
    private const float TyreWidth = 0.7f;
    /// <summary>
    /// Reference for the lip (0.74), the barrel (0.70), and the closed face and spoke ends (0.68);
    /// changing it moves them together, while hub, cap and hole sizes are fixed numbers.
    /// </summary>
    private const float RimRadius = 0.7f;

    private static GameObject Build(EngineHost host, RimDesign d, int index, Func<Color, Material> paint)
    {
        var root = TemplateBuilder.Create(host, $"Wheels {index:D2} {d.Name}");
        // The marker lets WheelModelMount recognise a mounted copy and destroy it at the next
        // change, where a wheel's own parts are only deactivated.
        root.AddComponent<MountedWheelModel>();
        var tyre = paint(new Color(0.09f, 0.09f, 0.1f));
        var face = -TyreWidth / 2f; // outer face plane (x)

        Disc(root, "Tyre", 0f, 1f, TyreWidth, tyre);
        Disc(root, "Sidewall", face + 0.005f, 0.98f, 0.02f, paint(new Color(0.16f, 0.16f, 0.17f)));
        // Smaller x is further out, so adding to x moves a part inwards. The face plane is −0.35
        // and lipX −0.34; a dish of 0.16 puts faceX at −0.18, and barrel, spokes, holes and hub
        // follow because they are placed from faceX.
        float lipX = face + 0.01f;
        Disc(root, "Lip", lipX - 0.005f, RimRadius + 0.04f, 0.02f, paint(d.Lip ?? d.Rim));
        // The dish: the face sits deeper inside the rim than the lip.
        float faceX = lipX + d.Dish;
        // Spans faceX + 0.03 to faceX + 0.07, just behind the spokes, which reach faceX + 0.025.
        Disc(root, "Barrel", faceX + 0.05f, RimRadius, 0.04f, paint(Darker(d.Rim, 0.45f)));
        var rim = paint(d.Rim);
        switch (d.Style)
        {
            case RimStyle.Spokes:
                // Keeps the summed spoke width at 0.6 whatever the count: 5 spokes are 0.12 wide,
                // 10 are 0.06. The floor of 3 caps a single spoke at 0.2.
                for (int s = 0; s < d.Spokes; s++) Spoke(root, $"Spoke {s}", faceX, 360f * s / d.Spokes, 0.12f * 5f / Math.Max(d.Spokes, 3), rim);
                break;
            case RimStyle.Mesh:
                for (int s = 0; s < d.Spokes; s++)
                {
                    float a = 360f * s / d.Spokes;
                    // Both bars of a pair start at the same inner angle and lean 28° opposite
                    // ways. With 8 pairs, 45° apart, one bar ends at 28° and its neighbour's at
                    // 17°, so they cross.
                    Spoke(root, $"Spoke {s}a", faceX, a, 0.05f, rim, sweep: 28f);
                    // The 0.01 step outwards keeps the overlapping bars from lying in the same
                    // plane, where their surfaces would flicker.
                    Spoke(root, $"Spoke {s}b", faceX - 0.01f, a, 0.05f, rim, sweep: -28f);
                }
                break;
            case RimStyle.Disc:
                Disc(root, "Face", faceX, RimRadius - 0.02f, 0.03f, rim);
                for (int s = 0; s < d.Spokes; s++)
                {
                    float a = MathF.Tau * s / d.Spokes;
                    // Nothing is cut out: a hole is a thin disc in the tyre's colour. Its inner
                    // side, at faceX − 0.015, meets the outer side of the 0.03 thick face.
                    var hole = Disc(root, $"Hole {s}", faceX - 0.02f, 0.09f, 0.01f, tyre);
                    // Replaces the centred position set by Disc with one on a circle of radius
                    // 0.45; rotation and scale stay as they were. The angle is in radians here,
                    // whereas Spoke takes degrees.
                    hole.transform.localPosition = new Vector3(faceX - 0.02f, MathF.Cos(a) * 0.45f, MathF.Sin(a) * 0.45f);
                }
                break;
            case RimStyle.Blade:
                // The fixed 0.08 makes blades cover more of the face as their number grows: 3 are
                // 0.38 wide each, 6 are 0.23.
                for (int s = 0; s < d.Spokes; s++) Spoke(root, $"Blade {s}", faceX, 360f * s / d.Spokes, 0.9f / d.Spokes + 0.08f, rim);
                break;
        }
        // Its radius of 0.17 covers the inner spoke ends, which start at 0.15.
        Disc(root, "Hub", faceX - 0.03f, 0.17f, 0.06f, paint(d.Hub));
        Disc(root, "Cap", faceX - 0.06f, 0.08f, 0.02f, paint(Darker(d.Hub, 0.7f)));
        return root;
    }

    /// <summary>
    /// Scales the colour channels and leaves alpha alone; nothing is clamped, so k belongs between
    /// 0 and 1.
    /// </summary>
    private static Color Darker(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    /// <summary>A cylinder lying along x (the axle) centred at <paramref name="x"/>.</summary>
    private static GameObject Disc(GameObject parent, string name, float x, float radius, float width, Material m)
    {
        var go = TemplateBuilder.Child(parent, name);
        go.transform.localPosition = new Vector3(x, 0f, 0f);
        // The cylinder's own axis is y, so a quarter turn about z lays it along the axle.
        go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // The cylinder primitive is 2 tall and 1 across, hence half the width but twice the
        // radius: the tyre gets (2, 0.35, 2).
        go.transform.localScale = new Vector3(radius * 2f, width / 2f, radius * 2f);
        var r = go.AddComponent<MeshRenderer>();
        r.shape = PrimitiveType.Cylinder;
        r.sharedMaterial = m;
        return go;
    }

    /// <summary>A flat bar from the hub at one angle about the axle to the rim at another (equal angles: a radial spoke).</summary>
    private static void Spoke(GameObject parent, string name, float x, float degrees, float width, Material m, float sweep = 0f)
    {
        var go = TemplateBuilder.Child(parent, name);
        const float inner = 0.15f, outer = RimRadius - 0.02f;
        // Only the outer end is swept. At 0° with a sweep of 28° the bar runs from (0.15, 0) to
        // about (0.60, 0.32), giving a length of 0.55 and a tilt of 35°.
        float a1 = degrees * (MathF.PI / 180f), a2 = (degrees + sweep) * (MathF.PI / 180f);
        var p1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * inner;
        var p2 = new Vector2(MathF.Cos(a2), MathF.Sin(a2)) * outer;
        var mid = (p1 + p2) / 2f;
        var along = p2 - p1;
        // The 2D points lie in the wheel's plane: their X becomes local y and their Y local z. The
        // rotation about x below relies on this mapping to turn the box's y axis along the bar.
        go.transform.localPosition = new Vector3(x, mid.X, mid.Y);
        go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan2(along.Y, along.X));
        go.transform.localScale = new Vector3(0.05f, along.Length(), width);
        var r = go.AddComponent<MeshRenderer>();
        r.shape = PrimitiveType.Cube;
        r.sharedMaterial = m;
    }
}
