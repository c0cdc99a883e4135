using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>A marker component without behaviour.</summary>
public sealed class EndAllLevelsRewarded : Behaviour
{
}
