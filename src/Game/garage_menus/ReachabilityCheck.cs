using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>Reports whether the network is on when enabled and then every few seconds of real time.</summary>
public sealed class ReachabilityCheck : Behaviour
{
    public GameEvent<bool> onChecked = new();
    public float interval = 3f;

    private float _next;

    protected override void OnEnable() => _next = 0f;

    protected override void Update()
    {
        if (Time.realtimeSinceStartup < _next) return;
        _next = Time.realtimeSinceStartup + interval;
        onChecked.Invoke(Application.internetReachability != NetworkReachability.NotReachable);
    }
}
