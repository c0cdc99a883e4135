using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>A camera that glides toward one of several fixed views, after all frame updates.</summary>
public class CameraController : Behaviour
{
    public Transform?[] views = Array.Empty<Transform?>();
    /// <summary>Share of the way covered per second.</summary>
    public float transitionSpeed;
    public Transform? currentView;

    protected override void Start() => currentView = views[0];

    public void change_view(int id) => currentView = views[id];

    protected override void LateUpdate()
    {
        if (currentView.Alive() is not { } view) return;
        float t = Mathf.Clamp01(Time.deltaTime * transitionSpeed);
        transform.position += (view.position - transform.position) * t;
        var from = transform.eulerAngles;
        var to = view.eulerAngles;
        transform.eulerAngles = new Vector3(from.X + Shorter(to.X - from.X) * t, from.Y + Shorter(to.Y - from.Y) * t, from.Z + Shorter(to.Z - from.Z) * t);
    }

    /// <summary>An angle difference wrapped into 0–360, then the shorter way (above 180 becomes negative).</summary>
    private static float Shorter(float d)
    {
        d %= 360f;
        if (d < 0f) d += 360f;
        return d > 180f ? d - 360f : d;
    }
}
