namespace Countersteer.AdsSdk;

/// <summary>Tells subscribers when the application goes to the background or comes back, on the callback thread.</summary>
public static class AppStateNotifier
{
    public static event Action<AppState> AppStateChanged
    {
        add => AdsSdkService.Current.AddAppStateHandler(value);
        remove => AdsSdkService.Current.RemoveAppStateHandler(value);
    }
}
