using Countersteer.Online;

namespace Countersteer.Game;

/// <summary>The drift pause menu's home button: leaves the online service, then goes to the menu.</summary>
public sealed class PauseMenuDrift : Countersteer.Engine.Behaviour
{
    public void GoHome()
    {
        if (OnlineClient.IsConnectedAndReady) OnlineClient.Disconnect();
        SceneChange.Load(SceneChange.Garage);
    }
}
