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
