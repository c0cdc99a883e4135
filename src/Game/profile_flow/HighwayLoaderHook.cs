using Countersteer.Engine;
using Countersteer.Vehicles.Highway;

namespace Countersteer.Game;

/// <summary>
/// Lends the highway game the game's loader, so its pause menu goes back to the menu through the loading
/// scene and the advertisement break, and the game's money path, so a run's payout saturates as every other
/// payout does. Each highway scene carries one.
/// </summary>
public class HighwayLoaderHook : Behaviour
{
    protected override void Awake()
    {
        HighwayHooks.sceneLoader = SceneChange.Load;
        HighwayHooks.moneyAdder = static amount => PlayerMoney.Add(amount);
    }
}
