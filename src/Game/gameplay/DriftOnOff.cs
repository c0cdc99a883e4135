using Countersteer.Engine;
using Countersteer.Vehicles;

namespace Countersteer.Game;

/// <summary>
/// The drift switch: toggles the vehicle package between its drift and normal handling. The state is the
/// button's colour, green for drift, red for normal.
/// </summary>
public sealed class DriftOnOff : Behaviour
{
    public static readonly Color DriftColor = new(0f, 1f, 0f, 1f);
    public static readonly Color NormalColor = new(1f, 0f, 0f, 1f);

    private static readonly HostKey<DriftOnOff> s_instance = new();

    public Image? buttonCollor;

    /// <summary>The scene's switch, set at its first frame.</summary>
    public static DriftOnOff instance
    {
        get => s_instance.Value.Alive()!;
        private set => s_instance.Value = value;
    }

    protected override void Start()
    {
        VehiclePhysics.SelectBehaviorPreset(BehaviorPreset.Drift);
        Button().color = DriftColor;
        instance = this;
    }

    public void ChangeBehavior()
    {
        var image = Button();
        if (IsGreen(image.color))
        {
            VehiclePhysics.SelectBehaviorPreset(BehaviorPreset.Normal);
            image.color = NormalColor;
        }
        else
        {
            VehiclePhysics.SelectBehaviorPreset(BehaviorPreset.Drift);
            image.color = DriftColor;
        }
    }

    /// <summary>Toggles the scene's switch.</summary>
    public static void ChangeStatic() => instance.ChangeBehavior();

    private static bool IsGreen(Color c)
    {
        float dr = c.r - DriftColor.r, dg = c.g - DriftColor.g, db = c.b - DriftColor.b, da = c.a - DriftColor.a;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }

    private Image Button() => Required(buttonCollor);
}
