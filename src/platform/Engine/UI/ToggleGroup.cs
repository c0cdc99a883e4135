/*
 * Enabled toggles register here; Toggle.Set consults AnyOtherOn before switching off and calls
 * TurnedOn after switching on.
 */
namespace Countersteer.Engine;

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Behaviour
{
    /// <summary>True lets the last toggle be switched off too.</summary>
    public bool allowSwitchOff;

    [NonSerialized] private readonly List<Toggle> _toggles = new();

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles)
            if (t.isOn) return true;
        return false;
    }

    public void SetAllTogglesOff()
    {
        // Toggle.Set can refuse to switch off the last toggle while this is false.
        bool keep = allowSwitchOff;
        allowSwitchOff = true;
        foreach (var t in _toggles.ToArray()) t.isOn = false;
        allowSwitchOff = keep;
    }

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool AnyOtherOn(Toggle except)
    {
        foreach (var t in _toggles)
            if (!ReferenceEquals(t, except) && t.isOn) return true;
        return false;
    }

    internal void TurnedOn(Toggle on)
    {
        // A registered caller is already on, so AnyOtherOn finds it and the others may go off. The
        // copy lets change handlers alter the list mid-loop.
        foreach (var t in _toggles.ToArray())
            if (!ReferenceEquals(t, on) && t.isOn) t.Set(false, true);
    }
}
