/*
 * Checks the queue that carries actions from any thread to the main loop. Each test queues actions
 * through sdk.NextFrame, calls Step by hand and then looks at what ran, since nothing runs before
 * a step.
 */
namespace Countersteer.AdsSdk.Tests;

public class NextFrameQueueTests
{
    [Fact]
    public void ActionsFromAnyThreadRunOnTheMainLoopInOrderOncePerFrame()
    {
        var (host, sdk) = SdkHost.Create();
        using var _ = host;
        var ran = new List<int>();
        var threads = new HashSet<int>();
        sdk.NextFrame.Enqueue(() => { ran.Add(0); threads.Add(Environment.CurrentManagedThreadId); });
        var worker = new Thread(() =>
        {
            for (int i = 1; i <= 50; i++)
            {
                // The loop variable is shared by all the closures, so without this copy the
                // late-running actions would all add 51.
                int n = i;
                sdk.NextFrame.Enqueue(() => { ran.Add(n); threads.Add(Environment.CurrentManagedThreadId); });
            }
        });
        worker.Start();
        // Waiting for the worker puts all 50 actions behind action 0 before the step, which fixes
        // the expected order 0 to 50.
        worker.Join();
        Assert.Empty(ran);

        host.Step();

        Assert.Equal(Enumerable.Range(0, 51), ran);
        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, threads);
    }

    [Fact]
    public void AnActionQueuedDuringADrainWaitsForTheNextDrain()
    {
        var (host, sdk) = SdkHost.Create();
        using var _ = host;
        var frames = new List<int>();
        sdk.NextFrame.Enqueue(() =>
        {
            frames.Add(host.FrameCount);
            // Run in the same drain, this would record frame 1 twice instead of 1 and 2.
            sdk.NextFrame.Enqueue(() => frames.Add(host.FrameCount));
        });
        host.Step();
        host.Step();
        Assert.Equal(new[] { 1, 2 }, frames);
    }

    [Fact]
    public void AFailingActionIsLoggedAndTheRestStillRun()
    {
        var (host, sdk) = SdkHost.Create();
        using var _ = host;
        bool after = false;
        sdk.NextFrame.Enqueue(() => throw new InvalidOperationException("boom"));
        sdk.NextFrame.Enqueue(() => after = true);
        host.Step();
        Assert.True(after);
        Assert.Contains(host.Log.TextsAt(LogLevel.Error), t => t.Contains("boom"));
    }
}
