/*
 * Turns a whole WAV file held in memory into an AudioClip of float samples, or throws
 * InvalidDataException with the source name in front of the reason. Read checks the header, then
 * walks the chunks, noting only the format fields and where the samples lie. Validation and
 * conversion wait until the walk ends, so format and data chunks may come in either order, and a
 * repeated one replaces the earlier.
 */
using System.Buffers.Binary;

namespace Countersteer.Engine;

/// <summary>Reads RIFF/WAVE files (8/16/24/32-bit PCM and 32-bit float) into interleaved float samples.</summary>
public static class WavReader
{
    /// <summary>The clip in <paramref name="bytes"/>; <paramref name="source"/> names the file in errors.</summary>
    public static AudioClip Read(byte[] bytes, string name, string source)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        InvalidDataException Bad(string why) => new($"{source}: {why}");
        if (bytes.Length < 12 || !Tag(bytes, 0, "RIFF") || !Tag(bytes, 8, "WAVE")) throw Bad("not a WAV file (no RIFF/WAVE header)");

        int format = 0, channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        int dataStart = -1, dataLength = 0;
        int at = 12;
        // A chunk header takes 8 bytes, so a shorter tail is ignored.
        while (at + 8 <= bytes.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 4));
            int body = at + 8;
            // Compared unsigned, so a huge declared size can't turn negative; past this block size
            // fits in an int.
            if (size > (uint)(bytes.Length - body))
            {
                // A data chunk cut short still plays what is there; any other chunk is damage.
                if (!Tag(bytes, at, "data")) throw Bad($"chunk '{TagText(bytes, at)}' runs past the end of the file");
                size = (uint)(bytes.Length - body);
            }
            if (Tag(bytes, at, "fmt "))
            {
                if (size < 16) throw Bad("format chunk too short");
                var f = bytes.AsSpan(body);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // The extensible format keeps its real code in the first two bytes of the
                // sub-format field, at offset 24.
                if (format == 0xFFFE)
                {
                    if (size < 40) throw Bad("extensible format chunk too short");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                }
                haveFormat = true;
            }
            else if (Tag(bytes, at, "data"))
            {
                dataStart = body;
                dataLength = (int)size;
            }
            // Chunks are padded to even length: a size of 5 advances 6 bytes past the body.
            at = body + (int)size + (int)(size & 1);
        }
        if (!haveFormat) throw Bad("no format chunk");
        if (dataStart < 0) throw Bad("no data chunk");
        if (channels is < 1 or > 8) throw Bad($"{channels} channels; 1 to 8 are supported");
        if (rate is < 1000 or > 384000) throw Bad($"sample rate {rate} Hz is outside 1000–384000");
        bool pcm = format == 1 && bits is 8 or 16 or 24 or 32;
        bool ieee = format == 3 && bits == 32;
        if (!pcm && !ieee) throw Bad($"sample format {format} with {bits} bits is not supported (PCM 8/16/24/32 or float 32)");

        int bytesPerSample = bits / 8;
        // Division drops an incomplete last frame: 10 bytes of 16-bit stereo give 2 frames,
        // leaving 2 bytes unread.
        int frames = dataLength / (bytesPerSample * channels);
        var data = new float[frames * channels];
        var src = bytes.AsSpan(dataStart, frames * channels * bytesPerSample);
        for (int i = 0, p = 0; i < data.Length; i++, p += bytesPerSample)
        {
            // Eight-bit samples are unsigned around 128, so 0 becomes -1. The 24-bit shifts copy
            // the sign bit down: FF FF FF becomes -1, not 16777215. Float samples pass through
            // unclamped.
            data[i] = (bits, ieee) switch
            {
                (32, true) => BinaryPrimitives.ReadSingleLittleEndian(src[p..]),
                (8, _) => (src[p] - 128) / 128f,
                (16, _) => BinaryPrimitives.ReadInt16LittleEndian(src[p..]) / 32768f,
                (24, _) => ((src[p] | (src[p + 1] << 8) | (src[p + 2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(src[p..]) / 2147483648f,
            };
        }
        return AudioClip.Create(name, frames, channels, rate, data);
    }

    /// <summary>
    /// Needs four readable bytes from the offset, which Read's length checks ensure.
    /// </summary>
    private static bool Tag(byte[] b, int at, string tag) =>
        b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];

    private static string TagText(byte[] b, int at) => System.Text.Encoding.ASCII.GetString(b, at, 4);
}
