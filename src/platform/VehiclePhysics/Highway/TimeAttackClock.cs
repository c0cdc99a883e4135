namespace Countersteer.Vehicles.Highway;

/// <summary>Time attack's clock: it runs down in game time, checkpoints along the road top it up, 0 ends the run.</summary>
public sealed class TimeAttackClock
{
    private readonly float _spacing;
    private readonly float _bonus;

    public TimeAttackClock(float startSeconds, float checkpointSpacing, float bonusSeconds, float startProgress)
    {
        timeLeft = MathF.Max(0f, startSeconds);
        _spacing = MathF.Max(1f, checkpointSpacing);
        _bonus = bonusSeconds;
        nextCheckpoint = startProgress + _spacing;
    }

    public float timeLeft { get; private set; }
    /// <summary>Road position (metres along the road) of the next checkpoint.</summary>
    public float nextCheckpoint { get; private set; }
    public int checkpointsPassed { get; private set; }
    public bool expired => timeLeft <= 0f;

    /// <summary>Runs the clock down by <paramref name="dt"/>; true on the step it reaches 0.</summary>
    public bool Tick(float dt)
    {
        if (expired) return false;
        timeLeft = MathF.Max(0f, timeLeft - dt);
        return expired;
    }

    /// <summary>Credits every checkpoint at or behind the car's road position; true when one was passed.</summary>
    public bool Reach(float progress)
    {
        if (expired) return false;
        bool passed = false;
        while (progress >= nextCheckpoint)
        {
            timeLeft += _bonus;
            nextCheckpoint += _spacing;
            checkpointsPassed++;
            passed = true;
        }
        return passed;
    }
}
