using System.Numerics;
using Countersteer.Engine;
using Shape = Countersteer.Game.UiPicture.Shape;

namespace Countersteer.Game;

/// <summary>One picture of <see cref="UiPicture"/>: its shape and pixel size, and for panels and frames the corners and line.</summary>
internal readonly record struct PictureSpec(Shape Shape, int Width, int Height, float Radius, float Thickness)
{
    private const int IconSize = 96;
    private const int MaxPanelSide = 1024;

    /// <summary>Panels and frames are drawn at <paramref name="size"/> (canvas units); icons at a fixed size.</summary>
    public static PictureSpec For(Shape shape, Vector2 size, float radius, float thickness)
    {
        switch (shape)
        {
            case Shape.Rounded or Shape.Frame:
                return new(shape, Math.Clamp((int)MathF.Round(size.X), 4, MaxPanelSide), Math.Clamp((int)MathF.Round(size.Y), 4, MaxPanelSide), radius, thickness);
            case Shape.StarRow: return new(shape, IconSize * 3, IconSize, radius, thickness);
            case Shape.Peaks: return new(shape, IconSize * 4, IconSize, radius, thickness);
            default: return new(shape, IconSize, IconSize, radius, thickness);
        }
    }

    /// <summary>The cache key and texture name. Only panels and frames depend on the radius and line width.</summary>
    public string Key => Shape is Shape.Rounded or Shape.Frame
        ? $"{Shape} {Width}x{Height} r{Radius} t{Thickness}"
        : $"{Shape} {Width}x{Height}";

    public Color32[] Draw() => PictureDrawing.Draw(Shape, Width, Height, Radius, Thickness);
}
