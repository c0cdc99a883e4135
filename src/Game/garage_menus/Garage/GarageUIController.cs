using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>A marker on the garage's interface; it does nothing at its start or in any frame.</summary>
public class GarageUIController : Behaviour
{
}
