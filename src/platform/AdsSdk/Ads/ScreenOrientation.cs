namespace Countersteer.AdsSdk;

/// <summary>Screen orientation an app-open advertisement is laid out for.</summary>
public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight }
