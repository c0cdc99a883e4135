using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>A pointer filter: its widget catches pointer rays only while its object is active in the hierarchy.</summary>
public class IgnoreUiRaycastWhenInactive : Behaviour, ICanvasRaycastFilter
{
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => gameObject.activeInHierarchy;
}
