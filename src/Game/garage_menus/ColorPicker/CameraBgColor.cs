using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>A colour holder for the paint picker: the background colour of the camera on its object.</summary>
public class CameraBgColor : Behaviour
{
    public void OnSetColor(Color c)
    {
        if (GetComponent<Camera>() is { } cam) cam.backgroundColor = c;
    }

    public void OnGetColor(ColorPicker picker)
    {
        if (GetComponent<Camera>() is { } cam) picker.NotifyColor(cam.backgroundColor);
    }
}
