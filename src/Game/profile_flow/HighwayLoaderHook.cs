using Countersteer.Engine;
using Countersteer.Vehicles.Highway;

namespace Countersteer.Game;

/// <summary>
/// Lends the highway game the game's loader, so its pause menu goes back to the menu through the loading
/// scene and the advertisement break. Each highway scene carries one.
/// </summary>
public class HighwayLoaderHook : Behaviour
{
    protected override void Awake() => HighwayHooks.sceneLoader = SceneChange.Load;
}
