using System.Collections;
using System.Globalization;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// The continue offer: a 5-second countdown that fails the level when it runs out, started afresh each time
/// the panel is shown; its advertisement button shows only while a rewarded advertisement is ready.
/// </summary>
public sealed class ContinuePlaying : Behaviour
{
    [RuntimeOnly] public int counter = 5;
    public Text? counter_text;
    public EndLevelScript? els;
    /// <summary>The "watch an ad for 3 lives" button, hidden when no rewarded advertisement is ready.</summary>
    public GameObject? watchAdButton;

    protected override void OnEnable()
    {
        counter = 5;
        Required(counter_text).text = "5";
        if (watchAdButton.Alive() is { } button) button.SetActive(AdsManager.Instance.CanShowRewardAd());
        StartCoroutine(Count());
    }

    public IEnumerator Count()
    {
        while (counter > 0)
        {
            yield return new WaitForSeconds(1f);
            counter -= 1;
            Required(counter_text).text = counter.ToString(CultureInfo.InvariantCulture);
        }
        Required(els).LevelFail();
        gameObject.SetActive(false);
    }
}
