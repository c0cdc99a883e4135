using System.Collections;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>Starts the advertising SDK half a second of game time after its scene starts.</summary>
public sealed class AdsStartUp : Behaviour
{
    protected override void Start()
    {
        float delay = 0.5f;
        StartCoroutine(InitAfter(delay));
    }

    private static IEnumerator InitAfter(float delay)
    {
        yield return new WaitForSeconds(delay);
        AdsManager.Instance.InitAds();
    }
}
