using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// Puts a copy of a car template under its object for display: only the car's renderers and lights are
/// kept, so it is not driven, simulated or heard, and it registers as no one's car.
/// </summary>
public class ShowroomCar : Behaviour
{
    /// <summary>The car template's resource name.</summary>
    public string carTemplate = "E30 Garaj";

    /// <summary>The displayed copy.</summary>
    public GameObject? car;

    protected override void Awake()
    {
        var template = Resources.Load<GameObject>(carTemplate)
            ?? throw new InvalidOperationException($"ShowroomCar on '{name}': there is no car template resource \"{carTemplate}\".");
        // Copied under an inactive holder, so the car's own components never wake before they are removed.
        var holder = new GameObject("Display");
        holder.SetActive(false);
        holder.transform.SetParent(transform, false);
        car = Instantiate(template, holder.transform);
        car.name = template.name;
        foreach (var b in car.GetComponentsInChildren<Behaviour>(includeInactive: true))
            if (b is not Renderer and not Light) DestroyImmediate(b);
        holder.SetActive(true);
    }
}
