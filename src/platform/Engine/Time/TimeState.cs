namespace Countersteer.Engine;

/// <summary>The clocks of one engine host.</summary>
public sealed class TimeState
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;
    private float _smoothDelta = 1f / 60f;

    /// <summary>Game time in seconds, scaled; stands still at time scale 0.</summary>
    public float time => (float)timeAsDouble;
    /// <summary>Game time at full precision; the clocks add up in double so long sessions do not drift.</summary>
    public double timeAsDouble { get; internal set; }
    public float unscaledTime => (float)unscaledTimeAsDouble;
    public double unscaledTimeAsDouble { get; internal set; }
    public double realtimeSinceStartup { get; internal set; }
    public float frameDeltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public float fixedTime => (float)fixedTimeAsDouble;
    public double fixedTimeAsDouble { get; internal set; }
    public int frameCount { get; internal set; }
    public int targetFrameRate { get; set; } = -1;
    public bool inFixedTimeStep { get; internal set; }
    /// <summary>Most physics steps a frame may run, so one slow frame cannot spiral.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frame time in game seconds; inside a physics step, the fixed step.</summary>
    public float deltaTime => inFixedTimeStep ? _fixedDeltaTime : frameDeltaTime;

    public float smoothDeltaTime => _smoothDelta;

    public float fixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value > 0.0001f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be above 0.0001 s.");
    }

    /// <summary>The physics step's duration in unscaled seconds.</summary>
    public float fixedUnscaledDeltaTime => _timeScale > 0f ? _fixedDeltaTime / _timeScale : _fixedDeltaTime;

    public float timeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), $"Time scale must be 0 or more, got {value}.");
            _timeScale = value;
        }
    }

    internal float fixedAccumulator;

    /// <summary>
    /// Slack for "has this much time passed": durations are floats and frame times are float steps, so an
    /// exact sum (three 0.1 s frames against 0.3 s) can land a rounding error short of the duration.
    /// </summary>
    internal const double Slack = 1e-6;

    /// <summary>True once <paramref name="now"/> is at least <paramref name="duration"/> past <paramref name="start"/>.</summary>
    internal static bool Elapsed(double now, double start, double duration) => now - start >= duration - Slack;

    internal void BeginFrame(float unscaledDt, double realNow)
    {
        unscaledDeltaTime = unscaledDt;
        frameDeltaTime = MathF.Min(unscaledDt, maximumDeltaTime) * _timeScale;
        timeAsDouble += frameDeltaTime;
        unscaledTimeAsDouble += unscaledDt;
        realtimeSinceStartup = realNow;
        _smoothDelta += (frameDeltaTime - _smoothDelta) * 0.2f;
        fixedAccumulator += frameDeltaTime;
    }
}
