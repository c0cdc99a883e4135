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

    private string StarsKey(int level_id) => PlayerProfile.Family(GetWorldPrefsID(CurrentWorldId) + LevelProgressKey.Stars, level_id);

    private string LockedKey(int level_id) => PlayerProfile.Family(GetWorldPrefsID(CurrentWorldId) + LevelProgressKey.Locked, level_id);
}
