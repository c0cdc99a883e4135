using Countersteer.Engine;

namespace Countersteer.Vehicles;

/// <summary>Marks the copy of a wheel-set template shown in place of a wheel's own model.</summary>
public sealed class MountedWheelModel : Component
{
}
