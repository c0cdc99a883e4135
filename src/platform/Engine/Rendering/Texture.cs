namespace Countersteer.Engine;

/// <summary>How texels are sampled between their centres.</summary>
public enum FilterMode { Point, Bilinear, Trilinear }

/// <summary>What lies outside the 0–1 texture range.</summary>
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>Something with pixels a backend can upload.</summary>
public abstract class Texture : DataAsset
{
    public abstract int width { get; }
    public abstract int height { get; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>Bumped by <c>Apply</c> and by loading, so a backend uploads again only after a change.</summary>
    public int version { get; protected set; }
}
