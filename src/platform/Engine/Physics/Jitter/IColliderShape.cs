using Jitter2.Collision.Shapes;

namespace Countersteer.Engine;

/// <summary>A simulation shape that knows the collider it was built for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}
