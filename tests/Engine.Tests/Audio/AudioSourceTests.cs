/*
 * Follows sources, voices and device requests as frames pass on a headless host. Tests start
 * sounds through AudioSource, advance time with Step or RunFrames, then look at host.Audio.Voices
 * for what still plays and at the recording device for what it was asked to do. A last test checks
 * how that device limits its own record.
 */
namespace Countersteer.Engine.Tests.Audio;

public class AudioSourceTests
{
    // 0.1 s frames make clip lengths easy to count.
    private static EngineHost Host() => TestHost.Create(frameTime: 0.1f);

    /// <summary>
    /// Mono at 1000 Hz, so 0.25 s is 250 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, (int)(seconds * 1000), 1, 1000);

    private static RecordingAudioDevice Device(EngineHost host) => (RecordingAudioDevice)host.Audio.Device;

    [Fact]
    public void AOneShotOnAnAddedSourceIsPlayedOnceAndEndsWithItsClip()
    {
        using var host = Host();
        var cheers = Clip("cheers", 0.25f);
        var source = new GameObject("Main Camera").AddComponent<AudioSource>();

        source.PlayOneShot(cheers, 0.5f);

        var start = Assert.Single(Device(host).Started);
        Assert.Equal(("cheers", "Main Camera", true, 0.5f), (start.clip, start.source, start.oneShot, start.volume));
        // A one-shot does not count as the source playing; isPlaying covers its own clip.
        Assert.False(source.isPlaying);
        // Two frames reach 0.2 s of a 0.25 s clip, so the voice is still there. The third reaches
        // 0.3 s and ends it.
        host.RunFrames(2);
        Assert.Single(host.Audio.Voices);
        host.Step();
        Assert.Empty(host.Audio.Voices);
        Assert.Equal(AudioCommand.Stop, Device(host).Requests[^1].command);
    }

    [Fact]
    public void PlayOnAwakeStartsTheClipAndLoopingKeepsItGoing()
    {
        using var host = Host();
        var go = new GameObject("engine");
        // Inactive while it is set up, so that clip and loop are in place when activation triggers
        // play on awake.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.clip = Clip("idle", 0.15f);
        source.loop = true;
        go.SetActive(true);

        Assert.True(source.isPlaying);
        // One second is more than six rounds of the 0.15 s clip, so only looping can keep it
        // playing.
        host.RunFrames(10);
        Assert.True(source.isPlaying);
        Assert.InRange(source.time, 0f, 0.15f);

        source.loop = false;
        // Without looping, 0.3 s is enough to finish whatever is left of the round.
        host.RunFrames(3);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void TheListenersPauseHoldsSourcesExceptThoseThatIgnoreIt()
    {
        using var host = Host();
        var music = new GameObject("music").AddComponent<AudioSource>();
        var menu = new GameObject("menu").AddComponent<AudioSource>();
        menu.ignoreListenerPause = true;
        music.clip = menu.clip = Clip("tune", 1f);
        music.Play();
        menu.Play();
        // Moves both sources forward once, so the paused position is compared with a clip already
        // under way.
        host.Step();

        AudioListener.pause = true;
        float held = music.time;
        host.RunFrames(3);

        Assert.Equal(held, music.time);
        Assert.True(menu.time > held);
        // A source held by the listener's pause still reports that it is playing.
        Assert.True(music.isPlaying);
        Assert.Contains(Device(host).Requests, r => r is { command: AudioCommand.Update, source: "music", paused: true });
        Assert.DoesNotContain(Device(host).Requests, r => r is { source: "menu", paused: true });

        AudioListener.pause = false;
        host.Step();
        Assert.True(music.time > held);
    }

    [Fact]
    public void VolumeChangesReachTheDeviceOnceAtTheEndOfTheFrame()
    {
        using var host = Host();
        var source = new GameObject("horn").AddComponent<AudioSource>();
        source.clip = Clip("horn", 5f);
        source.Play();
        // Two changes within one frame give one update with the last value, 0.6. The later 7
        // arrives as 1, the upper bound.
        source.volume = 0.3f;
        source.volume = 0.6f;
        host.Step();
        source.volume = 7f;
        host.Step();

        var updates = Device(host).Requests.Where(r => r.command == AudioCommand.Update).Select(r => r.volume);
        Assert.Equal(new[] { 0.6f, 1f }, updates);

        // Master volume is sent at each assignment, without waiting for a frame: 0.5, then -1 held
        // to 0.
        AudioListener.volume = 0.5f;
        AudioListener.volume = -1f;
        Assert.Equal(0f, AudioListener.volume);
        Assert.Equal(new[] { 0.5f, 0f }, Device(host).Requests.Where(r => r.command == AudioCommand.MasterVolume).Select(r => r.volume));
    }

    [Fact]
    public void DisablingASourceStopsItsClipAndOneShots()
    {
        using var host = Host();
        var source = new GameObject("car").AddComponent<AudioSource>();
        source.clip = Clip("motor", 5f);
        source.Play();
        source.PlayOneShot(Clip("skid", 5f));
        // One voice for the source's clip and one for the one-shot; disabling must send a stop for
        // both.
        Assert.Equal(2, host.Audio.Voices.Count);

        source.gameObject.SetActive(false);

        Assert.Empty(host.Audio.Voices);
        Assert.Equal(2, Device(host).Requests.Count(r => r.command == AudioCommand.Stop));
        // Playing on a disabled source starts no voice and logs a message instead of throwing.
        source.Play();
        Assert.Empty(host.Audio.Voices);
        Assert.True(host.Log.Contains("Cannot play the disabled audio source on 'car'."));
    }

    [Fact]
    public void ANewDeviceTakesOverTheVoicesAlreadyPlaying()
    {
        using var host = Host();
        var source = new GameObject("radio").AddComponent<AudioSource>();
        source.clip = Clip("song", 5f);
        source.Play();
        var next = new RecordingAudioDevice();

        // Swapped while the song plays: the new device must be told to start it without another
        // Play.
        host.Audio.Device = next;

        Assert.Equal("song", Assert.Single(next.Started).clip);
    }
}

public class RecordingAudioDeviceTests
{
    [Fact]
    public void TheRecordKeepsOnlyTheNewestRequestsPastItsCapacity()
    {
        using var host = TestHost.Create();
        var device = new RecordingAudioDevice { Capacity = 10 };
        for (int i = 0; i < 25; i++) device.SetMasterVolume(i);
        // The range lets the device drop old requests several at a time, as long as the newest,
        // 24, remains.
        Assert.InRange(device.Requests.Count, 5, 10);
        Assert.Equal(24f, device.Requests[^1].volume);
    }
}
