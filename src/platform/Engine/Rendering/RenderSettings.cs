/*
 * Passes each read and write through to the settings object of the current host's render world and
 * stores nothing itself, so values set under one host do not show under another.
 */
namespace Countersteer.Engine;

/// <summary>Lighting and fog of the host running on this thread.</summary>
public static class RenderSettings
{
    /// <summary>
    /// Looked up again on each access rather than cached, so the properties follow
    /// EngineHost.Current when it changes.
    /// </summary>
    private static RenderSettingsState S => EngineHost.Current.Rendering.Settings;

    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
    public static float ambientIntensity { get => S.ambientIntensity; set => S.ambientIntensity = value; }
    public static bool fog { get => S.fog; set => S.fog = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static FogMode fogMode { get => S.fogMode; set => S.fogMode = value; }
    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = value; }
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }
    public static Light? sun { get => S.sun; set => S.sun = value; }
}
