/*
 * Tests Scenes.Prepare, which runs a scene's first load in a separate private host so that the
 * real load comes later. Each test builds a host over a scratch content folder, starts a
 * rehearsal, waits for its task in Finish and then inspects both sides. What happened in the
 * private host is visible through two queues that the RehearsalSetup callback fills; the real host
 * is checked through its log, active scene and profile. RehearsalProbe, placed in the scene,
 * supplies the side effects that must stay inside the rehearsal: a profile write and a web
 * request.
 */
using System.Collections;
using System.Collections.Concurrent;

namespace Countersteer.Engine.Tests.Content;

/// <summary>A scene's first load rehearsed in a private host ahead of the real load.</summary>
public sealed class SceneRehearsalTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "countersteer-rehearsal-" + Guid.NewGuid().ToString("N"), "content");
    /// <summary>
    /// Filled by the rehearsal host's setup and log sink, which may run on another thread while the
    /// test waits, hence concurrent queues.
    /// </summary>
    private readonly ConcurrentQueue<string> _rehearsalLog = new();
    private readonly ConcurrentQueue<string> _rehearsed = new();

    public SceneRehearsalTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "build.txt"), "Lap\n");
        File.WriteAllText(Path.Combine(_root, "scenes", "Lap.yaml"), """
            objects:
              - name: Start Line
                components:
                  - RehearsalProbe: {url: "http://127.0.0.1:9/promo.json"}
                children:
                  - name: Cone
                  - name: Gate
              - name: Pit
            """);
    }

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(_root)!, recursive: true);

    /// <summary>
    /// Without rehearse, RehearsalSetup is left unset: one test needs a host that loads directly,
    /// another installs a setup of its own.
    /// </summary>
    private EngineHost Host(bool rehearse)
    {
        var host = new EngineHost(new HeadlessBackend(), new EngineOptions { ContentRoot = _root, Seed = 1 });
        ContentSetup.Attach(host);
        if (rehearse)
            host.Scenes.RehearsalSetup = h =>
            {
                // The private host starts without the content wiring, so it needs the same
                // attachment as the real one.
                ContentSetup.Attach(h);
                h.Log.AddSink(line => _rehearsalLog.Enqueue(line.Text));
                // Adds one entry per rehearsal host, namely the first scene of the build list, so
                // the queue's length tells how many rehearsals ran.
                _rehearsed.Enqueue(h.Scenes.BuildList[0]);
            };
        return host;
    }

    /// <summary>Waits for the rehearsal (the clock only guards against a hang).</summary>
    private static void Finish(Task rehearsal) =>
        Assert.True(SpinWait.SpinUntil(() => rehearsal.IsCompleted, TimeSpan.FromSeconds(60)), "the rehearsal never ended");

    /// <summary>
    /// Flattens the scene depth first into lines of path, colon and component type names, parents
    /// before children. Comparing two such arrays therefore checks names, nesting, sibling order
    /// and components at once.
    /// </summary>
    private static string[] Tree(EngineHost host)
    {
        var paths = new List<string>();
        void Walk(Transform t, string prefix)
        {
            var path = prefix + t.gameObject.name;
            paths.Add(path + ":" + string.Join(",", t.gameObject.GetComponents<Component>().Select(c => c.GetType().Name)));
            foreach (var child in t) Walk(child, path + "/");
        }
        foreach (var root in host.Scenes.activeScene.GetRootGameObjects()) Walk(root.transform, "");
        return paths.ToArray();
    }

    [Fact]
    public void ARehearsedLoadBuildsWhatADirectLoadBuildsAndTheRehearsalTouchesNothingOfTheHost()
    {
        using var direct = Host(rehearse: false);
        direct.LoadScene("Lap");

        using var host = Host(rehearse: true);
        // ProfileStore is static and works on the current host, and a second host exists in this
        // test, so this one is selected before its profile is set.
        host.MakeCurrent();
        ProfileStore.SetInt("visits", 4);
        Finish(host.Scenes.Prepare("Lap"));
        // Gives the host a frame after the rehearsal has ended, in which anything leaking over
        // from it would appear in the log checked below.
        host.Step();

        // The rehearsal ran the scene's handlers on the profile as it was, offline, in its own host.
        Assert.Contains("Awake, visits 4", _rehearsalLog);
        Assert.Contains(_rehearsalLog, l => l.StartsWith("Web: Cannot connect to 127.0.0.1:9: this host is offline", StringComparison.Ordinal));
        Assert.Equal("(none)", host.Scenes.activeSceneName);
        // Stays true after the rehearsal has ended, until the real load takes place.
        Assert.True(host.Scenes.IsPreparing);
        // The probe adds a visit on waking, so the rehearsal raised its own count to 5. The host's
        // 4 shows that it worked on a separate profile; the real load then reads 4 again and
        // writes 5.
        Assert.Equal(4, ProfileStore.GetInt("visits"));
        Assert.Empty(host.Log.Lines);

        host.LoadScene("Lap");
        Assert.False(host.Scenes.IsPreparing);
        Assert.Equal(Tree(direct), Tree(host));
        Assert.Equal(5, ProfileStore.GetInt("visits"));
        // No frame is run after the load, so the probe's web request has not reported and Awake's
        // line stands alone.
        Assert.Equal(new[] { "Awake, visits 4" }, host.Log.TextsAt(LogLevel.Info));
    }

    [Fact]
    public void AKnownSceneIsRehearsedOnceAndNothingElseIs()
    {
        using var host = Host(rehearse: true);
        host.MakeCurrent();
        Finish(host.Scenes.Prepare("Lap"));
        // A repeated request, an unknown name and a scene registered from code each return a
        // finished task at once, with no rehearsal started and nothing logged.
        Assert.True(host.Scenes.Prepare("Lap").IsCompleted);
        Assert.True(host.Scenes.Prepare("Nowhere").IsCompleted);
        host.Scenes.Register("Coded", _ => new GameObject("Coded"));
        Assert.True(host.Scenes.Prepare("Coded").IsCompleted);
        Assert.Equal(new[] { "Lap" }, _rehearsed);
        Assert.Empty(host.Log.Lines);
    }

    /// <summary>
    /// The rows cover collection asked for, not asked for, and asked for but with the real load
    /// coming first. Only the first expects a collection.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(false, false, 0)]
    [InlineData(true, true, 0)]
    public void WhenAskedAnEndedRehearsalIsCollectedOnceInASettleFrameNeverAfterItsLoad(bool collect, bool loadFirst, int collections)
    {
        using var host = Host(rehearse: true);
        host.MakeCurrent();
        host.Scenes.CollectAfterLoad = collect;
        var rehearsal = host.Scenes.Prepare("Lap");
        // A load that comes before the rehearsal ends: collecting then would be a hitch in play.
        if (loadFirst) host.LoadScene("Lap");
        Finish(rehearsal);
        // The first frame gives the host its chance to collect, the second would expose a repeat.
        host.Step();
        host.Step();
        Assert.Equal(collections, host.Scenes.CollectionsAfterRehearsals);
    }

    [Fact]
    public void AFailedRehearsalIsLoggedAndTheLoadStillHappens()
    {
        using var host = Host(rehearse: false);
        // Throws before the private host has any content, so the whole rehearsal fails. The task
        // must still complete, or Finish would time out.
        host.Scenes.RehearsalSetup = _ => throw new InvalidOperationException("no content here");
        Finish(host.Scenes.Prepare("Lap"));
        Assert.Equal("Rehearsing scene 'Lap' ahead of its load failed (InvalidOperationException: no content here); it loads as usual.",
                     Assert.Single(host.Log.TextsAt(LogLevel.Warning)));

        host.LoadScene("Lap");
        Assert.Equal("Lap", host.Scenes.activeSceneName);
        Assert.NotNull(host.FindByPath("Start Line/Gate"));
    }
}

/// <summary>Counts its visits in the profile and asks the web for a document, as a menu's start-up does.</summary>
public sealed class RehearsalProbe : Behaviour
{
    public string url = "";

    protected override void Awake()
    {
        // Logged before the write, so the line shows the count the host started with, which is how
        // a test can tell whose profile was read.
        Debug.Log($"Awake, visits {ProfileStore.GetInt("visits")}");
        ProfileStore.SetInt("visits", ProfileStore.GetInt("visits") + 1);
    }

    protected override void Start() => StartCoroutine(Fetch());

    /// <summary>
    /// Yielding the request suspends the routine until it has finished, so error is read only once
    /// the outcome is known.
    /// </summary>
    private IEnumerator Fetch()
    {
        var request = WebRequest.GetText(url);
        yield return request;
        Debug.Log("Web: " + request.error);
    }
}
