namespace Countersteer.AdsSdk;

/// <summary>
/// A screen the SDK puts over the game: a full-screen advertisement, the ad inspector or the consent form.
/// Its timers run in real time; it lives outside the scenes, so a scene load under it leaves it in place.
/// </summary>
public abstract class AdOverlay
{
    private readonly List<OverlayButton> _buttons = new();

    /// <summary>Seconds of real time the overlay has been on screen.</summary>
    public double ShownSeconds { get; private set; }

    public IReadOnlyList<OverlayButton> Buttons => _buttons;

    /// <summary>Set once the overlay has left the screen.</summary>
    public bool IsClosed { get; internal set; }

    public OverlayButton? Button(string id)
    {
        foreach (var b in _buttons)
            if (b.Id == id) return b;
        return null;
    }

    private protected OverlayButton AddButton(string id, string label)
    {
        var b = new OverlayButton(id, label);
        _buttons.Add(b);
        return b;
    }

    internal void Advance(double seconds)
    {
        ShownSeconds += seconds;
        OnTimeChanged();
    }

    /// <summary>Timers moved on: update labels, raise what is due.</summary>
    private protected virtual void OnTimeChanged() { }

    /// <summary>Places the buttons for a screen of that size.</summary>
    internal abstract void Arrange(float width, float height);

    /// <summary>A press on an enabled button.</summary>
    internal abstract void OnPressed(OverlayButton button);

    /// <summary>A press as the player makes it: ignored when the button is disabled or the overlay gone.</summary>
    public bool Press(string buttonId)
    {
        var b = Button(buttonId);
        if (b is null || !b.Enabled || IsClosed) return false;
        OnPressed(b);
        return true;
    }
}
