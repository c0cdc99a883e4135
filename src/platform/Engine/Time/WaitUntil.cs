/*
 * Turns a condition into a wait that ends at the first poll where it returns true.
 */
namespace Countersteer.Engine;

/// <summary>Wait until the condition holds.</summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition;
    public override bool keepWaiting => !_condition();
}
