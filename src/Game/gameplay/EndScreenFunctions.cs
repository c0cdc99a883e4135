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
    /// The next level of this world, reloading its scene. After a world's last level: level 0 of the next
    /// world in that world's own scene when its card is open by stars, else the garage; never from a drift
    /// world into the parking world, and home after the last world.
    /// </summary>
    public void NextLevel()
    {
        Resume();
        var career = EndDriftLevels.Career();
        int levels = career.GetWorldLevelsNumber(career.CurrentWorldId);
        int level = ProfileStore.GetInt(PlayerProfile.CurrentSelectedLevel);
        if (levels != level + 1)
        {
            ProfileStore.SetInt(PlayerProfile.CurrentSelectedLevel, level + 1);
            SceneChange.Load(SceneManager.GetActiveScene().name);
            return;
        }
        int next = career.CurrentWorldId + 1;
        if (next >= WorldCount(career) || career.IsParkingWorld(next) || !career.IsWorldOpenByStars(next))
        {
            SceneChange.Load(SceneChange.Garage);
            return;
        }
        career.CurrentWorldId = next;
        ProfileStore.SetInt(PlayerProfile.CurrentSelectedLevel, 0);
        SceneChange.Load(career.GetWorldSceneName(next));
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
