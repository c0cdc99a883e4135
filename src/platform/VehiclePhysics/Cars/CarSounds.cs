using Countersteer.Engine;

namespace Countersteer.Vehicles;

/// <summary>The car sounds, generated at run time: a looping engine note and a looping tyre squeal.</summary>
public static class CarSounds
{
    public const int SampleRate = 22050;
    /// <summary>Engine speed the engine loop is recorded at: played at pitch 1 it sounds like this rpm.</summary>
    public const float EngineClipRpm = 2400f;

    /// <summary>
    /// A four-cylinder note: firing at twice the crank speed (80 Hz at 2400 rpm), a soft stack of
    /// harmonics, an uneven beat at half the firing rate and a little breath. The loop holds a whole
    /// number of cycles so it repeats without a click.
    /// </summary>
    public static AudioClip Engine()
    {
        const float firing = EngineClipRpm / 60f * 2f;
        int frames = SampleRate / 2;
        var data = new float[frames];
        var noise = new Random(7);
        float smoothNoise = 0f;
        for (int i = 0; i < frames; i++)
        {
            double t = (double)i / SampleRate;
            double phase = 2 * Math.PI * firing * t;
            double s = 0;
            for (int h = 1; h <= 9; h++) s += Math.Sin(phase * h) / Math.Pow(h, 1.35);
            s += 0.35 * Math.Sin(phase * 0.5);
            s *= 1.0 + 0.18 * Math.Sin(phase * 0.5 + 1.1);
            smoothNoise += ((float)noise.NextDouble() * 2f - 1f - smoothNoise) * 0.08f;
            data[i] = (float)(s * 0.32) + smoothNoise * 0.12f;
        }
        return AudioClip.Create("Engine Loop", frames, 1, SampleRate, data);
    }

    /// <summary>A tyre squeal: a wavering high tone over rough noise; the loop fades into itself.</summary>
    public static AudioClip Screech()
    {
        int frames = SampleRate;
        var data = new float[frames];
        var noise = new Random(11);
        float low = 0f;
        for (int i = 0; i < frames; i++)
        {
            double t = (double)i / SampleRate;
            // Whole cycles per second for both the tone and its waver keep the loop seamless.
            double tone = Math.Sin(2 * Math.PI * (1100 * t) + 6 * Math.Sin(2 * Math.PI * 7 * t));
            double over = Math.Sin(2 * Math.PI * 2300 * t + 3 * Math.Sin(2 * Math.PI * 5 * t));
            float n = (float)noise.NextDouble() * 2f - 1f;
            low += (n - low) * 0.35f;
            data[i] = (float)(tone * 0.35 + over * 0.12) + (n - low) * 0.18f;
        }
        return AudioClip.Create("Tyre Screech", frames, 1, SampleRate, data);
    }
}

/// <summary>Plays a car's engine note, pitched by rpm, and the tyre squeal while the tyres slide.</summary>
public sealed class CarAudio : Behaviour
{
    public CarController? car;
    public float engineVolume = 0.5f;
    public float screechVolume = 0.6f;

    private AudioSource? _engine;
    private AudioSource? _tyres;

    protected override void Awake()
    {
        car ??= GetComponent<CarController>();
        var world = VehicleWorld.Of(EngineHost.Current);
        _engine = Source("Engine Sound", world.EngineClip);
        _tyres = Source("Tyre Sound", world.ScreechClip);
    }

    private AudioSource Source(string name, AudioClip clip)
    {
        var existing = transform.Find(name)?.GetComponent<AudioSource>();
        if (existing is not null) return existing;
        var go = new GameObject(name);
        go.transform.SetParent(transform, false);
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = true;
        s.playOnAwake = false;
        s.volume = 0f;
        return s;
    }

    protected override void Start()
    {
        _engine?.Play();
        _tyres?.Play();
    }

    protected override void Update()
    {
        if (car is null || !car || _engine is null || _tyres is null) return;
        float dt = Time.deltaTime;
        float engineTarget = car.engineRunning ? engineVolume * (0.55f + 0.45f * car.throttleInput) : 0f;
        Set(ref _engine.volume, Mathf.MoveTowards(_engine.volume, engineTarget, dt * 2f), 0.01f);
        Set(ref _engine.pitch, Math.Clamp(MathF.Max(car.engineRpm, 1f) / CarSounds.EngineClipRpm, 0.3f, 3.2f), 0.01f);

        float slide = 0f;
        foreach (var w in car.wheels)
        {
            if (w is null || !w.GetGroundHit(out var hit)) continue;
            float lateral = (MathF.Abs(hit.sidewaysSlip) - 9f) / 20f;
            float longitudinal = (MathF.Abs(hit.forwardSlip) - 0.3f) / 0.7f;
            slide = MathF.Max(slide, MathF.Max(lateral, longitudinal));
        }
        float squeal = car.speedMs > 2f ? Math.Clamp(slide, 0f, 1f) : 0f;
        Set(ref _tyres.volume, Mathf.MoveTowards(_tyres.volume, squeal * screechVolume, dt * 3f), 0.01f);
        Set(ref _tyres.pitch, 0.9f + Math.Clamp(car.speedMs / 40f, 0f, 0.25f), 0.01f);
    }

    /// <summary>Changes a sound setting only by audible steps (and always onto its ends), sparing the device a change every frame.</summary>
    private static void Set(ref float setting, float value, float step)
    {
        if (MathF.Abs(value - setting) >= step || (value == 0f && setting != 0f)) setting = value;
    }
}
