/*
 * Forwards static preference calls to the current engine host's profile and keeps no state of its
 * own, so callers need no host reference.
 */
namespace Countersteer.Engine;

/// <summary>The player's preference store of the host running on this thread.</summary>
public static class ProfileStore
{
    /// <summary>
    /// Looked up on every call, never cached, so a change of current host takes effect at the next
    /// call.
    /// </summary>
    private static ProfileFile S => EngineHost.Current.Profile;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static bool HasKey(string key) => S.HasKey(key);
    /// <summary>
    /// Setters pass the profile's result back unchanged; DeleteKey returns nothing.
    /// </summary>
    public static ProfileWriteResult SetInt(string key, int value) => S.SetInt(key, value);
    public static ProfileWriteResult SetFloat(string key, float value) => S.SetFloat(key, value);
    public static ProfileWriteResult SetString(string key, string value) => S.SetString(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
}
