namespace Countersteer.Engine;

/// <summary>Plays a clip (and one-shots) from its object. Disabling it stops everything it plays.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    /// <summary>Starts the clip when the source is enabled.</summary>
    public bool playOnAwake = true;
    public bool loop;
    public bool mute;
    /// <summary>0–1.</summary>
    public float volume = 1f;
    /// <summary>Playback speed, −3 to 3.</summary>
    public float pitch = 1f;
    /// <summary>0 is flat stereo, 1 is placed at the object's position.</summary>
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    /// <summary>Keeps playing while the listener's global pause is on (menu sounds).</summary>
    public bool ignoreListenerPause;

    private AudioVoice? _main;
    private readonly List<AudioVoice> _oneShots = new();

    private AudioSystem Audio => host.Audio;

    /// <summary>True while the clip is playing and not paused (one-shots do not count).</summary>
    public bool isPlaying => _main is not null && !_main.ownPause;

    /// <summary>Seconds into the playing clip.</summary>
    public float time => _main?.time ?? 0f;

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected override void OnDisable() => Stop();

    /// <summary>Plays the clip from its start (restarting it when already playing).</summary>
    public void Play()
    {
        if (!isActiveAndEnabled)
        {
            host.Log.Warning($"Cannot play the disabled audio source on '{name}'.");
            return;
        }
        if (_main is not null) Audio.Stop(_main);
        _main = clip is null ? null : Audio.Start(this, clip, oneShot: false, 1f);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        if (_main is not null) Audio.Stop(_main);
        _main = null;
        foreach (var v in _oneShots) Audio.Stop(v);
        _oneShots.Clear();
    }

    public void Pause()
    {
        if (_main is not null) Audio.SetOwnPause(_main, true);
        foreach (var v in _oneShots) Audio.SetOwnPause(v, true);
    }

    public void UnPause()
    {
        if (_main is not null) Audio.SetOwnPause(_main, false);
        foreach (var v in _oneShots) Audio.SetOwnPause(v, false);
    }

    /// <summary>Plays a clip once over whatever else plays, at <paramref name="volumeScale"/> of the source's volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !isActiveAndEnabled) return;
        _oneShots.Add(Audio.Start(this, oneShot, oneShot: true, volumeScale));
    }

    internal void VoiceEnded(AudioVoice v)
    {
        if (ReferenceEquals(v, _main)) _main = null;
        else _oneShots.Remove(v);
    }
}
