using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>The menu's way into the highway game: stores the chosen mode and loads a weather scene through the loader.</summary>
public class TrafficModeController : Behaviour
{
    public const string Sunny = "HighwaySunny";
    public const string Night = "HighwayNight";
    public const string Rainy = "HighwayRainy";

    /// <summary>Stores the highway mode: 0 one-way, 1 two-way, 2 time attack, 3 bomb; any value is kept as given.</summary>
    public void SetMode(int _modeIndex) => ProfileStore.SetInt(PlayerProfile.SelectedModeIndex, _modeIndex);

    /// <summary>Loads the weather scene of an index: 3 rainy, 2 night, anything else sunny.</summary>
    public void SelectLevel(int _levelIndex)
    {
        ProfileStore.SetInt(PlayerProfile.SelectedPlayerCarIndex, 0);
        SceneChange.Load(SceneOf(_levelIndex));
    }

    /// <summary>A quick run: one-way or two-way, even odds, in the sunny scene.</summary>
    public void SetRandom()
    {
        ProfileStore.SetInt(PlayerProfile.SelectedPlayerCarIndex, 0);
        SetMode(Rng.Range(0, 2));
        SceneChange.Load(Sunny);
    }

    public static string SceneOf(int levelIndex) => levelIndex switch
    {
        3 => Rainy,
        2 => Night,
        _ => Sunny,
    };
}
