namespace Countersteer.Vehicles;

/// <summary>How a rim's face is made.</summary>
public enum RimStyle
{
    /// <summary>Straight spokes from hub to rim.</summary>
    Spokes,
    /// <summary>Spokes in crossing pairs, a mesh or basket look.</summary>
    Mesh,
    /// <summary>A closed disc with round holes.</summary>
    Disc,
    /// <summary>Wide flat spokes that nearly close the face.</summary>
    Blade,
}
