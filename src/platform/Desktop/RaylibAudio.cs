/*
 * Loads a clip's samples into raylib once per version and plays each voice through its own alias,
 * so voices of one clip share samples but keep separate volume and pitch. Open settles whether
 * there is a device; without one, Start adds nothing to _playing and the other calls find nothing
 * to do. With one, Start, Update and Stop find a voice by its id, while Tick runs once a frame to
 * restart loops and refresh distance fades.
 */
using System.Numerics;
using Countersteer.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Countersteer.Desktop;

/// <summary>
/// Plays the engine's voices through raylib's audio device. When no device opens (as under a virtual
/// screen) it says so once in the log and plays nothing.
/// </summary>
public sealed class RaylibAudio : IAudioDevice, IDisposable
{
    public const string NoDeviceWarning = "No audio device could be opened; the game runs silent.";

    /// <summary>
    /// Keyed by clip identity; the stored version shows when the samples must be loaded again.
    /// </summary>
    private readonly Dictionary<AudioClip, (int version, Sound sound)> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, (AudioVoice voice, Sound alias)> _playing = new();

    private RaylibAudio(bool ready) => IsReady = ready;

    /// <summary>False when the game runs silent.</summary>
    public bool IsReady { get; private set; }

    public static RaylibAudio Open(Log log)
    {
        bool ready;
        try
        {
            // The warning below replaces raylib's and the sound library's own complaints.
            RL.SetTraceLogLevel(TraceLogLevel.None);
            ready = NativeStderr.Muted(() =>
            {
                RL.InitAudioDevice();
                return RL.IsAudioDeviceReady();
            });
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A missing native library is treated like a missing device, so the game still starts.
            ready = false;
        }
        finally
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (!ready) log.Warning(NoDeviceWarning);
        return new RaylibAudio(ready);
    }

    public void Start(AudioVoice voice)
    {
        if (!IsReady || voice.clip.samples == 0) return;
        // Releases any alias already held under this id, which the assignment below would
        // otherwise overwrite and leak.
        Stop(voice);
        var alias = RL.LoadSoundAlias(SoundOf(voice.clip));
        _playing[voice.id] = (voice, alias);
        // Volume and pitch are set before playback, so the sound does not begin at the defaults.
        Apply(voice, alias);
        RL.PlaySound(alias);
        if (voice.paused) RL.PauseSound(alias);
    }

    public void Stop(AudioVoice voice)
    {
        if (!_playing.Remove(voice.id, out var p)) return;
        RL.StopSound(p.alias);
        RL.UnloadSoundAlias(p.alias);
    }

    public void Update(AudioVoice voice)
    {
        if (!_playing.TryGetValue(voice.id, out var p)) return;
        Apply(voice, p.alias);
        if (voice.paused) RL.PauseSound(p.alias);
        else if (!RL.IsSoundPlaying(p.alias)) RL.ResumeSound(p.alias);
    }

    public void SetMasterVolume(float volume)
    {
        if (IsReady) RL.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>Once a frame: looping voices start over when their sound runs out, and distance fades follow the listener.</summary>
    public void Tick(EngineHost host)
    {
        if (!IsReady || _playing.Count == 0) return;
        foreach (var (voice, alias) in _playing.Values)
        {
            if (voice.spatialBlend > 0f) Apply(voice, alias, host.Audio.Listener?.transform.position);
            // A paused sound also reports as not playing, so without the first test a paused loop
            // would start over.
            if (voice.paused || RL.IsSoundPlaying(alias)) continue;
            if (voice.loop) RL.PlaySound(alias);
        }
    }

    private static void Apply(AudioVoice voice, Sound alias, Vector3? listener = null)
    {
        float volume = voice.volume;
        // With no listener passed or found, the voice keeps its unfaded volume.
        if (voice.spatialBlend > 0f && (listener ?? EngineHost.CurrentOrNull?.Audio.Listener?.transform.position) is { } ear)
        {
            float distance = Vector3.Distance(voice.position, ear);
            float min = MathF.Max(voice.source.minDistance, 0.01f);
            float fade = distance <= min ? 1f : Math.Clamp(min / distance, 0f, 1f);
            if (distance >= voice.source.maxDistance) fade = 0f;
            // Blends between flat and faded volume: with minDistance 2, distance 8 and blend 0.5,
            // fade is 0.25 and the factor is 1 - 0.75 * 0.5 = 0.625.
            volume *= 1f + (fade - 1f) * Math.Clamp(voice.spatialBlend, 0f, 1f);
        }
        RL.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        RL.SetSoundPitch(alias, Math.Clamp(voice.pitch, 0.05f, 4f));
    }

    private unsafe Sound SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var cached))
        {
            if (cached.version == clip.version) return cached.sound;
            RL.UnloadSound(cached.sound);
        }
        var samples = clip.Samples;
        Sound sound;
        fixed (float* data = samples)
        {
            // SampleCount is per channel: 88200 floats in stereo make 44100. Raylib copies the
            // data while loading, so the array is pinned only for that call.
            var wave = new Wave
            {
                SampleCount = (uint)(samples.Length / Math.Max(1, clip.channels)),
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = data,
            };
            sound = RL.LoadSoundFromWave(wave);
        }
        _clips[clip] = (clip.version, sound);
        return sound;
    }

    public void Dispose()
    {
        if (!IsReady) return;
        // Aliases borrow their sound's sample data, so they go before the sounds, and both before
        // the device closes.
        foreach (var (_, alias) in _playing.Values)
        {
            RL.StopSound(alias);
            RL.UnloadSoundAlias(alias);
        }
        _playing.Clear();
        foreach (var (_, sound) in _clips.Values) RL.UnloadSound(sound);
        _clips.Clear();
        IsReady = false;
        RL.CloseAudioDevice();
    }
}
