namespace Countersteer.AdsSdk;

/// <summary>The advertising SDK's global operations for the host running on this thread.</summary>
public static class AdNetwork
{
    /// <summary>Starts the SDK; the completion gets each adapter's status, on the callback thread. Every call completes once.</summary>
    public static void Initialize(Action<InitStatus> onComplete) => AdsSdkService.Current.Network.Initialize(onComplete);

    /// <summary>On iOS, pause the SDK's own screens while the app is in the background.</summary>
    public static void SetiOSAppPauseOnBackground(bool pause) => AdsSdkService.Current.Network.IosPauseOnBackground = pause;

    public static void SetRequestConfiguration(RequestConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        AdsSdkService.Current.Network.RequestConfiguration = configuration;
    }

    public static RequestConfiguration GetRequestConfiguration() => AdsSdkService.Current.Network.RequestConfiguration;

    /// <summary>The queue whose actions run on the main loop at its next per-frame step.</summary>
    public static NextFrameQueue NextFrame => AdsSdkService.Current.NextFrame;

    /// <summary>Opens the ad inspector; <paramref name="onClosed"/> runs when the player closes it (with an error if it could not open).</summary>
    public static void OpenAdInspector(Action<AdError?> onClosed)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        var sdk = AdsSdkService.Current;
        sdk.Scheduler.After(0, () =>
        {
            InspectorOverlay? overlay = null;
            overlay = new InspectorOverlay(sdk.Network, () =>
            {
                sdk.Overlays.Remove(overlay!);
                sdk.Scheduler.After(0, null, () => onClosed(null));
            });
            sdk.Overlays.Push(overlay);
        }, null);
    }
}
