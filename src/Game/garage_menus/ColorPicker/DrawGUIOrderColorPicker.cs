using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>Draws several paint pickers in a fixed order: the lowest <see cref="ColorPicker.drawOrder"/> last, over the others.</summary>
public class DrawGUIOrderColorPicker : Behaviour
{
    /// <summary>True: take every picker of the loaded scenes at the first frame.</summary>
    public bool loadFromScene;
    public ColorPicker?[] colorPicker = Array.Empty<ColorPicker?>();
    public List<ColorPicker> mColorPickerList = new();

    protected override void Start()
    {
        if (loadFromScene) colorPicker = FindObjectsOfType<ColorPicker>();
        mColorPickerList = colorPicker.Where(p => p is not null).Select(p => p!).OrderBy(p => p.drawOrder).Reverse().ToList();
        colorPicker = mColorPickerList.ToArray<ColorPicker?>();
        foreach (var picker in mColorPickerList) picker.useExternalDrawer = true;
    }

    protected override void OnGUI()
    {
        foreach (var picker in mColorPickerList)
            if (picker.Alive() is { isActiveAndEnabled: true } p) p.DrawPicker();
    }
}
