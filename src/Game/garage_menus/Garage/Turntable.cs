using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>The garage's display stand: turns slowly about its own vertical axis.</summary>
public class Turntable : Behaviour
{
    /// <summary>Degrees per second of game time; positive turns clockwise seen from above.</summary>
    public float degreesPerSecond = 10f;

    protected override void Update() => transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f);
}
