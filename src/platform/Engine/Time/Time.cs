/*
 * Forwards each read and write to the TimeState of the current engine host, looked up anew on
 * every access, so the values follow that host. The setters throw on values TimeState rejects,
 * such as a negative time scale.
 */
namespace Countersteer.Engine;

/// <summary>The clocks of the engine host running on this thread.</summary>
public static class Time
{
    private static TimeState S => EngineHost.Current.Time;
    public static float time => S.time;
    public static double timeAsDouble => S.timeAsDouble;
    public static float unscaledTime => S.unscaledTime;
    /// <summary>
    /// Narrowed to float: past 65536 s (about 18 hours) it moves in steps of about 0.008 s.
    /// </summary>
    public static float realtimeSinceStartup => (float)S.realtimeSinceStartup;
    public static float deltaTime => S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float smoothDeltaTime => S.smoothDeltaTime;
    public static float fixedTime => S.fixedTime;
    public static float fixedUnscaledDeltaTime => S.fixedUnscaledDeltaTime;
    public static int frameCount => S.frameCount;
    public static bool inFixedTimeStep => S.inFixedTimeStep;

    public static float fixedDeltaTime
    {
        get => S.fixedDeltaTime;
        set => S.fixedDeltaTime = value;
    }

    public static float timeScale
    {
        get => S.timeScale;
        set => S.timeScale = value;
    }
}
