/*
 * Tells a picture's size and decoding cost without building its pixels. Read picks the format from
 * the leading bytes and hands the span to ReadPng or ReadJpeg, which walk it with an offset that
 * only moves forward. Both pass the size to PictureBudget.Check as soon as they know it. ReadPng
 * gathers the image data on the way and has CheckImageData inflate it once the closing chunk is
 * reached, while ReadJpeg steps over its scan data undecoded. The result is a header with a null
 * error, or null with a message.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Countersteer.Engine;

/// <summary>
/// The size of a PNG or JPEG picture, read from its header after checking that the file is whole:
/// every PNG chunk with a good checksum, the image data inflating to exactly the rows the header promises,
/// and a JPEG that reaches its end marker. Touches no engine state; safe on any thread.
/// </summary>
internal readonly record struct PictureHeader(int Width, int Height, int BytesPerSampleWhileDecoding, string Detail)
{
    /// <summary>
    /// Built once when the type is initialised and only read after that, so concurrent calls can
    /// share it.
    /// </summary>
    private static readonly uint[] s_crcTable = BuildCrcTable();

    /// <summary>The header of a whole PNG or JPEG file, or null with what is wrong.</summary>
    public static PictureHeader? Read(ReadOnlySpan<byte> data, out string? error)
    {
        error = null;
        if (data.Length >= 8 && data[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }))
            return ReadPng(data, out error);
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF)
            return ReadJpeg(data, out error);
        error = data.Length < 8 ? "not a PNG or JPEG picture (too short)" : "not a PNG or JPEG picture";
        return null;
    }

    // --- PNG

    private static PictureHeader? ReadPng(ReadOnlySpan<byte> data, out string? error)
    {
        int at = 8;
        PictureHeader? header = null;
        int channels = 0, depth = 0, interlace = 0;
        var idat = new MemoryStream();
        while (true)
        {
            // The smallest chunk takes 12 bytes: length, type and checksum at 4 each, with an
            // empty body.
            if (at + 12 > data.Length)
            {
                error = "the PNG file is truncated: it ends before its IEND chunk";
                return null;
            }
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
            var type = data.Slice(at + 4, 4);
            string name = ChunkName(type);
            // The sum is done in long, because a length near int.MaxValue would wrap an int. Past
            // this test the length fits in the data, so the int casts below lose nothing.
            if (length > int.MaxValue || at + 12 + (long)length > data.Length)
            {
                error = $"the PNG file is truncated: chunk '{name}' says {length} bytes and the file ends first";
                return null;
            }
            // The checksum covers the type and the body but not the length field, so this slice
            // starts at the type.
            var body = data.Slice(at + 4, 4 + (int)length);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(data[(at + 8 + (int)length)..]);
            if (Crc32(body) != stored)
            {
                error = $"the PNG chunk '{name}' at byte {at} has a bad checksum";
                return null;
            }
            var chunk = body[4..];
            if (header is null && name != "IHDR")
            {
                error = "the PNG file does not start with its IHDR chunk";
                return null;
            }
            // Chunks with other names fall through: their checksum has been tested and their
            // content is ignored.
            switch (name)
            {
                case "IHDR":
                    if (header is not null || chunk.Length != 13)
                    {
                        error = "the PNG file's IHDR chunk is malformed";
                        return null;
                    }
                    long w = BinaryPrimitives.ReadUInt32BigEndian(chunk), h = BinaryPrimitives.ReadUInt32BigEndian(chunk[4..]);
                    depth = chunk[8];
                    // A palette picture (3) stores one index per pixel, hence one channel. Zero
                    // marks a colour type that is refused below.
                    channels = chunk[9] switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
                    interlace = chunk[12];
                    if (channels == 0 || depth is not (1 or 2 or 4 or 8 or 16) || chunk[10] != 0 || chunk[11] != 0 || interlace > 1)
                    {
                        error = $"the PNG file's header names an unknown format (colour type {chunk[9]}, {depth} bits)";
                        return null;
                    }
                    // The sides are unsigned 32-bit in the file. Clamping keeps a huge one from
                    // turning negative in the cast, so the budget check reports it as too large
                    // and not as having no pixels.
                    var found = new PictureHeader((int)Math.Min(w, int.MaxValue), (int)Math.Min(h, int.MaxValue), depth == 16 ? 2 : 1, "16-bit channels");
                    // Refuse an oversized picture before inflating anything of it.
                    if (PictureBudget.Check(found) is { } tooBig)
                    {
                        error = tooBig;
                        return null;
                    }
                    header = found;
                    break;
                case "IDAT":
                    // One zlib stream may be split at any byte over several chunks, so the pieces
                    // are joined before any of it is read.
                    idat.Write(chunk);
                    break;
                case "IEND":
                    error = CheckImageData(idat, header!.Value, channels, depth, interlace);
                    return error is null ? header : null;
            }
            at += 12 + (int)length;
        }
    }

    private static string ChunkName(ReadOnlySpan<byte> type)
    {
        // Unprintable bytes become '?', which keeps the error messages readable and cannot match a
        // name the reader handles.
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++) c[i] = type[i] is >= 0x20 and < 0x7F ? (char)type[i] : '?';
        return new string(c);
    }

    /// <summary>The image data must inflate, with a good Adler-32, to exactly the filtered rows the header promises.</summary>
    private static string? CheckImageData(MemoryStream idat, PictureHeader h, int channels, int depth, int interlace)
    {
        // A zlib stream has a 2-byte header and a 4-byte checksum, so anything under 6 bytes
        // cannot be one.
        if (idat.Length < 6) return "the PNG file has no image data";
        long expected = interlace == 0 ? RowsBytes(h.Width, h.Height, channels, depth) : InterlacedBytes(h.Width, h.Height, channels, depth);
        // GetBuffer returns the whole backing array, which can be longer than what was written, so
        // it is cut to Length.
        var packed = idat.GetBuffer().AsSpan(0, (int)idat.Length);
        byte cmf = packed[0], flg = packed[1];
        // The low four bits must name deflate (8), the two bytes read as one number must divide by
        // 31, and no preset dictionary may be asked for. For example 0x78 0x9C is 30876, or 31 ×
        // 996.
        if ((cmf & 0x0F) != 8 || ((cmf << 8) | flg) % 31 != 0 || (flg & 0x20) != 0) return "the PNG image data is not a zlib stream";
        uint stored = BinaryPrimitives.ReadUInt32BigEndian(packed[^4..]);
        uint a = 1, b = 0;
        long total = 0;
        var buffer = new byte[65536];
        try
        {
            // DeflateStream reads bare deflate data, so the 2 header bytes are skipped and the
            // Adler-32 is summed by hand below.
            using var inflate = new DeflateStream(new MemoryStream(idat.GetBuffer(), 2, (int)idat.Length - 2, writable: false), CompressionMode.Decompress);
            int n;
            while ((n = inflate.Read(buffer, 0, buffer.Length)) > 0)
            {
                total += n;
                // Tested after each read, so data that would inflate without end is dropped within
                // one buffer of the limit.
                if (total > expected) return $"the PNG image data holds more than the {h.Width}×{h.Height} pixels its header gives";
                for (int i = 0; i < n; i++)
                {
                    a += buffer[i];
                    // One subtraction is enough: a is at most 65520 + 255 here, and b at most
                    // 65520 + 65520.
                    if (a >= 65521) a -= 65521;
                    b += a;
                    if (b >= 65521) b -= 65521;
                }
            }
        }
        catch (InvalidDataException e)
        {
            return "the PNG image data is damaged: " + e.Message;
        }
        if (total < expected) return $"the PNG file is truncated: its image data ends after {total} of {expected} bytes";
        if (((b << 16) | a) != stored) return "the PNG image data has a bad checksum";
        return null;
    }

    /// <summary>
    /// Each row is a filter byte plus its bits rounded up to whole bytes: 10 pixels of 1 bit take 1
    /// + 2 = 3. An empty interlace pass has no rows, so not even filter bytes are counted.
    /// </summary>
    private static long RowsBytes(long w, long h, int channels, int depth) =>
        w == 0 || h == 0 ? 0 : h * (1 + (w * channels * depth + 7) / 8);

    /// <summary>
    /// Sums the seven Adam7 passes, each a smaller picture with its own rows. The side of a pass is
    /// rounded up: at 8 × 8 the last pass is 8 wide and (8 - 1 + 2 - 1) / 2 = 4 high.
    /// </summary>
    private static long InterlacedBytes(int w, int h, int channels, int depth)
    {
        ReadOnlySpan<int> x0 = [0, 4, 0, 2, 0, 1, 0], y0 = [0, 0, 4, 0, 2, 0, 1], dx = [8, 8, 4, 4, 2, 2, 1], dy = [8, 8, 8, 4, 4, 2, 2];
        long total = 0;
        for (int p = 0; p < 7; p++)
            total += RowsBytes((w - x0[p] + dx[p] - 1) / dx[p], (h - y0[p] + dy[p] - 1) / dy[p], channels, depth);
        return total;
    }

    /// <summary>
    /// The CRC-32 that PNG uses, one table step per byte, starting from all ones and inverted at
    /// the end.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var x in bytes) crc = s_crcTable[(crc ^ x) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFF;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    // --- JPEG

    private static PictureHeader? ReadJpeg(ReadOnlySpan<byte> data, out string? error)
    {
        error = null;
        PictureHeader? header = null;
        int at = 2;
        while (true)
        {
            // Markers may be padded with fill bytes 0xFF.
            while (at < data.Length && data[at] == 0xFF && at + 1 < data.Length && data[at + 1] == 0xFF) at++;
            if (at + 2 > data.Length)
            {
                error = "the JPEG file is truncated: it ends before its end marker";
                return null;
            }
            if (data[at] != 0xFF)
            {
                error = $"the JPEG file is damaged: no marker at byte {at}";
                return null;
            }
            byte marker = data[at + 1];
            at += 2;
            if (marker == 0xD9)
            {
                if (header is null) error = "the JPEG file has no frame header";
                return header;
            }
            // Restart markers and 0x01 stand alone, with no length field to read.
            if (marker is >= 0xD0 and <= 0xD7 or 0x01) continue;
            if (at + 2 > data.Length)
            {
                error = "the JPEG file is truncated: it ends inside a segment";
                return null;
            }
            // The length counts its own two bytes, so a value of 17 means 15 bytes of content and
            // anything below 2 is invalid.
            int length = BinaryPrimitives.ReadUInt16BigEndian(data[at..]);
            if (length < 2 || at + length > data.Length)
            {
                error = "the JPEG file is truncated: it ends inside a segment";
                return null;
            }
            var segment = data.Slice(at + 2, length - 2);
            // Frame headers share this range with three markers that are not frames: 0xC4, 0xC8
            // and 0xCC.
            bool frame = marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
            if (frame)
            {
                if (segment.Length < 6)
                {
                    error = "the JPEG frame header is malformed";
                    return null;
                }
                // Byte 0 is the sample precision, and height comes before width.
                int h = BinaryPrimitives.ReadUInt16BigEndian(segment[1..]), w = BinaryPrimitives.ReadUInt16BigEndian(segment[3..]);
                bool progressive = marker is 0xC2 or 0xC6 or 0xCA or 0xCE;
                var found = new PictureHeader(w, h, progressive ? 2 : 1, "progressive coding");
                if (PictureBudget.Check(found) is { } tooBig)
                {
                    error = tooBig;
                    return null;
                }
                header = found;
            }
            at += length;
            if (marker == 0xDA)
            {
                // Entropy-coded data runs to the next marker that is not a stuffed byte or a restart.
                while (true)
                {
                    if (at + 1 >= data.Length)
                    {
                        error = "the JPEG file is truncated: its image data ends before the end marker";
                        return null;
                    }
                    // A 0xFF followed by another is stepped over singly, so in FF FF D9 the search
                    // stops at FF D9. The outer loop then reads that marker, which may open
                    // another scan.
                    if (data[at] == 0xFF && data[at + 1] != 0x00 && data[at + 1] is not (>= 0xD0 and <= 0xD7) && data[at + 1] != 0xFF) break;
                    at++;
                }
            }
        }
    }
}
