namespace Countersteer.Vehicles;

/// <summary>One point of an engine's full-throttle torque curve.</summary>
[Serializable]
public struct TorquePoint
{
    public float rpm;
    public float torque;

    public TorquePoint(float rpm, float torque)
    {
        this.rpm = rpm;
        this.torque = torque;
    }
}
