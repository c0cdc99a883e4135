using Countersteer.Engine;

namespace Countersteer.App;

/// <summary>"DesktopTest": a small lit scene with a canvas, for checking the window's drawing by eye and in the smoke test.</summary>
public static class DesktopTestScene
{
    public const string Name = "DesktopTest";

    public static void Register(EngineHost host) => host.Scenes.Register(Name, Build);

    private static void Build(EngineHost host)
    {
        _ = new GameObject("Ground");
    }
}
