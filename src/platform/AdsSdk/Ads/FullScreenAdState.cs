namespace Countersteer.AdsSdk;

/// <summary>Where a full-screen advertisement is in its life.</summary>
public enum FullScreenAdState { Ready, ShowRequested, Showing, Dismissed, Destroyed }
