using System.Numerics;
using System.Text;

namespace Countersteer.Engine;

/// <summary>One finger on a touch screen as the device reports it this frame.</summary>
public struct RawTouch
{
    public int fingerId;
    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public Vector2 position;
    /// <summary>The system took the touch away (a gesture, a call); it ends as cancelled.</summary>
    public bool canceled;

    public RawTouch(int fingerId, Vector2 position, bool canceled = false)
    {
        this.fingerId = fingerId;
        this.position = position;
        this.canceled = canceled;
    }
}
