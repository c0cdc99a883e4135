using System.Collections;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// The start-up scene's title card: after a short wait in game time it loads the menu. The wait also lets
/// the advertising start-up beside it run its half-second delay before the scene goes.
/// </summary>
public class StartUpSplash : Behaviour
{
    public string nextScene = "Garage";
    public float seconds = 1.2f;

    protected override void Start() => StartCoroutine(LoadAfterWait());

    private IEnumerator LoadAfterWait()
    {
        yield return new WaitForSeconds(seconds);
        SceneManager.LoadScene(nextScene);
    }
}
