using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// Tall bright posts standing at the circuit's next checkpoint, so the way on stays readable from a distance,
/// after a spin or when the car faces the wrong way. It follows the circuit's passed list: the next gate is
/// the one after the last passed, or the one a car going back has to pass again.
/// </summary>
public sealed class NextGateMarker : Behaviour
{
    public CheckPointsCircuit? circuit;
    /// <summary>The checkpoint triggers "1".."N" in order.</summary>
    public Transform[] gates = Array.Empty<Transform>();

    private int _shown = -1;

    /// <summary>Index (0-based) of the gate the car has to reach next.</summary>
    public int nextGate => circuit is null || gates.Length == 0 ? 0 : circuit.checkpointsList.Count % gates.Length;

    protected override void LateUpdate()
    {
        if (circuit.Alive() is null || gates.Length == 0) return;
        int next = nextGate;
        if (next == _shown) return;
        _shown = next;
        var gate = gates[next];
        if (gate.Alive() is null) return;
        // The trigger stands half its height above the road; the posts stand on the road.
        transform.SetPositionAndRotation(gate.position - gate.up * (gate.GetComponent<BoxCollider>()?.size.Y * 0.5f ?? 0f), gate.rotation);
    }
}
