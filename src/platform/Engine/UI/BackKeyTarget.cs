namespace Countersteer.Engine;

/// <summary>
/// Put on a screen, panel or popup: while it shows and is the most recently shown one, the back key presses
/// <see cref="button"/> (its close or back button), the same as a click would.
/// </summary>
public sealed class BackKeyTarget : Behaviour
{
    public Button? button;

    protected override void OnEnable() => host.EventSystem.BackKey.Push(this);

    protected override void OnDisable() => host.EventSystem.BackKey.Remove(this);

    /// <summary>Presses the button when it can be pressed; true when it was.</summary>
    internal bool Press()
    {
        var b = button.Alive();
        if (b is null || !b.isActiveAndEnabled || !b.IsInteractable()) return false;
        b.onClick.Invoke();
        return true;
    }
}
