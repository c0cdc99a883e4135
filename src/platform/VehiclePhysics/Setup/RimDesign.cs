using Countersteer.Engine;

namespace Countersteer.Vehicles;

/// <summary>One wheel set of the list: face style, spoke count, colours and the depth of the dish.</summary>
public readonly record struct RimDesign(string Name, RimStyle Style, int Spokes, Color Rim, Color Hub, float Dish, Color? Lip = null);
