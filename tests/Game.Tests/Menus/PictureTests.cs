/*
 * Checks picture drawing at two levels. PictureDrawing.Draw is compared with its own
 * pixel-by-pixel reference, and the host's PictureCache is checked for having pictures under way
 * before their objects are shown. The cache tests register a small scene built with Picture, load
 * it and ask the cache about recipes. Drawing goes on in a worker, so WaitForWorker comes before
 * any check that needs finished work.
 */
using System.Numerics;
using Shape = Countersteer.Game.UiPicture.Shape;

namespace Countersteer.Game.Tests;

/// <summary>The menu's code-drawn pictures: the fast fill of a panel's inside, and pictures drawn ahead for hidden screens and level cells.</summary>
public class PictureTests
{
    /// <summary>
    /// Several cases sit at or past the limits: radius 12 on a 4×4 picture exceeds half its side,
    /// 32 on 64×64 makes a full circle, 0.3 is less than a pixel, and negative and NaN values must
    /// still give what the single-pixel path gives.
    /// </summary>
    [Theory]
    [InlineData(Shape.Rounded, 200, 160, 16f, 3f)]
    [InlineData(Shape.Rounded, 860, 480, 22f, 3f)]
    [InlineData(Shape.Rounded, 4, 4, 12f, 3f)]
    [InlineData(Shape.Rounded, 64, 64, 32f, 3f)]
    [InlineData(Shape.Rounded, 300, 9, 0f, 0f)]
    [InlineData(Shape.Rounded, 120, 80, 0.3f, 0f)]
    [InlineData(Shape.Rounded, 120, 80, -4f, 0f)]
    [InlineData(Shape.Frame, 200, 160, 16f, 4f)]
    [InlineData(Shape.Frame, 90, 90, 6f, 40f)]
    [InlineData(Shape.Frame, 90, 70, 10f, -2f)]
    [InlineData(Shape.Frame, 90, 70, float.NaN, 3f)]
    [InlineData(Shape.Lock, 96, 96, 0f, 0f)]
    public void APictureFilledInsideMatchesOneDrawnPixelByPixel(Shape shape, int w, int h, float radius, float thickness)
    {
        var pixels = PictureDrawing.Draw(shape, w, h, radius, thickness);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            var expected = PictureDrawing.Pixel(shape, x, y, w, h, radius, thickness);
            // Pixels lie row by row: in a picture 200 wide, pixel (5, 2) is at 2 * 200 + 5 = 405.
            Assert.True(expected.Equals(pixels[y * w + x]), $"pixel ({x}, {y}) is {pixels[y * w + x]}, drawn alone {expected}");
        }
    }

    [Fact]
    public void AHiddenPanelsPictureIsMadeAheadAndIsThePictureItShows()
    {
        using var host = MenuHost.Create();
        host.Scenes.Register("Menu", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            Picture("Shown", canvas, 300, 100, 8f);
            Picture("Hidden", canvas, 500, 320, 20f).SetActive(false);
        });
        host.LoadScene("Menu");
        var cache = PictureCache.Of(host);
        // Picture sets just the size and the radius, so the shape and the thickness of 3 must
        // equal UiPicture's defaults; otherwise this recipe would name another picture.
        var hidden = PictureRecipe.For(Shape.Rounded, new Vector2(500, 320), 20f, 3f);
        Assert.True(cache.IsReady(hidden));
        // A size that no panel uses is the counter-check, showing that IsReady does not say yes to
        // everything.
        Assert.False(cache.IsReady(PictureRecipe.For(Shape.Rounded, new Vector2(123, 45), 20f, 3f)));
        // IsReady already holds after the load, but IsMade is checked once the worker is idle and
        // the host has stepped a frame.
        WaitForWorker(cache);
        host.Step();
        Assert.True(cache.IsMade(hidden));

        var panel = host.FindByPath("Canvas/Hidden")!;
        panel.SetActive(true);
        var sprite = panel.GetComponent<Image>()!.sprite!;
        // Asking again with equal values returns the very same sprite, so the panel shows the
        // cached one.
        Assert.Same(sprite, UiPicture.SpriteFor(Shape.Rounded, new Vector2(500, 320), 20f, 3f));
        Assert.Equal(hidden.Key, sprite.texture.name);
        Assert.Equal(PictureDrawing.Draw(Shape.Rounded, 500, 320, 20f, 3f), sprite.texture.RawPixels.ToArray());
    }

    [Fact]
    public void TheLevelCellsPicturesAreDrawnAheadOnceTheirGridsSceneRuns()
    {
        using var host = MenuHost.Create();
        host.Scenes.Register("Menu", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            Picture("Title", canvas, 300, 100, 8f);
            var panel = Picture("Level Grid", canvas, 900, 600, 22f);
            // Switched off before LevelSelection is added, so the component starts out on an
            // inactive object.
            panel.SetActive(false);
            panel.AddComponent<LevelSelection>();
        });
        host.LoadScene("Menu");
        var cache = PictureCache.Of(host);
        var stars = PictureRecipe.For(Shape.StarRow, Vector2.Zero, 0f, 0f);
        var cell = PictureRecipe.For(Shape.Rounded, new Vector2(200, 160), 16f, 3f);
        host.Step();
        Assert.True(cache.IsReady(stars));
        Assert.True(cache.IsReady(cell), string.Join(", ", cache.ReadyKeys));
        WaitForWorker(cache);
    }

    /// <summary>
    /// The limit of 60 seconds turns a stuck worker into a failed test instead of a run that hangs.
    /// </summary>
    private static void WaitForWorker(PictureCache cache) =>
        Assert.True(SpinWait.SpinUntil(() => !cache.Busy, TimeSpan.FromSeconds(60)), "the picture worker never finished");

    private static GameObject Picture(string name, GameObject parent, float w, float h, float radius)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<Image>().rectTransform.sizeDelta = new(w, h);
        go.AddComponent<UiPicture>().radius = radius;
        return go;
    }
}
