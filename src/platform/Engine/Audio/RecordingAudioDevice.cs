namespace Countersteer.Engine;

/// <summary>Plays nothing and keeps a list of every request, for tests.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private int _capacity = 4_096;

    // Sized once: a steady frame's requests then allocate nothing.
    public List<AudioRequest> Requests { get; } = new(4_096);

    /// <summary>Most requests kept; older ones are dropped so a long headless run does not grow without end.</summary>
    public int Capacity
    {
        get => _capacity;
        set
        {
            _capacity = Math.Max(1, value);
            if (Requests.Capacity < _capacity) Requests.Capacity = _capacity;
        }
    }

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
