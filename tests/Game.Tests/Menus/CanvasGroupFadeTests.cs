/*
 * Runs KVOUtils.FadeCGAlpha as a coroutine on a headless engine with a fixed frame time, so alpha,
 * active state and completion can be checked frame by frame. Rig builds the host, the faded panel
 * and a separate object that owns the coroutine, so hiding the panel does not disable the object
 * running the fade. Run then samples the state once before stepping and once after each further
 * step.
 */
namespace Countersteer.Game.Tests;

public class CanvasGroupFadeTests
{
    private sealed class Runner : Behaviour { }

    private static (EngineHost host, CanvasGroup cg, Runner runner) Rig(float frameTime)
    {
        var host = new EngineHost(new HeadlessBackend(frameTime: frameTime), new EngineOptions { Seed = 1 });
        host.MakeCurrent();
        var panel = new GameObject("Panel");
        var cg = panel.AddComponent<CanvasGroup>();
        var runner = new GameObject("Runner").AddComponent<Runner>();
        host.Step();
        return (host, cg, runner);
    }

    /// <summary>Alpha after each step, the first step being the start itself, and whether the object is active then.</summary>
    private static List<(float alpha, bool active, bool done)> Run(EngineHost host, CanvasGroup cg, Coroutine? routine, int steps)
    {
        // StartCoroutine has already run the fade up to its first yield, so this sample is taken
        // without a step; asking for 6 samples therefore advances the host 5 times.
        var seen = new List<(float, bool, bool)> { (cg.alpha, cg.gameObject.activeSelf, routine!.isDone) };
        for (int i = 1; i < steps; i++)
        {
            host.Step();
            seen.Add((cg.alpha, cg.gameObject.activeSelf, routine.isDone));
        }
        return seen;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AOneSecondFadeAtAQuarterSecondPerFrameEndsAtTheSixthStep(bool isHiding)
    {
        var (host, cg, runner) = Rig(0.25f);
        using var _ = host;
        // The fade must ignore this alpha and begin at its own start value: the first sample is 0
        // + 0.25, not 0.6 + 0.25.
        cg.alpha = 0.6f;
        var seen = Run(host, cg, runner.StartCoroutine(KVOUtils.FadeCGAlpha(cg, 0f, 1f, 1f, isHiding)), 6);

        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f, 1f, 1f }, seen.Select(s => s.alpha));
        Assert.Equal(new[] { false, false, false, false, false, true }, seen.Select(s => s.done));
        Assert.Equal(new[] { true, true, true, true, true, !isHiding }, seen.Select(s => s.active));
    }

    [Fact]
    public void AFadeDownGoesTheOtherWayAndHidesAtTheEnd()
    {
        var (host, cg, runner) = Rig(0.25f);
        using var _ = host;
        var seen = Run(host, cg, runner.StartCoroutine(KVOUtils.FadeCGAlpha(cg, 1f, 0f, 0.5f, true)), 4);

        // Half a second at 0.25 per frame takes two samples to reach 0; the panel stays active for
        // two samples more and is hidden only when the routine finishes.
        Assert.Equal(new[] { 0.5f, 0f, 0f, 0f }, seen.Select(s => s.alpha));
        Assert.Equal(new[] { true, true, true, false }, seen.Select(s => s.active));
    }

    [Theory]
    [InlineData(-1f, 1)]
    [InlineData(0f, 2)]
    public void ANegativeDurationEndsAtOnceAndAZeroOneEndsAtTheSecondStep(float duration, int stepsToEnd)
    {
        var (host, cg, runner) = Rig(0.1f);
        using var _ = host;
        cg.alpha = 0.3f;
        var seen = Run(host, cg, runner.StartCoroutine(KVOUtils.FadeCGAlpha(cg, 0f, 1f, duration, true)), 3);

        Assert.Equal(1f, seen[0].alpha);
        // FindIndex gives -1 when no sample is done, which becomes 0 here and fails against either
        // expected count.
        Assert.Equal(stepsToEnd, seen.FindIndex(s => s.done) + 1);
        Assert.False(seen[stepsToEnd - 1].active);
    }

    [Fact]
    public void WhileTheTimeScaleIsZeroTheFadeStandsStill()
    {
        var (host, cg, runner) = Rig(0.25f);
        using var _ = host;
        Time.timeScale = 0f;
        // The start itself moves alpha by the current frame's time, so one frame has to pass at
        // scale zero first, or the first sample would not be 0.2.
        host.Step();
        var routine = runner.StartCoroutine(KVOUtils.FadeCGAlpha(cg, 0.2f, 1f, 1f, false));
        var seen = Run(host, cg, routine, 10);
        Assert.All(seen, s => Assert.Equal((0.2f, false), (s.alpha, s.done)));

        Time.timeScale = 1f;
        host.RunFrames(6);
        Assert.True(routine!.isDone);
        Assert.Equal(1f, cg.alpha);
    }
}
