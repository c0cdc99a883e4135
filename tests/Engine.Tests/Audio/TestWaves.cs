/*
 * Assembles WAV bytes in memory for the audio tests. Wav writes the header and chunks in file
 * order and fills in the total size last; it does not check its arguments, so tests can also
 * request unusable formats such as zero channels.
 */
using System.Buffers.Binary;

namespace Countersteer.Engine.Tests.Audio;

/// <summary>Writes WAV files from integer or float samples.</summary>
internal static class TestWaves
{
    public static byte[] Wav(int format, int channels, int rate, int bits, byte[] samples, bool extraChunk = false)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // Holds the place of the RIFF size, written once the length is known. That size leaves out
        // the first 8 bytes.
        w.Write(0);
        w.Write("WAVE"u8);
        // Placed ahead of the format chunk, so a reader must skip a chunk and its padding to find
        // the format.
        if (extraChunk)
        {
            w.Write("LIST"u8);
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 }); // odd size plus its pad byte
        }
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        // Bytes per second: 22050 Hz, 2 channels and 16 bits give 88200.
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        w.Write("data"u8);
        w.Write(samples.Length);
        w.Write(samples);
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    public static byte[] Pcm16(params short[] values)
    {
        var b = new byte[values.Length * 2];
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(i * 2), values[i]);
        return b;
    }

    /// <summary>A mono 16-bit clip of <paramref name="frames"/> silent frames at 1000 Hz.</summary>
    public static byte[] Silence(int frames) => Wav(1, 1, 1000, 16, new byte[frames * 2]);
}
