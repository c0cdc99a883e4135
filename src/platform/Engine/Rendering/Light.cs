namespace Countersteer.Engine;

/// <summary>How a light spreads.</summary>
public enum LightType { Spot = 0, Directional = 1, Point = 2 }

/// <summary>Whether a light casts shadows (a hint for the backend).</summary>
public enum LightShadows { None, Hard, Soft }

/// <summary>A light source. Directional lights shine along the object's forward; point and spot lights reach <see cref="range"/>.</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Point;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    /// <summary>Full cone angle of a spot light, in degrees.</summary>
    public float spotAngle = 30f;
    public LightShadows shadows = LightShadows.None;

    internal int liveSlot = -1;

    protected override void OnEnable() => host.Rendering.Lights.Add(this);

    protected override void OnDisable() => host.Rendering.Lights.Remove(this);
}
