using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>Loader demo: loads "BigScene" through each loading scene.</summary>
public class Example : Behaviour
{
    public void Loadlevel() => QVLoadScreen.Instance.LoadLevel("BigScene", false, "LoadScreen");

    public void Loadlevel2() => QVLoadScreen.Instance.LoadLevel("BigScene", true, "LoadScreenPressToContinue");
}
