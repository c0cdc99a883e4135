using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>Pictures the drift screens draw, made in code.</summary>
public enum SpriteShape
{
    /// <summary>A five-pointed star.</summary>
    Star,
    /// <summary>Three stars in a row: a horizontal fill of a third shows exactly one.</summary>
    ThreeStars,
    /// <summary>A round dot.</summary>
    Disc,
}

/// <summary>Gives the image on its object a generated white picture (tinted by the image's colour) when it wakes.</summary>
public sealed class GeneratedSprite : Behaviour
{
    public SpriteShape shape = SpriteShape.Star;

    protected override void Awake()
    {
        var image = GetComponent<Image>() ?? throw new InvalidOperationException($"GeneratedSprite on '{name}' needs an Image on its object.");
        image.sprite = Get(shape);
    }

    /// <summary>The picture of a shape, drawn and kept once per host by <see cref="PictureCache"/>.</summary>
    public static Sprite Get(SpriteShape shape) => PictureCache.Of(EngineHost.Current).Get(RecipeFor(shape));

    internal static PictureRecipe RecipeFor(SpriteShape shape) => PictureRecipe.For(shape switch
    {
        SpriteShape.Star => UiPicture.Shape.Star,
        SpriteShape.ThreeStars => UiPicture.Shape.StarRow,
        SpriteShape.Disc => UiPicture.Shape.Disc,
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "GeneratedSprite: no such picture."),
    }, Vector2.Zero, radius: 0f, thickness: 0f);
}
