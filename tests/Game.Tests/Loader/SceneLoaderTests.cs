/*
 * Exercises QVLoadScreen, the scene loader, from request to active target. A load publishes
 * progress 11 while the loading scene settles for about a second, deals with an interstitial, then
 * follows the engine's load progress; a manual load also waits to be released. The tests step a
 * host whose asynchronous loads take two frames, so the progress values are known exactly.
 * LoadLevel clears the waiting event, so handlers must be subscribed after that call.
 */
namespace Countersteer.Game.Tests;

public class SceneLoaderTests
{
    /// <summary>A host with code scenes "Start", "LoadScreen", "LoadScreenPressToContinue" and "Target"; loads take two frames (0.45, 0.9).</summary>
    private static (EngineHost host, AdsSdkService sdk) Host(bool fillInterstitial = false)
    {
        var (host, sdk) = GameHost.WithAds(AdAssets.Android(FloorType.high));
        // Without this the test network gets no fill script, and a test sees no interstitial
        // unless it asks for one.
        if (fillInterstitial) sdk.Test.DefaultLoad = LoadScript.Fill();
        host.Scenes.AsyncLoadFrames = 2;
        foreach (var name in new[] { "Start", "LoadScreen", "LoadScreenPressToContinue", "Target" })
            host.Scenes.Register(name, _ => new GameObject(name + "Root"));
        host.LoadScene("Start");
        return (host, sdk);
    }

    /// <summary>Records the loader's progress and the active scene after each frame until the target is up.</summary>
    private static List<(int progress, string scene)> Run(EngineHost host, int frames)
    {
        // Records after each step, so entry 0 is the state one frame after the request; it runs
        // exactly the given number of frames, whichever scene is active.
        var seen = new List<(int, string)>();
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            seen.Add((QVLoadScreen.Instance.Progress, host.Scenes.activeSceneName));
        }
        return seen;
    }

    [Fact]
    public void AutomaticLoadShowsElevenWhileSettlingThenTheRoundedLoadProgress()
    {
        var (host, sdk) = Host();
        using var _ = host;
        var loader = QVLoadScreen.Instance;
        Assert.Equal("_QVLoadScreen", loader.gameObject.name);
        Assert.True(loader.gameObject.hideInHierarchy);

        loader.LoadLevel("Target", false, "LoadScreen");
        // Progress is already 11 when LoadLevel returns, before any frame has run.
        Assert.Equal(11, loader.Progress);
        var seen = Run(host, 70);

        Assert.Equal(("LoadScreen"), seen[0].scene);
        // If the progress never moved, FindIndex would return -1, which fails the check below as
        // well.
        int firstLoading = seen.FindIndex(s => s.progress != 11);
        Assert.True(firstLoading >= 60, $"the loading scene settles for two frames and 1 s; progress moved at frame {firstLoading}");
        var afterSettle = seen.Skip(firstLoading).Select(s => s.progress).Distinct().ToArray();
        // Load progress 0.45 and 0.9 becomes 45 and 90. Distinct keeps the order of first
        // appearance, so this also checks the sequence.
        Assert.Equal(new[] { 0, 45, 90 }, afterSettle);
        Assert.Equal("Target", seen[^1].scene);
        // An automatic load ends at 90, as nothing raises it to 100 on activation.
        Assert.Equal(90, loader.Progress);
        Assert.Empty(sdk.Test.CallsOf(SdkCallKind.Show, AdFormat.Interstitial));
    }

    [Fact]
    public void ManualLoadWaitsAtOneHundredUntilAKeyIsPressed()
    {
        var (host, _) = Host();
        using var __ = host;
        var loader = QVLoadScreen.Instance;
        // Registers the scene again with a label and the key handler, which must be done before
        // the load opens it.
        host.Scenes.Register("LoadScreenPressToContinue", _ =>
        {
            var label = new GameObject("Press");
            label.AddComponent<Text>().text = "Press any key to continue";
            label.AddComponent<PressAnyKeyToContinue>();
        });
        int raised = 0;
        loader.LoadLevel("Target", true, "LoadScreenPressToContinue");
        loader.OnStartWaitingEventToActivateScene += () => raised++;

        var seen = Run(host, 90);
        var progress = seen.Select(s => s.progress).Distinct().ToArray();
        // A manual load is scaled so that 0.9, the point where the scene is ready, reads as 100:
        // 0.45 / 0.9 gives 50 and 0.9 / 0.9 gives 100.
        Assert.Equal(new[] { 11, 0, 50, 100 }, progress);
        Assert.Equal("LoadScreenPressToContinue", seen[^1].scene);
        // The loader waits for many frames here, yet the event is raised once.
        Assert.Equal(1, raised);
        var press = GameObject.Find("Press")!;
        Assert.True(press.GetComponent<Text>()!.enabled);

        host.Input().PressKey(KeyCode.Space);
        host.RunFrames(3);
        Assert.Equal("Target", host.Scenes.activeSceneName);
        Assert.Equal(100, loader.Progress);
    }

    [Fact]
    public void AWaitingHandlerThatActivatesReleasesTheSceneWithoutAnExtraFrame()
    {
        var (host, _) = Host();
        using var __ = host;
        var loader = QVLoadScreen.Instance;
        int droppedEarly = 0;
        // Subscribed before LoadLevel, which drops it, so its count must stay 0.
        loader.OnStartWaitingEventToActivateScene += () => droppedEarly++;
        loader.LoadLevel("Target", true, "LoadScreen");
        int? releasedAt = null;
        loader.OnStartWaitingEventToActivateScene += () =>
        {
            releasedAt = host.FrameCount;
            loader.ActivateScene();
        };
        // Stops on the frame where the target becomes active. If the release comes on frame N, the
        // count must be N + 1; one more waiting frame would make it N + 2.
        host.RunUntil(() => host.Scenes.activeSceneName == "Target", 200);

        Assert.Equal(0, droppedEarly);
        // The release and the scene's activation land on consecutive frames, as for an automatic load.
        Assert.Equal(releasedAt + 1, host.FrameCount);
    }

    [Fact]
    public void TheWaitingEventLetsGoOfItsHandlersOnceTheSceneIsActive()
    {
        var (host, _) = Host();
        using var __ = host;
        var loader = QVLoadScreen.Instance;
        loader.LoadLevel("Target", true, "LoadScreen");
        var subscriber = SubscribeActivatingHandler(loader);
        host.RunUntil(() => host.Scenes.activeSceneName == "Target", 200);
        // Gives the loader time to finish its work after activation before the collection.
        host.RunFrames(2);

        // The second collection frees objects that were kept until their finalizers had run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // A handler still held would keep a destroyed loading-scene widget alive until the next load.
        Assert.False(subscriber.IsAlive, "the loader still holds the waiting handler after the scene activated");
    }

    /// <summary>Subscribes a handler owned by a fresh object; only the loader's event keeps that object alive.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference SubscribeActivatingHandler(QVLoadScreen loader)
    {
        // The strong reference lives in this method's own frame, which is not inlined. Created in
        // the test itself, the object could be kept alive by a local there and the check would
        // prove nothing.
        var owner = new WaitingHandlerOwner(loader);
        // The delegate has owner as its target, so an event that holds the delegate holds the
        // object.
        loader.OnStartWaitingEventToActivateScene += owner.Release;
        return new WeakReference(owner);
    }

    private sealed class WaitingHandlerOwner(QVLoadScreen loader)
    {
        public void Release() => loader.ActivateScene();
    }

    [Fact]
    public void LoadLevelRestoresTimeScaleAndAudio()
    {
        var (host, _) = Host();
        using var __ = host;
        Time.timeScale = 0f;
        AudioListener.pause = true;
        // Both values are read back without a step, so LoadLevel must restore them before it
        // returns.
        QVLoadScreen.Instance.LoadLevel("Target", "LoadScreen");
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);
        host.RunUntil(() => host.Scenes.activeSceneName == "Target", 200);
    }

    [Fact]
    public void ASecondRequestRestartsTheSequence()
    {
        var (host, _) = Host();
        using var __ = host;
        var loader = QVLoadScreen.Instance;
        loader.LoadLevel("Target", false, "LoadScreen");
        // Half a second in, the first load is still settling.
        host.RunFrames(30);
        host.Scenes.Register("Other", _ => new GameObject("OtherRoot"));
        loader.LoadLevel("Other", false, "LoadScreen");
        Assert.Equal(11, loader.Progress);
        // This makes 70 frames since the first request, by which time an undisturbed load has
        // reached its target. Still being in the loading scene shows that the settling began anew.
        host.RunFrames(40);
        Assert.Equal("LoadScreen", host.Scenes.activeSceneName);
        host.RunUntil(() => host.Scenes.activeSceneName == "Other", 100);
    }

    [Fact]
    public void AReadyInterstitialIsShownAfterTheSecondAndTheLoadGoesOnAtOnce()
    {
        var (host, sdk) = Host(fillInterstitial: true);
        using var __ = host;
        AdsManager.Instance.PreloadAdRequests();
        host.RunSeconds(1);
        Assert.True(AdsManager.Instance.IsInterstitialLoaded());

        QVLoadScreen.Instance.LoadLevel("Target", false, "LoadScreen");
        host.RunUntil(() => host.Scenes.activeSceneName == "Target", 200);

        Assert.Single(sdk.Test.CallsOf(SdkCallKind.Show, AdFormat.Interstitial));
        // The test never closes the ad, so the load did not wait for it.
        Assert.True(AdsManager.Instance.isInterstialShowing, "the target loaded while the interstitial was still up");
    }

    [Fact]
    public void AnInterstitialStillOnScreenHoldsTheLoadUntilItCloses()
    {
        var (host, sdk) = Host(fillInterstitial: true);
        using var __ = host;
        var ads = AdsManager.Instance;
        ads.PreloadAdRequests();
        host.RunSeconds(1);
        ads.ShowInterstitial(null);
        host.Step();
        Assert.True(ads.isInterstialShowing);
        // A second ad is fetched while the first is up, so the loader meets both a ready
        // interstitial and one on screen.
        ads.PreloadAdRequests();
        host.RunSeconds(1);
        Assert.True(ads.IsInterstitialLoaded(), "a new interstitial loaded while the first is on screen");

        QVLoadScreen.Instance.LoadLevel("Target", false, "LoadScreen");
        // Three seconds is well past the one-second settle, so a progress still at 11 means the
        // load is being held.
        host.RunSeconds(3);
        Assert.Equal("LoadScreen", host.Scenes.activeSceneName);
        Assert.Equal(11, QVLoadScreen.Instance.Progress);

        host.RunSeconds(2.1f);
        // Closing must succeed by now, about six seconds after the ad was shown; this is what lets
        // the load go on.
        Assert.True(sdk.Test.PressClose());
        host.RunUntil(() => host.Scenes.activeSceneName == "Target", 200);
    }

    [Fact]
    public void AdditiveLoadPublishesProgressAndRaisesBothEventsOnce()
    {
        var (host, _) = Host();
        using var __ = host;
        host.Scenes.Register("AddictiveScene", _ => new GameObject("Added"));
        var loader = QVLoadScreen.Instance;
        var events = new List<string>();
        loader.OnStartLoadEventAddictive += () => events.Add("start");
        loader.OnEndLoadEventAddictive += () => events.Add("end");
        loader.LoadLevelAddictive("AddictiveScene");
        // The start event is raised inside the call, before any frame.
        Assert.Equal(new[] { "start" }, events);
        host.RunUntil(() => events.Count == 2, 20);

        Assert.Equal(new[] { "start", "end" }, events);
        Assert.Equal(90, loader.Progress);
        Assert.Equal("Start", host.Scenes.activeSceneName);
        Assert.NotNull(GameObject.Find("Added"));
        // The same handlers hear nothing of a second load, so a caller has to subscribe again for
        // each one.
        loader.LoadLevelAddictive("AddictiveScene");
        host.RunFrames(5);
        Assert.Equal(new[] { "start", "end" }, events);
    }

    /// <summary>
    /// A half goes to the even neighbour: 12.5 falls to 12 and 13.5 rises to 14, while 44.6 rounds
    /// to 45 as usual.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 12)]
    [InlineData(13.5f, 14)]
    [InlineData(44.6f, 45)]
    public void ProgressRoundsHalvesToEven(float value, int expected) =>
        Assert.Equal(expected, QVLoadScreen.RoundHalfEven(value));
}

/// <summary>
/// Checks that StartUp and LoadLevel each have their coming scene built ahead of time on a separate
/// host, while the visible scene stays as it is.
/// </summary>
public class SceneLoaderRehearsalTests
{
    [Fact]
    public void TheTitleCardAndTheLoaderHaveTheirTargetRehearsedAsTheyBeginToSettle()
    {
        using var host = MenuHost.Create();
        // The names arrive while this thread merely waits, so they are added from another thread
        // and the queue must be a concurrent one.
        var rehearsed = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // The setup receives the rehearsal's own host and registers builders that just note their
        // name, so an entry means that scene was really built there.
        host.Scenes.RehearsalSetup = h =>
        {
            foreach (var name in new[] { "Garage", "WinterScene" }) h.Scenes.Register(name, _ => rehearsed.Enqueue(name));
        };
        // Waits in real time, up to 60 seconds, without stepping the main host; that is why
        // StartUp is still active after both waits.
        bool Rehearsed(string name) => SpinWait.SpinUntil(() => rehearsed.Contains(name), TimeSpan.FromSeconds(60));

        host.LoadScene("StartUp");
        Assert.True(Rehearsed("Garage"));
        Assert.Equal("StartUp", host.Scenes.activeSceneName);

        QVLoadScreen.Instance.LoadLevel("WinterScene", false, "LoadScreen");
        Assert.True(Rehearsed("WinterScene"));
        Assert.Equal("StartUp", host.Scenes.activeSceneName);
        Assert.DoesNotContain(host.Log.TextsAt(LogLevel.Warning), w => w.StartsWith("Rehearsing", StringComparison.Ordinal));
    }
}
