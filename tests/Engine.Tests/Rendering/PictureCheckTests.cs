/*
 * Feeds broken, oversized and valid pictures to `Texture2D.FromImage` and checks the error text or
 * the decoded pixels. Each faulty file is made from a good PNG, a bare header or a minimal JPEG,
 * so that one known thing is wrong with it. A refused picture gives a null texture and a message,
 * while an accepted one gives a texture and a null error.
 */
namespace Countersteer.Engine.Tests.Rendering;

/// <summary>Pictures from outside: the whole file is checked and held to the budget before decoding.</summary>
public class PictureCheckTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255);

    private static byte[] Good => TestImages.Png(4, 4, (_, _) => Red);

    /// <summary>
    /// With no image data at all, a size message can only come from reading the header.
    /// </summary>
    private static byte[] HeaderOnly(uint w, uint h, byte bits = 8) =>
        TestImages.FromChunks(new[] { ("IHDR", TestImages.Header(w, h, bits)), ("IEND", Array.Empty<byte>()) });

    /// <summary>
    /// The chunks are rebuilt with fresh checksums, so an edit inside a chunk is not reported as a
    /// bad chunk checksum instead.
    /// </summary>
    private static byte[] Edit(byte[] png, Func<string, byte[], byte[]> change) =>
        TestImages.FromChunks(TestImages.Chunks(png).Select(c => (c.type, change(c.type, c.data))));

    /// <summary>
    /// Changes one bit in a copy; a negative position counts back from the end, so -1 is the last
    /// byte.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at < 0 ? copy.Length + at : at] ^= 0x01;
        return copy;
    }

    /// <summary>
    /// Walks the chunks from byte 8, just after the signature. A chunk is 12 bytes plus its data,
    /// and the data starts 8 bytes in, after the length and type. The type must be present, since
    /// the loop has no other way to end.
    /// </summary>
    private static int ChunkDataStart(byte[] png, string type)
    {
        for (int at = 8; ; )
        {
            int length = (png[at] << 24) | (png[at + 1] << 16) | (png[at + 2] << 8) | png[at + 3];
            if (System.Text.Encoding.ASCII.GetString(png, at + 4, 4) == type) return at + 8;
            at += 12 + length;
        }
    }

    public static TheoryData<string, byte[], string> Faults()
    {
        var good = Good;
        var idat = ChunkDataStart(good, "IDAT");
        // The header claims 8 rows but the data holds 4. Each row is 1 filter byte plus 4 × 4
        // bytes, so 68 of the 136 bytes are there.
        var shortRows = Edit(good, (t, d) => t == "IHDR" ? TestImages.Header(4, 8) : d);
        // A zlib stream ends with its own checksum, so flipping the last data byte spoils only
        // that.
        var badAdler = Edit(good, (t, d) => t == "IDAT" ? Flip(d, -1) : d);
        // An empty IEND chunk takes exactly 12 bytes: length, type and checksum.
        var noEnd = good.Take(good.Length - 12).ToArray();
        // The side limit is reported ahead of the memory budget: 8192×8192 at 16 bits breaks both
        // and gets the size message. 3000×3000 passes the side limit, but at 8 bytes a pixel needs
        // 72,000,000 bytes, which is 68 whole MB. Offset 8 + 8 + 13 is the first byte of the IHDR
        // checksum.
        return new TheoryData<string, byte[], string>
        {
            { "a 100000×100000 header", HeaderOnly(100000, 100000), "picture is 100000×100000, larger than 4096×4096" },
            { "a 16-bit 8192×8192 header", HeaderOnly(8192, 8192, 16), "picture is 8192×8192, larger than 4096×4096" },
            { "a 16-bit picture over the decoded budget", HeaderOnly(3000, 3000, 16), "picture is 3000×3000 with 16-bit channels, 68 MB decoded, more than 64 MB" },
            { "a zero width", HeaderOnly(0, 10), "picture is 0×10, which has no pixels" },
            { "a bad header checksum", Flip(good, 8 + 8 + 13), "the PNG chunk 'IHDR' at byte 8 has a bad checksum" },
            { "a bad data checksum", Flip(good, idat + 3), "the PNG chunk 'IDAT' at byte 33 has a bad checksum" },
            { "a bad zlib checksum", badAdler, "the PNG image data has a bad checksum" },
            { "fewer rows than the header gives", shortRows, "the PNG file is truncated: its image data ends after 68 of 136 bytes" },
            { "a file cut inside its data", good.Take(idat + 5).ToArray(), "the PNG file is truncated: chunk 'IDAT' says" },
            { "no IEND chunk", noEnd, "the PNG file is truncated: it ends before its IEND chunk" },
            { "a JPEG cut before its end marker", Jpeg(16, 16, progressive: true, end: false), "the JPEG file is truncated: its image data ends before the end marker" },
            { "a progressive 8192×8192 JPEG", Jpeg(8192, 8192, progressive: true, end: false), "picture is 8192×8192, larger than 4096×4096" },
            { "a progressive 3000×3000 JPEG", Jpeg(3000, 3000, progressive: true, end: true), "picture is 3000×3000 with progressive coding, 68 MB decoded, more than 64 MB" },
            { "an HTML page", System.Text.Encoding.UTF8.GetBytes("<html>404 Not Found</html>"), "not a PNG or JPEG picture" },
        };
    }

    /// <summary>The markers of a JPEG file around a frame header of this size (the scan data is filler).</summary>
    private static byte[] Jpeg(int w, int h, bool progressive, bool end)
    {
        var b = new List<byte> { 0xFF, 0xD8 };
        // The frame marker is C2 for progressive and C0 for baseline. Height is written before
        // width, both high byte first.
        b.AddRange(new byte[] { 0xFF, progressive ? (byte)0xC2 : (byte)0xC0, 0, 11, 8, (byte)(h >> 8), (byte)h, (byte)(w >> 8), (byte)w, 1, 1, 0x11, 0 });
        b.AddRange(new byte[] { 0xFF, 0xDA, 0, 8, 1, 1, 0, 0, 63, 0 });
        // FF 00 inside scan data is an escaped FF byte, not a marker, so a search for the end
        // marker has to step over it.
        b.AddRange(new byte[] { 0x12, 0x34, 0xFF, 0x00, 0x56 });
        if (end) b.AddRange(new byte[] { 0xFF, 0xD9 });
        return b.ToArray();
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultyPictureIsRefusedSayingWhatIsWrong(string fault, byte[] file, string message)
    {
        Assert.Null(Texture2D.FromImage(file, fault, out var error));
        // Only the start is compared, so a message may go on with further detail.
        Assert.StartsWith(message, error);
    }

    [Fact]
    public void ASixteenBitPictureIsReducedToEightBits()
    {
        // Red and green vary with x and y, so a swapped axis or row shows up: the pixel at x = 2,
        // y = 1 has both at 200.
        var png = TestImages.Png(3, 2, (x, y) => new Color32((byte)(x * 100), (byte)(y * 200), 7, 255), sixteenBits: true);
        var t = Texture2D.FromImage(png, "deep", out var error);
        Assert.Null(error);
        Assert.Equal((3, 2), (t!.width, t.height));
        // The top row of the file is the texture's row 1.
        Assert.Equal(new Color32(200, 0, 7, 255), t.GetPixels32()[1 * 3 + 2]);
        Assert.Equal(new Color32(200, 200, 7, 255), t.GetPixels32()[0 * 3 + 2]);
    }

    [Fact]
    public void APictureAtTheBudgetIsAccepted()
    {
        // The longest allowed side is itself accepted; the limit is inclusive.
        var png = TestImages.Png(PictureBudget.MaxSide, 1, (_, _) => Red);
        Assert.NotNull(Texture2D.FromImage(png, "wide", out var error));
        Assert.Null(error);
    }
}
