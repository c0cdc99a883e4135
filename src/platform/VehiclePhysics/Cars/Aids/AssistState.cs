namespace Countersteer.Vehicles;

/// <summary>What the yaw aids read of the car in one physics step.</summary>
/// <param name="slide">Angle (degrees) from the heading to the velocity on the ground plane.</param>
/// <param name="slideRate">Change of that angle, degrees per second.</param>
/// <param name="speed">Speed, m/s, at least 1.</param>
/// <param name="yaw">Yaw rate, rad/s.</param>
/// <param name="forwardSpeed">Speed along the heading, m/s.</param>
/// <param name="steerWheels">Steering angle of the front wheels, degrees.</param>
/// <param name="wheelbase">Distance between the axles, m.</param>
/// <param name="dt">The physics step, s.</param>
public readonly record struct AssistState(
    float slide, float slideRate, float speed, float forwardSpeed, float yaw, float steerWheels, float wheelbase, float dt);
