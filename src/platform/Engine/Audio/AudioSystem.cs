namespace Countersteer.Engine;

/// <summary>
/// The host's sound state: the voices playing, the listener's pause and volume, and the device that
/// plays them. Voices advance in real time (time scale does not slow sound) at the start of each frame,
/// and parameter changes made during a frame reach the device at its end.
/// </summary>
public sealed class AudioSystem : IEngineService
{
    private readonly EngineHost _host;
    private readonly List<AudioVoice> _voices = new();
    private readonly List<AudioListener> _listeners = new();
    private IAudioDevice _device = new RecordingAudioDevice();
    private int _nextId;
    private bool _paused;
    private float _volume = 1f;

    internal AudioSystem(EngineHost host) => _host = host;

    /// <summary>The device sounds go to; headless, a <see cref="RecordingAudioDevice"/>. Voices already playing move to a new device.</summary>
    public IAudioDevice Device
    {
        get => _device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _device)) return;
            foreach (var v in _voices) _device.Stop(v);
            _device = value;
            _device.SetMasterVolume(_volume);
            foreach (var v in _voices) _device.Start(v);
        }
    }

    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>Pauses every source that does not ignore the listener's pause.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            foreach (var v in _voices) Refresh(v);
        }
    }

    /// <summary>Global volume, 0–1.</summary>
    public float MasterVolume
    {
        get => _volume;
        set
        {
            value = Mathf.Clamp01(value);
            if (_volume == value) return;
            _volume = value;
            _device.SetMasterVolume(value);
        }
    }

    /// <summary>The listener sound is heard from (the latest enabled), or none.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    internal void AddListener(AudioListener l) => _listeners.Add(l);
    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    internal AudioVoice Start(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        var v = new AudioVoice(++_nextId, clip, source, oneShot, volumeScale);
        Capture(v);
        _voices.Add(v);
        _device.Start(v);
        return v;
    }

    internal void Stop(AudioVoice v)
    {
        if (!_voices.Remove(v)) return;
        _device.Stop(v);
    }

    internal void SetOwnPause(AudioVoice v, bool paused)
    {
        v.ownPause = paused;
        Refresh(v);
    }

    private void Refresh(AudioVoice v)
    {
        if (Capture(v)) _device.Update(v);
    }

    /// <summary>Copies the source's settings into the voice; true when anything the device hears changed.</summary>
    private bool Capture(AudioVoice v)
    {
        var s = v.source;
        float volume = s.mute ? 0f : Mathf.Clamp01(s.volume) * Mathf.Clamp01(v.volumeScale);
        float pitch = Mathf.Clamp(s.pitch, -3f, 3f);
        bool loop = !v.oneShot && s.loop;
        bool paused = v.ownPause || (_paused && !s.ignoreListenerPause);
        float blend = Mathf.Clamp01(s.spatialBlend);
        var pos = blend > 0f ? s.transform.position : default;
        bool changed = volume != v.volume || pitch != v.pitch || loop != v.loop || paused != v.paused || blend != v.spatialBlend || pos != v.position;
        v.volume = volume;
        v.pitch = pitch;
        v.loop = loop;
        v.paused = paused;
        v.spatialBlend = blend;
        v.position = pos;
        return changed;
    }

    void IEngineService.OnFrameStart(EngineHost host)
    {
        float dt = host.Time.unscaledDeltaTime;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.paused) continue;
            float length = v.clip.length;
            float t = v.time + dt * MathF.Abs(v.pitch);
            if (t < length || (v.loop && length > 0f))
            {
                v.time = v.loop && length > 0f ? t % length : t;
                continue;
            }
            _voices.RemoveAt(i);
            _device.Stop(v);
            v.source.VoiceEnded(v);
        }
    }

    void IEngineService.OnEndOfFrame(EngineHost host)
    {
        for (int i = 0; i < _voices.Count; i++) Refresh(_voices[i]);
    }
}
