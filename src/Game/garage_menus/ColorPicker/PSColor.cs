using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>A colour holder for the paint picker: the "_TintColor" of the material of the renderer on its object.</summary>
public class PSColor : Behaviour
{
    public void OnSetColor(Color c) => GetComponent<Renderer>()?.material.SetColor(Material.TintColor, c);

    public void OnGetColor(ColorPicker picker)
    {
        if (GetComponent<Renderer>() is { } r) picker.NotifyColor(r.material.GetColor(Material.TintColor));
    }
}
