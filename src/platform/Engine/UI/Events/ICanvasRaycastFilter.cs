using System.Numerics;

namespace Countersteer.Engine;

/// <summary>
/// Lets a component veto pointer rays on its element and its children: returning false lets the ray pass
/// through to what lies below. The camera is null for screen-space canvases.
/// </summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}
