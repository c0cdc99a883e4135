namespace Countersteer.Game;

/// <summary>The paint picker's show animation; a picker goes from <see cref="Showing"/> to <see cref="Showed"/> once.</summary>
public enum ESTATE
{
    Hidden = 0,
    Showed = 1,
    Showing = 2,
    Hidding = 3,
}
