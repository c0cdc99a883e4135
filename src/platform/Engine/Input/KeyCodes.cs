namespace Countersteer.Engine;

/// <summary>Bounds of the key table.</summary>
internal static class KeyCodes
{
    /// <summary>One past the highest key code; sizes the per-key state arrays.</summary>
    public const int Count = 326;

    public static bool IsMouse(KeyCode k) => k is >= KeyCode.Mouse0 and <= KeyCode.Mouse2;

    /// <summary>Every defined key (not the mouse buttons), for any-key tests without reflection per frame.</summary>
    public static readonly KeyCode[] Keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && !IsMouse(k)).ToArray();
}
