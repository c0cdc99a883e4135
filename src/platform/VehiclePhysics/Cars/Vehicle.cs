using Countersteer.Engine;

namespace Countersteer.Vehicles;

/// <summary>
/// A car of the package as the customisation calls see it: its wheels (front left, front right, rear
/// left, rear right, then any further rear wheels) and its visuals. The drivable car is
/// <see cref="CarController"/>; other kinds of car (traffic, highway) derive from this too.
/// </summary>
public abstract class Vehicle : Behaviour
{
    /// <summary>Front left, front right, rear left, rear right, then further rear wheels.</summary>
    public WheelCollider[] wheels = Array.Empty<WheelCollider>();
    /// <summary>The paint: the material whose "_BaseColor" is the body colour.</summary>
    public Material? bodyMaterial;

    private Material? _paint;

    /// <summary>
    /// The car's own paint: a copy of <see cref="bodyMaterial"/> made on first use and put on every renderer of
    /// the car that drew the shared one, so two cars of one template can wear different colours.
    /// </summary>
    public Material? paint
    {
        get
        {
            if (_paint is not null || bodyMaterial is null) return _paint ?? bodyMaterial;
            var shared = bodyMaterial;
            _paint = new Material(shared) { name = shared.name + " (" + gameObject.name + ")" };
            foreach (var r in GetComponentsInChildren<Renderer>(includeInactive: true))
                if (ReferenceEquals(r.sharedMaterial, shared)) r.sharedMaterial = _paint;
            bodyMaterial = _paint;
            return _paint;
        }
    }

    /// <summary>
    /// A copy of a shared material for this car alone (its lamps), put on every renderer of the car that drew the
    /// shared one; null stays null.
    /// </summary>
    public Material? OwnCopyOf(Material? shared)
    {
        if (shared is null) return null;
        var own = new Material(shared) { name = shared.name + " (" + gameObject.name + ")" };
        foreach (var r in GetComponentsInChildren<Renderer>(includeInactive: true))
            if (ReferenceEquals(r.sharedMaterial, shared)) r.sharedMaterial = own;
        return own;
    }

    /// <summary>Wheels 0 and 1 are the front axle.</summary>
    public static bool IsFrontIndex(int index) => index < 2;

    public WheelCollider? wheelFL => wheels.Length > 0 ? wheels[0] : null;
    public WheelCollider? wheelFR => wheels.Length > 1 ? wheels[1] : null;
    public WheelCollider? wheelRL => wheels.Length > 2 ? wheels[2] : null;
    public WheelCollider? wheelRR => wheels.Length > 3 ? wheels[3] : null;
}
