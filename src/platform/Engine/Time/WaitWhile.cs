/*
 * Turns a condition into a wait that ends at the first poll where it returns false.
 */
namespace Countersteer.Engine;

/// <summary>Wait while the condition holds.</summary>
public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) => _condition = condition;
    public override bool keepWaiting => _condition();
}
