using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>Each time it is enabled gives its car the saved camber and suspension of "car_selected_index".</summary>
public class SuspensionKVO : Behaviour
{
    protected override void OnEnable() =>
        CarSetup.ApplyCamberAndSuspension(CarSetup.FindAnyCar(gameObject), ProfileStore.GetInt(PlayerProfile.CarSelectedIndex));
}
