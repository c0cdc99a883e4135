using Countersteer.Engine;
using Countersteer.Vehicles;

namespace Countersteer.Game;

/// <summary>
/// A car's colour holder: paints the body with the colour saved for "car_selected_index" at creation, tells the
/// paint picker that colour ("OnGetColor") and takes the previewed one ("OnSetColor").
/// </summary>
public class ObjectColor : Behaviour
{
    /// <summary>The body material; the car's own paint when not set.</summary>
    public Material? material;

    protected override void Awake()
    {
        material ??= GetComponent<Vehicle>()?.paint;
        material?.SetColor(Material.BaseColor, CarProfile.Colour(SavedKey));
    }

    public void OnSetColor(Color c) => material?.SetColor(Material.BaseColor, c);

    public void OnGetColor(ColorPicker picker)
    {
        if (material is null) return;
        picker.NotifyColor(CarProfile.Colour(SavedKey));
    }

    private static string SavedKey => CarPrefKey.Of(CarPrefKey.CarColor, ProfileStore.GetInt(PlayerProfile.CarSelectedIndex));
}
