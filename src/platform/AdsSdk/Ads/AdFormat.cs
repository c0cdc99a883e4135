namespace Countersteer.AdsSdk;

/// <summary>The advertising formats the network serves.</summary>
public enum AdFormat { Interstitial, Rewarded, AppOpen, Banner, Native }
