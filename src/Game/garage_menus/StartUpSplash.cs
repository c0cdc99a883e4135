using System.Collections;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// The start-up scene's title card: after a short wait in game time it loads the menu. The wait also lets
/// the advertising start-up beside it run its half-second delay before the scene goes. Entered again in the
/// same run (the highway's direct way out loads the build's first scene), it switches off the advertising
/// start-up and the consent component beside it and goes straight on, so the SDK is started once a run.
/// </summary>
public class StartUpSplash : Behaviour
{
    public string nextScene = "Garage";
    public float seconds = 1.2f;

    private sealed class Entered;
    private static readonly HostKey<Entered> s_entered = new();
    private bool _again;

    protected override void Awake()
    {
        if (s_entered.Value is null)
        {
            s_entered.Value = new Entered();
            return;
        }
        _again = true;
        foreach (var b in GetComponents<AdsStartUp>()) b.enabled = false;
        foreach (var b in GetComponents<ConsentManager>()) b.enabled = false;
    }

    protected override void Start()
    {
        if (_again) SceneManager.LoadScene(nextScene);
        else
        {
            // The title card's wait is the time to get the menu ready.
            SceneManager.PrepareScene(nextScene);
            StartCoroutine(LoadAfterWait());
        }
    }

    private IEnumerator LoadAfterWait()
    {
        yield return new WaitForSeconds(seconds);
        SceneManager.LoadScene(nextScene);
    }
}
