namespace Countersteer.Engine;

/// <summary>Engine components that hold outside resources (physics bodies, UI registrations) learn of removal here.</summary>
internal interface IEngineComponentHooks
{
    void Removed();
}
