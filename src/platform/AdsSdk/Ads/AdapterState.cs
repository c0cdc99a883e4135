namespace Countersteer.AdsSdk;

/// <summary>An adapter's state after initialisation.</summary>
public enum AdapterState { NotReady = 0, Ready = 1 }
