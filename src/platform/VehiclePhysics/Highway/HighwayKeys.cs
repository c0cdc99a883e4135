namespace Countersteer.Vehicles.Highway;

/// <summary>The profile keys the highway game reads and writes.</summary>
public static class HighwayKeys
{
    /// <summary>The mode chosen in the menu, 0–3.</summary>
    public const string SelectedModeIndex = "SelectedModeIndex";
    /// <summary>The index into the highway's own list of player cars.</summary>
    public const string CarSelectedIndex = "car_selected_index";
    public const string Money = "money";

    /// <summary>Plays of a mode started by a restart.</summary>
    public static string Plays(HighwayGameMode mode) => "highway_plays_" + (int)mode;

    /// <summary>The best shown total of a mode.</summary>
    public static string BestScore(HighwayGameMode mode) => "highway_best_" + (int)mode;
}
