/*
 * Loads audio clips through resource files in a temporary content folder. The constructor writes
 * the folder and Dispose deletes it, and xUnit makes a new instance for each test, so tests share
 * no files.
 */
namespace Countersteer.Engine.Tests.Audio;

public sealed class AudioResourceTests : IDisposable
{
    /// <summary>
    /// The random part keeps parallel runs from using, or deleting, each other's folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "countersteer-audio-" + Guid.NewGuid().ToString("N"));

    public AudioResourceTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "audio"));
        Directory.CreateDirectory(Path.Combine(_root, "resources", "Audio"));
        File.WriteAllText(Path.Combine(_root, "build.txt"), "");
        // 500 frames at 1000 Hz last 0.5 s, the length the test expects.
        File.WriteAllBytes(Path.Combine(_root, "audio", "cheers.wav"), TestWaves.Silence(500));
        File.WriteAllText(Path.Combine(_root, "resources", "Audio", "Cheers.yaml"), "asset: AudioClip\nfile: audio/cheers.wav\n");
        File.WriteAllText(Path.Combine(_root, "resources", "Audio", "Missing.yaml"), "asset: AudioClip\nfile: audio/none.wav\n");
        File.WriteAllText(Path.Combine(_root, "resources", "Audio", "Escape.yaml"), "asset: AudioClip\nfile: ../secret.wav\n");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void AClipResourceReadsItsWavFileOnFirstUse()
    {
        using var host = new EngineHost(new HeadlessBackend(), new EngineOptions { ContentRoot = _root });
        ContentSetup.Attach(host);

        var clip = Resources.Load<AudioClip>("Audio/Cheers")!;

        // The clip takes its name from the resource file "Cheers.yaml", not from "cheers.wav".
        Assert.Equal("Cheers", clip.name);
        Assert.Equal(0.5f, clip.length, 4);
        var missing = Assert.Throws<FileNotFoundException>(() => Resources.Load<AudioClip>("Audio/Missing")!.length);
        Assert.Contains("audio/none.wav", missing.Message);
        Assert.Throws<FileNotFoundException>(() => Resources.Load<AudioClip>("Audio/Escape")!.length);
    }
}
