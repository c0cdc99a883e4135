using System.Collections;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>Holds the shared canvas-group fade; no scene needs an instance.</summary>
public class KVOUtils : Behaviour
{
    /// <summary>
    /// Builds a fade of <paramref name="cg"/>'s alpha from <paramref name="from"/> to <paramref name="to"/> over
    /// <paramref name="duration"/> seconds of game time; the caller runs it on one of its own behaviours. With
    /// <paramref name="isHiding"/> the group's object is deactivated when the fade ends.
    /// </summary>
    public static IEnumerator FadeCGAlpha(CanvasGroup cg, float from, float to, float duration, bool isHiding)
    {
        float elapsed = 0f;
        // "Less or equal": an elapsed time exactly at the duration still takes one more step before the end.
        while (elapsed <= duration)
        {
            elapsed += Time.deltaTime;
            cg.alpha = from + Mathf.Clamp01(elapsed / duration) * (to - from);
            yield return null;
        }
        cg.alpha = to;
        if (isHiding) cg.gameObject.SetActive(false);
    }
}
