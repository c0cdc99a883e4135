namespace Countersteer.Engine;

/// <summary>Helpers that make the "alive" meaning of engine references usable with C#'s null operators.</summary>
public static class EngineObjectExtensions
{
    /// <summary>The object when alive, else null: <c>a.Alive() ?? b</c> never hands back a destroyed <c>a</c>.</summary>
    public static T? Alive<T>(this T? o) where T : EngineObject => o is not null && !o.destroyed ? o : null;
}
