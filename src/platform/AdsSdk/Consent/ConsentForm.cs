namespace Countersteer.AdsSdk;

/// <summary>A loaded consent form; it can be shown once.</summary>
public sealed class ConsentForm
{
    private readonly ConsentCore _core;
    internal bool used;

    internal ConsentForm(ConsentCore core) => _core = core;

    /// <summary>Loads a form; the completion gets the form or an error, on the callback thread.</summary>
    public static void Load(Action<ConsentForm?, ConsentError?> onLoaded) => AdsSdkService.Current.Consent.LoadForm(onLoaded);

    /// <summary>Shows the form; the completion runs when the player has answered (no error) or when it cannot be shown.</summary>
    public void Show(Action<ConsentError?> onDismissed) => _core.Show(this, onDismissed);
}
