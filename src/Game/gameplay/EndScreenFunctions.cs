using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>The drift end screen's buttons: home, replay and next level.</summary>
public sealed class EndScreenFunctions : Behaviour
{
    public void GoHome()
    {
        Resume();
        SceneChange.Load(SceneChange.Garage);
    }

    public void Reply()
    {
        Resume();
        SceneChange.Load(SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// The next level of this world, or level 0 of the next world after a world's last level. Both reload the
    /// active scene. After the last level of the last world there is no next world, so it goes home.
    /// </summary>
    public void NextLevel()
    {
        Resume();
        var career = EndDriftLevels.Career();
        int levels = career.GetWorldLevelsNumber(career.CurrentWorldId);
        int level = ProfileStore.GetInt(PlayerProfile.CurrentSelectedLevel);
        if (levels == level + 1)
        {
            if (career.CurrentWorldId + 1 >= WorldCount(career))
            {
                SceneChange.Load(SceneChange.Garage);
                return;
            }
            career.CurrentWorldId += 1;
            ProfileStore.SetInt(PlayerProfile.CurrentSelectedLevel, 0);
        }
        else
        {
            ProfileStore.SetInt(PlayerProfile.CurrentSelectedLevel, level + 1);
        }
        SceneChange.Load(SceneManager.GetActiveScene().name);
    }

    /// <summary>Worlds present in every one of the career's tables.</summary>
    private static int WorldCount(CareerManager career) =>
        Math.Min(career.WorldsPrefsIds.Length, Math.Min(career.WorldsLevelsNumber.Length, career.WorldsSceneName.Length));

    private static void Resume()
    {
        Time.timeScale = 1f;
        AudioListener.pause = false;
    }
}
