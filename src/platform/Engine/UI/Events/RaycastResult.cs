using System.Numerics;

namespace Countersteer.Engine;

/// <summary>The element a pointer ray hit.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public Vector2 screenPosition;
    public bool isValid => gameObject is not null;
}
