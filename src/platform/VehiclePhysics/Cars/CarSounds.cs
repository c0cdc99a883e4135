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
    public static AudioClip Engine() => AudioClip.Create("Engine Loop", SampleRate / 2, 1, SampleRate, s_engine.Value);

    /// <summary>A tyre squeal: a wavering high tone over rough noise; the loop fades into itself.</summary>
    public static AudioClip Screech() => AudioClip.Create("Tyre Screech", SampleRate, 1, SampleRate, s_screech.Value);

    // The samples depend on nothing, so they are worked out once a process (a scene rehearsed ahead of its
    // load leaves them ready); each clip copies them.
    private static readonly Lazy<float[]> s_engine = new(EngineSamples);
    private static readonly Lazy<float[]> s_screech = new(ScreechSamples);

    private static float[] EngineSamples()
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
        return data;
    }

    private static float[] ScreechSamples()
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
        return data;
    }
}
