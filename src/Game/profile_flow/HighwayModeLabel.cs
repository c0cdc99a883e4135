using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>Shows the highway mode stored in the profile, so the menu's mode buttons show what they chose.</summary>
public class HighwayModeLabel : Behaviour
{
    public Text? label;

    private static readonly string[] s_names = { "ONE-WAY", "TWO-WAY", "TIME ATTACK", "BOMB" };
    private int _shown = int.MinValue;

    protected override void Update()
    {
        int mode = ProfileStore.GetInt(PlayerProfile.SelectedModeIndex);
        if (mode == _shown || label.Alive() is not { } text) return;
        _shown = mode;
        text.text = "MODE: " + ((uint)mode < (uint)s_names.Length ? s_names[mode] : "ONE-WAY");
    }
}
