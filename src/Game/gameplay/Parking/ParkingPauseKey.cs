using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// The back key in a parking level: pauses and resumes with the pause panel, except while the win, fail or
/// continue screen shows. The pause button and the panel's resume button call the same two operations.
/// </summary>
public sealed class ParkingPauseKey : Behaviour
{
    public EndLevelScript? level;
    public GameObject? pausePanel;
    /// <summary>While any of these shows, the back key does not pause.</summary>
    public GameObject[] blockedBy = Array.Empty<GameObject>();

    protected override void Update()
    {
        if (Blocked() || !BackKey.Take()) return;
        if (Required(pausePanel).activeSelf) Resume();
        else Pause();
    }

    public void Pause()
    {
        Required(pausePanel).SetActive(true);
        Required(level).Pause();
    }

    public void Resume()
    {
        Required(pausePanel).SetActive(false);
        Required(level).ResumePause();
    }

    private bool Blocked()
    {
        foreach (var go in blockedBy)
            if (go && go.activeInHierarchy) return true;
        return false;
    }
}
