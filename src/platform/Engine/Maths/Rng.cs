namespace Countersteer.Engine;

/// <summary>Random numbers from the host running on this thread.</summary>
public static class Rng
{
    public static int Range(int min, int max) => EngineHost.Current.Random.Range(min, max);
    public static float Range(float min, float max) => EngineHost.Current.Random.Range(min, max);
    public static float value => EngineHost.Current.Random.value;
}
