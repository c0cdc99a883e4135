/*
 * Checks that drawn pictures do not outlive their host, by painting one pixel red in the first
 * host's texture and asking a second host for the same shape, size and radius.
 */
using System.Numerics;

namespace Countersteer.Game.Tests;

public class UiPictureTests
{
    [Fact]
    public void APictureEditedInOneHostIsDrawnAsNewInTheNext()
    {
        var size = new Vector2(40, 20);
        Texture2D first;
        using (var host = GameHost.Create())
        {
            first = UiPicture.SpriteFor(UiPicture.Shape.Rounded, size, 6f, 0f).texture;
            // The middle of the 40×20 picture, far from its rounded corners.
            first.SetPixel(20, 10, new Color(1f, 0f, 0f, 1f));
            first.Apply();
        }
        using (var host = GameHost.Create())
        {
            var again = UiPicture.SpriteFor(UiPicture.Shape.Rounded, size, 6f, 0f).texture;
            Assert.NotSame(first, again);
            Assert.Equal(new Color(1f, 1f, 1f, 1f), again.GetPixel(20, 10));
            // A rounded corner stays see-through.
            Assert.Equal(0f, again.GetPixel(0, 0).a);
        }
    }
}
