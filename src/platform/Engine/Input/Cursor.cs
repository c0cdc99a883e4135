namespace Countersteer.Engine;

/// <summary>How the pointer is held by the window.</summary>
public enum CursorLockMode { None, Locked, Confined }

/// <summary>The pointer's visibility and lock, applied by the backend.</summary>
public static class Cursor
{
    public static bool visible
    {
        get => EngineHost.Current.InputState.cursorVisible;
        set => EngineHost.Current.InputState.cursorVisible = value;
    }

    public static CursorLockMode lockState
    {
        get => EngineHost.Current.InputState.cursorLockState;
        set => EngineHost.Current.InputState.cursorLockState = value;
    }
}
