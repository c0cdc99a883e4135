/*
 * Drives two looping sources, engine and tyres, from the car's readings. Awake finds or creates
 * them as child objects, Start sets both playing, and Update then only moves their volume and
 * pitch, so silence is volume 0 rather than a stopped source.
 */
using Countersteer.Engine;

namespace Countersteer.Vehicles;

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
        // A child already carrying this name keeps its own clip, loop and volume; the setup below
        // is for new sources.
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
        // A closed throttle still gives 55% of the volume: at 0.5 that is 0.275, rising to 0.5 at
        // full throttle.
        float engineTarget = car.engineRunning ? engineVolume * (0.55f + 0.45f * car.throttleInput) : 0f;
        Set(ref _engine.volume, Mathf.MoveTowards(_engine.volume, engineTarget, dt * 2f), 0.01f);
        Set(ref _engine.pitch, Math.Clamp(MathF.Max(car.engineRpm, 1f) / CarSounds.EngineClipRpm, 0.3f, 3.2f), 0.01f);

        float slide = 0f;
        foreach (var w in car.wheels)
        {
            if (w is null || !w.GetGroundHit(out var hit)) continue;
            // Both slips map to 0..1 between onset and full squeal: sideways 9 to 29, forward 0.3
            // to 1, so a sideways slip of 19 gives 0.5. The worst wheel sets the sound, not the
            // average.
            float lateral = (MathF.Abs(hit.sidewaysSlip) - 9f) / 20f;
            float longitudinal = (MathF.Abs(hit.forwardSlip) - 0.3f) / 0.7f;
            slide = MathF.Max(slide, MathF.Max(lateral, longitudinal));
        }
        float squeal = car.speedMs > 2f ? Math.Clamp(slide, 0f, 1f) : 0f;
        Set(ref _tyres.volume, Mathf.MoveTowards(_tyres.volume, squeal * screechVolume, dt * 3f), 0.01f);
        // Rises from 0.9 at rest to 1.15 at 10 m/s, then stays there.
        Set(ref _tyres.pitch, 0.9f + Math.Clamp(car.speedMs / 40f, 0f, 0.25f), 0.01f);
    }

    /// <summary>Changes a sound setting only by audible steps (and always onto its ends), sparing the device a change every frame.</summary>
    private static void Set(ref float setting, float value, float step)
    {
        // The zero case lets a volume left at 0.005 still reach full silence.
        if (MathF.Abs(value - setting) >= step || (value == 0f && setting != 0f)) setting = value;
    }
}
