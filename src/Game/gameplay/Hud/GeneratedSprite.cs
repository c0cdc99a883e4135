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

    private static readonly HostKey<Dictionary<SpriteShape, Sprite>> s_cache = new();

    protected override void Awake()
    {
        var image = GetComponent<Image>() ?? throw new InvalidOperationException($"GeneratedSprite on '{name}' needs an Image on its object.");
        image.sprite = Get(shape);
    }

    /// <summary>The picture of a shape, made once per host.</summary>
    public static Sprite Get(SpriteShape shape)
    {
        var cache = s_cache.Value ??= new Dictionary<SpriteShape, Sprite>();
        if (!cache.TryGetValue(shape, out var sprite)) cache[shape] = sprite = Sprite.Create(Draw(shape));
        return sprite;
    }

    private const int Cell = 96;
    private const int Samples = 4;

    private static Texture2D Draw(SpriteShape shape)
    {
        int cells = shape == SpriteShape.ThreeStars ? 3 : 1;
        var texture = new Texture2D(Cell * cells, Cell) { name = shape.ToString(), wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < Cell; y++)
        {
            for (int x = 0; x < Cell * cells; x++)
            {
                // Coverage from a few samples per pixel keeps the edges smooth.
                int inside = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2(((x % Cell) + (sx + 0.5f) / Samples) / Cell * 2f - 1f, (y + (sy + 0.5f) / Samples) / Cell * 2f - 1f);
                        if (shape == SpriteShape.Disc ? p.LengthSquared() <= 0.92f * 0.92f : InStar(p)) inside++;
                    }
                float a = inside / (float)(Samples * Samples);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }
        return texture;
    }

    /// <summary>Inside a star with its top point up, in a square of −1..1.</summary>
    private static bool InStar(Vector2 p)
    {
        const float outer = 0.95f, inner = 0.42f;
        p.Y += 0.06f;
        float angle = MathF.Atan2(p.X, p.Y);
        float sector = MathF.Tau / 10f;
        float a = ((angle % (2f * sector)) + 2f * sector) % (2f * sector);
        // Distance to the edge between an outer tip (a = 0) and an inner corner (a = sector).
        var tip = new Vector2(0f, outer);
        var corner = new Vector2(MathF.Sin(sector), MathF.Cos(sector)) * inner;
        float r = p.Length();
        var q = new Vector2(MathF.Sin(a <= sector ? a : 2f * sector - a), MathF.Cos(a <= sector ? a : 2f * sector - a)) * r;
        float cross = (corner.X - tip.X) * (q.Y - tip.Y) - (corner.Y - tip.Y) * (q.X - tip.X);
        return cross <= 0f;
    }
}
