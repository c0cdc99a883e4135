using System.Numerics;

namespace Countersteer.Engine;

/// <summary>One sound being played: a source's clip or one of its one-shots. The device mirrors it.</summary>
public sealed class AudioVoice
{
    internal AudioVoice(int id, AudioClip clip, AudioSource source, bool oneShot, float volumeScale)
    {
        this.id = id;
        this.clip = clip;
        this.source = source;
        this.oneShot = oneShot;
        this.volumeScale = volumeScale;
    }

    public int id { get; }
    public AudioClip clip { get; }
    public AudioSource source { get; }
    public bool oneShot { get; }
    internal float volumeScale;
    internal bool ownPause;

    /// <summary>Loudness 0–1 after the source's volume, mute and the one-shot's scale (the listener's volume is separate).</summary>
    public float volume { get; internal set; }
    public float pitch { get; internal set; }
    public bool loop { get; internal set; }
    /// <summary>Paused by its source or by the listener's global pause.</summary>
    public bool paused { get; internal set; }
    /// <summary>Seconds into the clip.</summary>
    public float time { get; internal set; }
    public float spatialBlend { get; internal set; }
    public Vector3 position { get; internal set; }

    public override string ToString() => $"voice {id}: {clip.name} on '{source.name}'";
}

/// <summary>Plays voices on a sound device. All calls come from the main loop.</summary>
public interface IAudioDevice
{
    /// <summary>Starts playing the voice from its <see cref="AudioVoice.time"/>.</summary>
    void Start(AudioVoice voice);

    /// <summary>Stops the voice for good (also sent when it ran to its end).</summary>
    void Stop(AudioVoice voice);

    /// <summary>The voice's volume, pitch, loop, pause or position changed.</summary>
    void Update(AudioVoice voice);

    /// <summary>The listener's global volume 0–1.</summary>
    void SetMasterVolume(float volume);
}

/// <summary>What a device was asked to do, as recorded headless.</summary>
public enum AudioCommand { Start, Stop, Update, MasterVolume }

/// <summary>One recorded request: the command and the voice's state at that moment.</summary>
public readonly record struct AudioRequest(AudioCommand command, string clip, string source, bool oneShot, float volume, float pitch, bool loop, bool paused);

/// <summary>Plays nothing and keeps a list of every request, for tests.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    public List<AudioRequest> Requests { get; } = new();

    /// <summary>Most requests kept; older ones are dropped so a long headless run does not grow without end.</summary>
    public int Capacity { get; set; } = 20_000;

    public IEnumerable<AudioRequest> Started => Requests.Where(r => r.command == AudioCommand.Start);

    public void Start(AudioVoice v) => Record(AudioCommand.Start, v);
    public void Stop(AudioVoice v) => Record(AudioCommand.Stop, v);
    public void Update(AudioVoice v) => Record(AudioCommand.Update, v);
    public void SetMasterVolume(float volume) => Add(new AudioRequest(AudioCommand.MasterVolume, "", "", false, volume, 1f, false, false));

    private void Record(AudioCommand c, AudioVoice v) =>
        Add(new AudioRequest(c, v.clip.name, v.source.name, v.oneShot, v.volume, v.pitch, v.loop, v.paused));

    private void Add(AudioRequest request)
    {
        if (Requests.Count >= Capacity) Requests.RemoveRange(0, Math.Max(1, Capacity / 2));
        Requests.Add(request);
    }
}
