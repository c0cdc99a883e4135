using Countersteer.Engine;
using Countersteer.Vehicles;

namespace Countersteer.Game;

/// <summary>
/// The drift pause: the pause button or Escape stops game time and sound and shows the pause panel; in a shared
/// online room time runs on and the player's car is held with the handbrake.
/// </summary>
public sealed class PauseSwitch : Behaviour
{
    public GameObject? panel;
    /// <summary>Hidden while paused (the driving controls, the pause button).</summary>
    public GameObject[] hideWhilePaused = Array.Empty<GameObject>();
    /// <summary>While any of these shows (the end screen), the back key does not pause.</summary>
    public GameObject[] blockedBy = Array.Empty<GameObject>();
    /// <summary>An online room runs on for the others: pausing keeps time going and holds the player's car still instead.</summary>
    public bool sharedRoom;

    public bool isPaused { get; private set; }

    protected override void Update()
    {
        if (Blocked() || !BackKey.Take()) return;
        if (isPaused) Resume();
        else Pause();
    }

    private bool Blocked()
    {
        foreach (var go in blockedBy)
            if (go && go.activeInHierarchy) return true;
        return false;
    }

    public void Pause()
    {
        isPaused = true;
        if (!sharedRoom)
        {
            Time.timeScale = 0f;
            AudioListener.pause = true;
        }
        Show(true);
    }

    public void Resume()
    {
        isPaused = false;
        if (!sharedRoom)
        {
            Time.timeScale = 1f;
            AudioListener.pause = false;
        }
        Show(false);
    }

    protected override void LateUpdate()
    {
        // After the driving screen's update: no throttle and the handbrake while the panel shows.
        if (isPaused && sharedRoom) VehiclePhysics.ActiveCar?.SetDriverInput(0f, 0f, 0f, true);
    }

    private void Show(bool paused)
    {
        Required(panel).SetActive(paused);
        foreach (var go in hideWhilePaused)
            go.Alive()?.SetActive(!paused);
    }
}
