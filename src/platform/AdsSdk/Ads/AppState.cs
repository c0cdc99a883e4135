namespace Countersteer.AdsSdk;

/// <summary>The application's state as the notifier reports it.</summary>
public enum AppState { Foreground, Background }
