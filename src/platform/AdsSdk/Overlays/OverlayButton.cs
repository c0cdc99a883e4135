namespace Countersteer.AdsSdk;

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
