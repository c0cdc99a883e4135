namespace Countersteer.AdsSdk;

/// <summary>A rectangle in screen pixels, origin top-left, y down.</summary>
public readonly record struct OverlayRect(float X, float Y, float Width, float Height)
{
    public bool Contains(float x, float y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
    public float CenterX => X + Width / 2;
    public float CenterY => Y + Height / 2;
}

/// <summary>A button of an overlay: what it says, whether it takes a press now, and where it is.</summary>
public sealed class OverlayButton
{
    internal OverlayButton(string id, string label)
    {
        Id = id;
        Label = label;
    }

    /// <summary>Stable name tests and the input layer press it by ("close", "consent", "do_not_consent").</summary>
    public string Id { get; }
    public string Label { get; internal set; }
    public bool Enabled { get; internal set; } = true;
    public OverlayRect Rect { get; internal set; }
}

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
