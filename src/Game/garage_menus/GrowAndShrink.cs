/*
 * Awake starts one coroutine that moves a ratio between two bounds and copies it to the text's
 * scale.
 */
using System.Collections;
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>A pulsing text: its scale grows to <see cref="growthBound"/> and shrinks to <see cref="shrinkBound"/>, one step per frame.</summary>
public class GrowAndShrink : Behaviour
{
    /// <summary>
    /// Change per frame, not per second: growing from 1 to 2 takes about 50 frames at any frame
    /// rate.
    /// </summary>
    public float approachSpeed = 0.02f;
    public float growthBound = 2f;
    public float shrinkBound = 0.5f;
    public float currentRatio = 1f;
    public Text? text;
    public Coroutine? routine;
    public bool keepGoing = true;

    protected override void Awake()
    {
        text = GetComponent<Text>();
        routine = StartCoroutine(Pulse());
    }

    private IEnumerator Pulse()
    {
        // Checked only between full cycles, so clearing the flag still lets the text finish at
        // shrinkBound.
        while (keepGoing)
        {
            while (currentRatio != growthBound)
            {
                Step(growthBound);
                yield return WaitForEndOfFrame.Instance;
            }
            while (currentRatio != shrinkBound)
            {
                Step(shrinkBound);
                yield return WaitForEndOfFrame.Instance;
            }
        }
    }

    private void Step(float bound)
    {
        // MoveTowards lands exactly on the bound without overshooting, so the loops' exact float
        // comparisons can end.
        currentRatio = Mathf.MoveTowards(currentRatio, bound, approachSpeed);
        Required(text).transform.localScale = Vector3.One * currentRatio;
    }
}
