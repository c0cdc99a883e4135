using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// The career: per-world tables from scene data (key prefix, level count, scene), the current world, and the
/// only builder of the level stars and unlock keys. Kept across scene loads from its first frame; a copy that a
/// later scene brings becomes the instance at its own first frame.
/// </summary>
public sealed class CareerManager : Behaviour
{
    private static readonly HostKey<CareerManager> s_instance = new();

    public string[] WorldsPrefsIds = Array.Empty<string>();
    public int[] WorldsLevelsNumber = Array.Empty<int>();
    public string[] WorldsSceneName = Array.Empty<string>();
    /// <summary>Per world: the stars over the drift worlds 0–2 that open its card on the map (the cards hold the same numbers).</summary>
    public int[] WorldsStarsNeeded = Array.Empty<int>();
    /// <summary>In memory only; starts from the scene's value.</summary>
    public int CurrentWorldId;

    /// <summary>The live career object; none until one has started.</summary>
    public static CareerManager Instance
    {
        get => s_instance.Value.Alive()!;
        private set => s_instance.Value = value;
    }

    protected override void Start()
    {
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    public string GetWorldPrefsID(int id) => WorldsPrefsIds[id];

    public int GetWorldLevelsNumber(int id) => WorldsLevelsNumber[id];

    public string GetWorldSceneName(int id) => WorldsSceneName[id];

    /// <summary>Bound to the world buttons; any id is taken, a bad one fails at the next lookup.</summary>
    public void SetWorldData(int id) => CurrentWorldId = id;

    public int GetLevelStars(int level_id) => ProfileStore.GetInt(StarsKey(level_id));

    public int GetLevelLockedState(int level_id) => ProfileStore.GetInt(LockedKey(level_id));

    public void SetLevelStars(int level_id, int stars)
    {
        var key = StarsKey(level_id);
        Debug.Log(key);
        ProfileStore.SetInt(key, stars);
    }

    public void SetLevelLockedState(int level_id, int state) => ProfileStore.SetInt(LockedKey(level_id), state);

    /// <summary>The parking world is the one whose levels play in the parking scene.</summary>
    public bool IsParkingWorld(int id) =>
        (uint)id < (uint)WorldsSceneName.Length && WorldsSceneName[id] == EndLevelScript.ParkingScene;

    /// <summary>
    /// Whether a world's card is open by the stars earned over worlds 0–2, as the map counts them; a world
    /// without a threshold in the table counts as closed.
    /// </summary>
    public bool IsWorldOpenByStars(int id)
    {
        if ((uint)id >= (uint)WorldsStarsNeeded.Length) return false;
        int total = 0;
        for (int world = 0; world < StarWorlds && world < WorldsPrefsIds.Length && world < WorldsLevelsNumber.Length; world++)
            for (int level = 0; level < WorldsLevelsNumber[world]; level++)
                total += ProfileStore.GetInt(PlayerProfile.Family(WorldsPrefsIds[world] + LevelProgressKey.Stars, level));
        return total >= WorldsStarsNeeded[id];
    }

    /// <summary>The drift worlds whose stars open the cards.</summary>
    public const int StarWorlds = 3;

    private string StarsKey(int level_id) => PlayerProfile.Family(GetWorldPrefsID(CurrentWorldId) + LevelProgressKey.Stars, level_id);

    private string LockedKey(int level_id) => PlayerProfile.Family(GetWorldPrefsID(CurrentWorldId) + LevelProgressKey.Locked, level_id);
}
