/*
 * Feeds WavReader byte arrays made by TestWaves or by hand and checks the resulting clip, or the
 * error for input it refuses. Expected samples are floats from -1 up to 1.
 */
using System.Buffers.Binary;

namespace Countersteer.Engine.Tests.Audio;

public class WavReaderTests
{
    [Fact]
    public void SixteenBitStereoReadsAsInterleavedFloats()
    {
        // Four values over two channels make two frames. Each is divided by 32768, so 16384 reads
        // as 0.5 and 32767 falls just short of 1.
        var wav = TestWaves.Wav(1, 2, 22050, 16, TestWaves.Pcm16(16384, -32768, 0, 32767), extraChunk: true);
        var clip = WavReader.Read(wav, "engine", "content/audio/engine.wav");
        Assert.Equal((2, 2, 22050), (clip.samples, clip.channels, clip.frequency));
        Assert.Equal(new[] { 0.5f, -1f, 0f, 32767f / 32768f }, clip.Samples.ToArray());
        Assert.Equal(2f / 22050f, clip.length, 6);
    }

    [Fact]
    public void EightBitAndFloatSamplesAreScaledToMinusOneToOne()
    {
        // Eight-bit samples are unsigned with silence at 128: 0 gives -1 and 255 gives 127/128.
        var eight = WavReader.Read(TestWaves.Wav(1, 1, 8000, 8, new byte[] { 0, 128, 255 }), "a", "a.wav");
        Assert.Equal(new[] { -1f, 0f, 127f / 128f }, eight.Samples.ToArray());

        var f = new byte[8];
        BinaryPrimitives.WriteSingleLittleEndian(f, 0.25f);
        BinaryPrimitives.WriteSingleLittleEndian(f.AsSpan(4), -0.75f);
        var floats = WavReader.Read(TestWaves.Wav(3, 1, 48000, 32, f), "b", "b.wav");
        Assert.Equal(new[] { 0.25f, -0.75f }, floats.Samples.ToArray());
    }

    [Fact]
    public void ACutShortDataChunkKeepsTheWholeFramesThatArrived()
    {
        var wav = TestWaves.Wav(1, 1, 8000, 16, TestWaves.Pcm16(1, 2, 3, 4));
        // Leaves 5 of the 8 data bytes while the header still announces 8: two whole frames, and
        // an odd byte that is dropped.
        var cut = wav.Take(wav.Length - 3).ToArray();
        Assert.Equal(2, WavReader.Read(cut, "c", "c.wav").samples);
    }

    /// <summary>
    /// The last row keeps 36 bytes, the 12-byte header plus the 24-byte format chunk, and so ends
    /// just before the data chunk.
    /// </summary>
    public static TheoryData<byte[], string> Broken() => new()
    {
        { "RIFF....WAVE"u8.ToArray(), "no format chunk" },
        { System.Text.Encoding.ASCII.GetBytes("OggS and then some more bytes"), "not a WAV file" },
        { TestWaves.Wav(2, 1, 8000, 4, new byte[4]), "not supported" },
        { TestWaves.Wav(1, 0, 8000, 16, new byte[4]), "0 channels" },
        { TestWaves.Wav(1, 1, 8000, 16, new byte[4]).Take(36).ToArray(), "no data chunk" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenFilesAreRefusedNamingTheFile(byte[] bytes, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavReader.Read(bytes, "x", "content/audio/x.wav"));
        Assert.StartsWith("content/audio/x.wav: ", e.Message);
        Assert.Contains(reason, e.Message);
    }
}
