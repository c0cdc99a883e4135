using Countersteer.AdsSdk;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// Asks the consent SDK at its start whether consent is needed and shows the consent form for as long as it
/// is still required. Its completions run in the consent SDK's context; they only log and call the SDK again.
/// </summary>
public sealed class ConsentManager : Behaviour
{
    private ConsentForm? _consentForm;

    protected override void Start()
    {
        var request = new ConsentRequest
        {
            TagForUnderAgeOfConsent = false,
            DebugSettings = new ConsentDebugSettings(),
        };
        ConsentService.RequestInfoUpdate(request, OnConsentInfoUpdated);
    }

    public void OnConsentInfoUpdated(ConsentError? error)
    {
        if (error != null)
        {
            Debug.LogError(error);
            return;
        }
        if (ConsentService.IsConsentFormAvailable()) LoadConsentForm();
    }

    public void LoadConsentForm() => ConsentForm.Load(OnLoadConsentForm);

    public void OnLoadConsentForm(ConsentForm? form, ConsentError? error)
    {
        if (error != null)
        {
            Debug.LogError(error);
            return;
        }
        _consentForm = form;
        if (ConsentService.Status == ConsentStatus.Required) _consentForm?.Show(OnShowForm);
    }

    public void OnShowForm(ConsentError? error)
    {
        if (error != null)
        {
            Debug.LogError(error);
            return;
        }
        LoadConsentForm();
    }

    internal ConsentForm? LoadedForm => _consentForm;
}
