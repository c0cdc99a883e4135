using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>The picker demo's wiring: each picker talks to its own colour holder instead of the player's car.</summary>
public class ColorPickerDemo : Behaviour
{
    public ColorPicker?[] pickers = Array.Empty<ColorPicker?>();
    public GameObject?[] receivers = Array.Empty<GameObject?>();

    protected override void Start()
    {
        for (int i = 0; i < pickers.Length && i < receivers.Length; i++)
        {
            if (pickers[i].Alive() is not { } picker || receivers[i].Alive() is not { } holder) continue;
            picker.receiver = holder;
            holder.SendMessage(picker.colorGetFunctionName, picker);
        }
    }
}
