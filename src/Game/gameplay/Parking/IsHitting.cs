using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// A parking obstacle: the first touch of the car's "Colider" costs a life and turns the obstacle into a
/// solid red block, so later touches meet a solid box.
/// </summary>
public sealed class IsHitting : Behaviour
{
    public const string CarColliderName = "Colider";

    public static readonly Color HitColor = new(1f, 0f, 0f, 1f);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.name != CarColliderName) return;
        var canvas = GameObject.Find(EndLevelScript.CanvasName)
            ?? throw new InvalidOperationException($"IsHitting on '{gameObject.path}': no active \"{EndLevelScript.CanvasName}\" to report the hit to.");
        var level = canvas.GetComponent<EndLevelScript>()
            ?? throw new InvalidOperationException($"IsHitting on '{gameObject.path}': \"{EndLevelScript.CanvasName}\" has no EndLevelScript.");
        level.WallHit();
        if (GetComponent<Renderer>() is not { } renderer) return;
        renderer.material.color = HitColor;
        var box = GetComponent<BoxCollider>()
            ?? throw new InvalidOperationException($"IsHitting on '{gameObject.path}': the obstacle has no BoxCollider to make solid.");
        box.isTrigger = false;
    }
}
