namespace Countersteer.Engine;

/// <summary>How fog thickens with distance.</summary>
public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

/// <summary>Lighting and fog of one host's world.</summary>
public sealed class RenderSettingsState
{
    public Color ambientLight = new(0.212f, 0.227f, 0.259f, 1f);
    public float ambientIntensity = 1f;
    public bool fog;
    public Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
    public FogMode fogMode = FogMode.ExponentialSquared;
    public float fogDensity = 0.01f;
    public float fogStartDistance;
    public float fogEndDistance = 300f;
    /// <summary>The light taken as the sun; when none, the backend takes the brightest directional light.</summary>
    public Light? sun;
}

/// <summary>Lighting and fog of the host running on this thread.</summary>
public static class RenderSettings
{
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

/// <summary>Sets the world's lighting and fog when its scene starts (scene data).</summary>
public sealed class RenderEnvironment : Behaviour
{
    public Color ambientLight = new(0.212f, 0.227f, 0.259f, 1f);
    public float ambientIntensity = 1f;
    public bool fog;
    public Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
    public FogMode fogMode = FogMode.ExponentialSquared;
    public float fogDensity = 0.01f;
    public float fogStartDistance;
    public float fogEndDistance = 300f;
    public Light? sun;

    protected override void OnEnable()
    {
        var s = host.Rendering.Settings;
        s.ambientLight = ambientLight;
        s.ambientIntensity = ambientIntensity;
        s.fog = fog;
        s.fogColor = fogColor;
        s.fogMode = fogMode;
        s.fogDensity = fogDensity;
        s.fogStartDistance = fogStartDistance;
        s.fogEndDistance = fogEndDistance;
        s.sun = sun;
    }
}
