namespace Countersteer.Engine;

/// <summary>Resume at the end of the frame, after the GUI pass.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
