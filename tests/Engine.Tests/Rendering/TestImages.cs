/*
 * Builds PNG files in memory for the picture tests, and takes them apart so that tests can alter
 * single chunks. `Png` makes a complete valid file from a pixel function. `Chunks` splits a file
 * and `FromChunks` joins chunks again, working out each checksum afresh. Both writers go through
 * `Chunk`, which frames the data.
 */
using System.IO.Compression;
using System.Text;

namespace Countersteer.Engine.Tests.Rendering;

/// <summary>Writes small uncompressed-filter PNG files from rows given top row first, as image files store them.</summary>
internal static class TestImages
{
    public static byte[] Png(int width, int height, Func<int, int, Color32> pixelAtTopRow, bool sixteenBits = false)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Every PNG row starts with a filter byte; 0 means the samples follow unchanged.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++)
            {
                var c = pixelAtTopRow(x, y);
                // A 16-bit sample repeats its byte, so it reads back as the same 8-bit value.
                if (sixteenBits) raw.Write(new[] { c.r, c.r, c.g, c.g, c.b, c.b, c.a, c.a });
                else raw.Write(new[] { c.r, c.g, c.b, c.a });
            }
        }
        var packed = new MemoryStream();
        // The compressor must be closed before `packed` is read, because closing writes the final
        // block and checksum. `leaveOpen` keeps the memory stream usable after that.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);

        var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        // The last three bytes stay zero: standard compression, standard filtering and no
        // interlacing.
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)width);
        WriteBigEndian(header, 4, (uint)height);
        header[8] = (byte)(sixteenBits ? 16 : 8); // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>The chunks of a PNG file, in order.</summary>
    public static List<(string type, byte[] data)> Chunks(byte[] png)
    {
        var list = new List<(string, byte[])>();
        // A chunk has 12 bytes around its data, so the loop stops when fewer are left. Checksums
        // are skipped, not verified.
        for (int at = 8; at + 12 <= png.Length;)
        {
            int length = (png[at] << 24) | (png[at + 1] << 16) | (png[at + 2] << 8) | png[at + 3];
            list.Add((Encoding.ASCII.GetString(png, at + 4, 4), png.AsSpan(at + 8, length).ToArray()));
            at += 12 + length;
        }
        return list;
    }

    /// <summary>A PNG file of these chunks, each with a good checksum.</summary>
    public static byte[] FromChunks(IEnumerable<(string type, byte[] data)> chunks)
    {
        var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        foreach (var (type, data) in chunks) Chunk(png, type, data);
        return png.ToArray();
    }

    /// <summary>An IHDR body for an RGBA picture of this size.</summary>
    public static byte[] Header(uint width, uint height, byte bits = 8)
    {
        // Nothing ties these values to real image data, so a test can claim any size or bit depth,
        // such as 100000×100000.
        var header = new byte[13];
        WriteBigEndian(header, 0, width);
        WriteBigEndian(header, 4, height);
        header[8] = bits;
        header[9] = 6;
        return header;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBigEndian(len, 0, (uint)data.Length);
        s.Write(len);
        // The checksum covers the type and the data but not the length, and the length counts the
        // data alone.
        var body = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        var crc = new byte[4];
        WriteBigEndian(crc, 0, Crc32(body));
        s.Write(crc);
    }

    /// <summary>
    /// PNG stores numbers high byte first: 4096 becomes 0, 0, 16, 0.
    /// </summary>
    private static void WriteBigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked bit by bit from the low end. The register starts as all
    /// ones and is inverted at the end; leaving out either step would make every chunk checksum
    /// wrong.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
