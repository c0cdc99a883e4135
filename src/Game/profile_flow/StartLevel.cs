using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>Activates the layout of the level chosen in the menu.</summary>
public class StartLevel : Behaviour
{
    public GameObject[] levels = Array.Empty<GameObject>();
    public int level;

    protected override void Start()
    {
        level = ProfileStore.GetInt(PlayerProfile.CurrentSelectedLevel);
        if (level < levels.Length) levels[level].SetActive(true);
    }
}
