namespace Countersteer.Engine;

/// <summary>The back key (Escape) for scripts with rules of their own, such as a level's pause.</summary>
public static class BackKey
{
    /// <summary>True once per press that no text edit, dialog or screen has taken.</summary>
    public static bool Take() => EngineHost.Current.EventSystem.BackKey.Take();
}
