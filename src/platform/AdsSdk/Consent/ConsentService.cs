namespace Countersteer.AdsSdk;

/// <summary>The consent SDK's operations for the host running on this thread.</summary>
public static class ConsentService
{
    public static void RequestInfoUpdate(ConsentRequest request, Action<ConsentError?> onDone) =>
        AdsSdkService.Current.Consent.RequestInfoUpdate(request, onDone);

    public static bool IsConsentFormAvailable() => AdsSdkService.Current.Consent.IsFormAvailable;

    public static ConsentStatus Status => AdsSdkService.Current.Consent.Status;
}
