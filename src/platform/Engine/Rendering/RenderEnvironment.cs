namespace Countersteer.Engine;

/// <summary>Sets the world's lighting and fog when its scene starts (scene data).</summary>
public sealed class RenderEnvironment : Behaviour
{
    // The defaults are those of a fresh world, so a scene that names only some fields keeps the rest.
    private static readonly RenderSettingsState s_defaults = new();

    public Color ambientLight = s_defaults.ambientLight;
    public float ambientIntensity = s_defaults.ambientIntensity;
    public bool fog = s_defaults.fog;
    public Color fogColor = s_defaults.fogColor;
    public FogMode fogMode = s_defaults.fogMode;
    public float fogDensity = s_defaults.fogDensity;
    public float fogStartDistance = s_defaults.fogStartDistance;
    public float fogEndDistance = s_defaults.fogEndDistance;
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
