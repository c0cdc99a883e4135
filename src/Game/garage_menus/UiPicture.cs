using System.Numerics;
using System.Runtime.CompilerServices;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// Gives its Image a picture drawn in code, white with soft edges so the Image's colour tints it: rounded
/// panels and frames at the element's own size, and the menu's icons (star, row of three stars, lock, coin,
/// gear, mountain peaks, a no-entry sign, a dot). The drift screens' <see cref="GeneratedSprite"/> draws here too. Pictures are made once per host and shape,
/// those of the screens not shown yet drawn ahead by <see cref="PictureCache"/>.
/// </summary>
public class UiPicture : Behaviour
{
    /// <summary>What the picture shows.</summary>
    public enum Shape { Rounded, Frame, Star, StarRow, Lock, Coin, Gear, Peaks, Prohibited, Disc }

    public Shape shape = Shape.Rounded;
    /// <summary>Corner radius of rounded panels and frames, canvas units.</summary>
    public float radius = 12f;
    /// <summary>Line width of a frame, canvas units.</summary>
    public float thickness = 3f;

    protected override void Awake()
    {
        var image = Picture() ?? throw new InvalidOperationException($"UiPicture on '{name}': the object has no Image.");
        image.sprite = SpriteFor(shape, image.rectTransform.rect.size, radius, thickness);
    }

    /// <summary>The picture for a shape; panels and frames are drawn at <paramref name="size"/> (canvas units).</summary>
    public static Sprite SpriteFor(Shape shape, Vector2 size, float radius, float thickness) =>
        PictureCache.Of(EngineHost.Current).Get(PictureRecipe.For(shape, size, radius, thickness));

    /// <summary>What this picture will be when it wakes where it is, for drawing it ahead; null without an Image.</summary>
    internal PictureRecipe? Recipe() => Picture() is { } image ? RecipeAt(image.rectTransform.rect.size) : null;

    /// <summary>What this picture will be at a size of its element (canvas units).</summary>
    internal PictureRecipe RecipeAt(System.Numerics.Vector2 size) => PictureRecipe.For(shape, size, radius, thickness);

    private Image? Picture() => GetComponent<Image>();
}
