using Countersteer.Engine;
using Countersteer.Vehicles;

namespace Countersteer.Game;

/// <summary>
/// Reports the player's car to the free-roam score every physics step: the speed in km/h, points while the
/// car drifts (more for a faster, wider slide), and one stop when the drift ends; nothing once the run has ended.
/// </summary>
public sealed class FreeRoamDriftFeed : Behaviour
{
    public ScoreCreator? score;
    /// <summary>Points of a drift step per (km/h × degree) of slide, on top of one point.</summary>
    public float pointsPerSpeedAngle = 0.01f;

    [RuntimeOnly] public bool wasDrifting;

    protected override void FixedUpdate()
    {
        var car = VehiclePhysics.ActiveCar.Alive();
        if (car is null) return;
        var keeper = Required(score);
        if (keeper.runEnded) return;
        keeper.IncreaseTopSpeed(car.speed);
        if (car.isDrifting)
        {
            keeper.IncreaseScore(StepPoints(car.speed, car.driftAngle));
            wasDrifting = true;
        }
        else if (wasDrifting)
        {
            wasDrifting = false;
            keeper.StopScore();
        }
    }

    /// <summary>One point, plus a share of speed × slide angle.</summary>
    public int StepPoints(float speedKmh, float driftAngle) =>
        1 + (int)(MathF.Abs(speedKmh) * MathF.Abs(driftAngle) * pointsPerSpeedAngle);
}
