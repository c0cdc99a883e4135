namespace Countersteer.Engine;

/// <summary>How a texture fills a GUI rectangle.</summary>
public enum ScaleMode { StretchToFill, ScaleAndCrop, ScaleToFit }
