using System.Globalization;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>A checkpoint trigger of a circuit, named with its number ("1" is the start and finish line).</summary>
public sealed class CheckpointRace : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var circuit = transform.parent?.GetComponent<CheckPointsCircuit>()
            ?? throw new InvalidOperationException($"Checkpoint '{name}' has no CheckPointsCircuit on its parent.");
        circuit.UpdateList(int.Parse(name, NumberStyles.Integer, CultureInfo.InvariantCulture));
    }
}
