namespace Countersteer.Engine;

/// <summary>A glow drawn over the screen where its object is seen (headlights, the sun).</summary>
public sealed class LensFlare : Behaviour
{
    public Color color = Color.white;
    public float brightness = 1f;
    /// <summary>How fast the glow fades in and out when its object is hidden or shown.</summary>
    public float fadeSpeed = 3f;

    internal int liveSlot = -1;

    protected override void OnEnable() => host.Rendering.LensFlares.Add(this);

    protected override void OnDisable() => host.Rendering.LensFlares.Remove(this);
}
