namespace Countersteer.AdsSdk;

/// <summary>The consent form: a short text and the buttons "Consent" and "Do not consent".</summary>
public sealed class ConsentFormOverlay : AdOverlay
{
    public const string Title = "Your privacy";
    public const string Text =
        "Countersteer and its advertising partners would like to use data from this device to show advertisements " +
        "that suit you. You can change your mind later in the settings.";

    private readonly ConsentCore _core;
    private readonly Action<ConsentError?> _onDismissed;

    internal ConsentFormOverlay(ConsentCore core, Action<ConsentError?> onDismissed)
    {
        _core = core;
        _onDismissed = onDismissed;
        AddButton("consent", "Consent");
        AddButton("do_not_consent", "Do not consent");
    }

    internal override void Arrange(float width, float height)
    {
        Buttons[0].Rect = OverlayLayout.ConsentButton(width, height, 0);
        Buttons[1].Rect = OverlayLayout.ConsentButton(width, height, 1);
    }

    internal override void OnPressed(OverlayButton button) => _core.Answer(this, button.Id == "consent", _onDismissed);

    /// <summary>The player backs out of the form without answering (the back key).</summary>
    internal void Dismiss() => _core.Dismiss(this, _onDismissed);
}
