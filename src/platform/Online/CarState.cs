using System.Numerics;

namespace Countersteer.Online;

/// <summary>One car's state as its owner sends it 20 times a second; <see cref="Time"/> is the sender's clock.</summary>
public struct CarState
{
    /// <summary>Sender's <see cref="NetworkClock"/> reading, seconds, when the state was taken.</summary>
    public double Time;
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Velocity;
    /// <summary>Front wheel steer angle, degrees.</summary>
    public float Steer;
    /// <summary>Wheel spin, revolutions per minute.</summary>
    public float WheelSpin;
    public bool BrakeLights;
    public bool Headlights;
}
