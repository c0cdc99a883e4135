namespace Countersteer.Engine;

/// <summary>Where sound is heard from; its statics are the global pause and volume.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Pauses every source of this host (except those that ignore it).</summary>
    public static bool pause
    {
        get => EngineHost.Current.Audio.Paused;
        set => EngineHost.Current.Audio.Paused = value;
    }

    /// <summary>Global volume 0–1.</summary>
    public static float volume
    {
        get => EngineHost.Current.Audio.MasterVolume;
        set => EngineHost.Current.Audio.MasterVolume = value;
    }

    protected override void OnEnable() => host.Audio.AddListener(this);

    protected override void OnDisable() => host.Audio.RemoveListener(this);
}
