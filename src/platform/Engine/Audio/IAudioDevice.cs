namespace Countersteer.Engine;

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
