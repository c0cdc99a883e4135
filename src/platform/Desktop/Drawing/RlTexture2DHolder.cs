using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Countersteer.Desktop;

/// <summary>A texture made by the backend itself (the lens-flare glow).</summary>
internal sealed class RlTexture2DHolder : IDisposable
{
    private RlTexture2DHolder(Raylib_cs.Texture2D texture) => Texture = texture;

    public Raylib_cs.Texture2D Texture { get; }

    /// <summary>A soft round glow, white in the middle and clear at the rim.</summary>
    public static RlTexture2DHolder Glow(int size)
    {
        var image = RL.GenImageGradientRadial(size, size, 0f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        var texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new RlTexture2DHolder(texture);
    }

    public void Dispose() => RL.UnloadTexture(Texture);
}
