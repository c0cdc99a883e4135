namespace Countersteer.Vehicles;

/// <summary>
/// What owns a car's headlights, found on the car's object: the driving screen's light button and the H key
/// switch them through it.
/// </summary>
public interface IHeadlights
{
    bool headlightsOn { get; }

    void ToggleHeadlights();
}
