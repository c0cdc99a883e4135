namespace Countersteer.Engine;

/// <summary>How fog thickens with distance.</summary>
public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

/// <summary>Lighting and fog of one host's world; a new one holds the defaults.</summary>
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
