using System.Numerics;

namespace Countersteer.Engine;

/// <summary>What a finger did this frame.</summary>
public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen this frame. Positions are screen pixels, origin bottom-left, y up.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    /// <summary>Movement since the last frame (zero in the frame it began).</summary>
    public Vector2 deltaPosition;
    /// <summary>Seconds since the touch last changed.</summary>
    public float deltaTime;
    public int tapCount;
    public TouchPhase phase;
}
