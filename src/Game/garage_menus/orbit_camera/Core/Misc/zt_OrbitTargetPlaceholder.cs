using System.Numerics;
using Countersteer.Engine;

namespace Morvane.OrbitCamera;

/// <summary>One camera view point: the object looked at, the distance from it, and the yaw and pitch of the view.</summary>
public class zt_OrbitTargetPlaceholder : Behaviour
{
    public Transform? m_target;
    public Vector3 targetOffset;
    public float distance = 5f;
    public float angle;
    public float tilt;
    /// <summary>Editor drawing only; no effect in play.</summary>
    public bool showGizmos = true;

    public Transform? Target
    {
        get => m_target;
        set => m_target = value;
    }

    /// <summary>The camera pose of this view point; false, with the origin and no rotation, while there is no target.</summary>
    public bool GetCameraLocation(out Vector3 position, out Quaternion rotation)
    {
        if (m_target.Alive() is not { } target)
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return false;
        }
        rotation = Quat.AngleAxis(angle, Vector3.UnitY) * Quat.AngleAxis(tilt, Vector3.UnitX);
        position = target.position + targetOffset + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation);
        return true;
    }
}
