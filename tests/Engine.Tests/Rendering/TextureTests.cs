/*
 * Checks textures and sprites: loading pictures, setting pixels, refusing bad bytes, the white
 * texture of each host and the bounds of a sprite. Image files store the top row first while
 * textures count rows from the bottom, and several tests rest on that difference. `version` shows
 * when the content of a texture has changed.
 */
namespace Countersteer.Engine.Tests.Rendering;

public class TextureTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);

    [Fact]
    public void ALoadedPictureKeepsItsBottomRowAtYZero()
    {
        // Two rows: red on top, blue at the bottom.
        var png = TestImages.Png(3, 2, (x, y) => y == 0 ? Red : Blue);
        // Starts at 1×1, so the test also shows that loading resizes the texture.
        var tex = new Texture2D(1, 1);
        int before = tex.version;

        Assert.True(tex.LoadImage(png));

        Assert.Equal((3, 2), (tex.width, tex.height));
        Assert.Equal((Color)Blue, tex.GetPixel(2, 0));
        Assert.Equal((Color)Red, tex.GetPixel(0, 1));
        Assert.NotEqual(before, tex.version);
    }

    [Fact]
    public void PixelsSetAtRunTimeUseTheSameRowOrder()
    {
        var tex = new Texture2D(2, 2);
        // The array runs left to right from the bottom row: index 1 is (1, 0) and index 2 is (0,
        // 1).
        tex.SetPixels(new[] { Color.red, Color.green, Color.blue, Color.white });
        Assert.Equal(Color.green, tex.GetPixel(1, 0));
        Assert.Equal(Color.blue, tex.GetPixel(0, 1));
        int v = tex.version;
        // A set pixel reads back at once, but the version moves only on `Apply`, by exactly one,
        // so several edits can be grouped.
        tex.SetPixel(0, 0, Color.black);
        Assert.Equal(Color.black, tex.GetPixel(0, 0));
        Assert.Equal(v, tex.version);
        tex.Apply();
        Assert.Equal(v + 1, tex.version);
    }

    public static TheoryData<byte[]> Malformed()
    {
        var good = TestImages.Png(4, 4, (_, _) => Red);
        // A correct signature followed by zeros, so the first chunk has no valid type.
        var signatureOnly = good.Take(8).Concat(new byte[40]).ToArray();
        var truncated = good.Take(good.Length / 2).ToArray();
        var corrupt = (byte[])good.Clone();
        // The IDAT chunk starts at byte 33 and its data at 41. Starting at 40 spoils the last
        // letter of its type, the data and the checksum, but leaves the header and the 12-byte
        // IEND chunk intact.
        for (int i = 40; i < corrupt.Length - 12; i++) corrupt[i] ^= 0x5A;
        return new TheoryData<byte[]>
        {
            Array.Empty<byte>(),
            System.Text.Encoding.UTF8.GetBytes("<html>404 Not Found</html>"),
            signatureOnly,
            truncated,
            corrupt,
            new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 0, 0, 0, 1, 2, 3 },
        };
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedBytesAreRefusedAndTheTextureIsLeftAlone(byte[] bytes)
    {
        var tex = new Texture2D(2, 1);
        // Marks a pixel, so that a failed load which cleared or resized the texture would be
        // noticed.
        tex.SetPixel(1, 0, Color.green);

        Assert.False(tex.LoadImage(bytes));

        Assert.Equal((2, 1), (tex.width, tex.height));
        Assert.Equal(Color.green, tex.GetPixel(1, 0));
    }

    [Fact]
    public void TheWhiteTextureIsPerHost()
    {
        using var a = TestHost.Create();
        var whiteA = Texture2D.whiteTexture;
        // The first host is still open here, so the second must bring its own white texture
        // instead of reusing the first one.
        using var b = TestHost.Create();
        Assert.NotSame(whiteA, Texture2D.whiteTexture);
        Assert.Equal(Color.white, whiteA.GetPixel(3, 3));
    }

    [Fact]
    public void ASpriteOverAWholeTextureHasItsPivotAtTheBottomLeft()
    {
        var tex = new Texture2D(64, 32) { name = "banner" };
        var s = Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), System.Numerics.Vector2.Zero);
        Assert.Equal(new Rect(0, 0, 64, 32), s.rect);
        Assert.Equal(System.Numerics.Vector2.Zero, s.pivot);
        // One pixel wider than the texture is already refused, while the full 64 is allowed.
        Assert.Throws<ArgumentException>(() => Sprite.Create(tex, new Rect(0, 0, 65, 32), System.Numerics.Vector2.Zero));
    }
}
