using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>Shows a world scene's free-roam content or its level content, by "FREEROAM", at its first frame.</summary>
public sealed class WorldManager : Behaviour
{
    public GameObject? FreeRoam;
    public GameObject? Levels;
    public GameObject? UiFreeroam;
    public GameObject? UiDriftLevels;

    protected override void Start()
    {
        bool free = ProfileStore.GetInt(PlayerProfile.FreeRoam) == 1;
        Required(FreeRoam).SetActive(free);
        Required(Levels).SetActive(!free);
        Required(UiFreeroam).SetActive(free);
        Required(UiDriftLevels).SetActive(!free);
    }
}
