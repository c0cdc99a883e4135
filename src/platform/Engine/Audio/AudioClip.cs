namespace Countersteer.Engine;

/// <summary>
/// Sound as interleaved float samples (−1 to 1). Made in code, or a resource naming a WAV file under
/// the content folder (<c>file: audio/cheers.wav</c>), read on first use.
/// </summary>
public sealed class AudioClip : DataAsset
{
    /// <summary>A WAV file under the content folder (resource data).</summary>
    [SerializeField] private string file = "";

    private float[]? _data;
    private int _frames;
    private int _channels = 1;
    private int _frequency = 44100;

    private AudioClip() { }

    /// <summary>Sample frames per channel.</summary>
    public int samples
    {
        get
        {
            EnsureLoaded();
            return _frames;
        }
    }

    public int channels
    {
        get
        {
            EnsureLoaded();
            return _channels;
        }
    }

    public int frequency
    {
        get
        {
            EnsureLoaded();
            return _frequency;
        }
    }

    /// <summary>Duration in seconds.</summary>
    public float length => frequency > 0 ? (float)samples / frequency : 0f;

    /// <summary>Bumped when the samples change, so a backend re-uploads.</summary>
    public int version { get; private set; }

    /// <summary>The samples, interleaved by channel; for a backend's upload.</summary>
    public ReadOnlySpan<float> Samples
    {
        get
        {
            EnsureLoaded();
            return _data;
        }
    }

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames per channel.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream = false)
    {
        if (lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples), $"Clip '{name}': length {lengthSamples} is negative.");
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), $"Clip '{name}': {channels} channels; 1 to 8 are supported.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), $"Clip '{name}': frequency {frequency} Hz.");
        return new AudioClip
        {
            name = name,
            _frames = lengthSamples,
            _channels = channels,
            _frequency = frequency,
            _data = new float[(long)lengthSamples * channels],
        };
    }

    /// <summary>A clip holding <paramref name="data"/> (interleaved, <paramref name="lengthSamples"/> × <paramref name="channels"/> values).</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, float[] data)
    {
        var clip = Create(name, lengthSamples, channels, frequency);
        clip.SetData(data, 0);
        return clip;
    }

    /// <summary>Copies samples in from frame <paramref name="offsetSamples"/>; false when they do not fit.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        EnsureLoaded();
        long start = (long)offsetSamples * _channels;
        if (offsetSamples < 0 || start + data.Length > _data!.Length) return false;
        data.CopyTo(_data, start);
        version++;
        return true;
    }

    /// <summary>Copies samples out from frame <paramref name="offsetSamples"/>; false when they do not fit.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        EnsureLoaded();
        long start = (long)offsetSamples * _channels;
        if (offsetSamples < 0 || start + data.Length > _data!.Length) return false;
        Array.Copy(_data, start, data, 0, data.Length);
        return true;
    }

    private void EnsureLoaded()
    {
        if (_data is not null) return;
        if (file.Length == 0)
        {
            _data = Array.Empty<float>();
            _frames = 0;
            return;
        }
        var bytes = MediaFiles.Read(file, $"Audio clip '{name}'", out var display);
        var read = WavReader.Read(bytes, name, display);
        _frames = read._frames;
        _channels = read._channels;
        _frequency = read._frequency;
        _data = read._data;
        version++;
    }

    public override string ToString() => $"{name} (AudioClip)";
}
