/*
 * Checks object lookups by name, path, tag and type against one small scene tree that
 * HostWithScene builds anew for each test. The static lookups take no host argument and answer for
 * the current host, so a test keeps the returned host alive with using even when it does not name
 * it again. Global lookups skip inactive objects unless told otherwise, while lookups from a known
 * transform or through the host's path search do see them. The remaining tests cover result order,
 * objects kept across a scene load, and destruction.
 */
namespace Countersteer.Engine.Tests;

public class FindTests
{
    /// <summary>Scene "S": Root (children Mid (child Leaf with an OtherProbe), Hidden inactive with a Probe), Second with a Probe, tags on some.</summary>
    private static EngineHost HostWithScene()
    {
        var host = TestHost.Create();
        // Creation order matters here: Root and its children come before Second, and the expected
        // result orders rely on that.
        host.Scenes.Register("S", _ =>
        {
            var root = new GameObject("Root");
            var mid = new GameObject("Mid") { tag = "Finish" };
            mid.transform.SetParent(root.transform, false);
            var leaf = new GameObject("Leaf");
            leaf.transform.SetParent(mid.transform, false);
            // An OtherProbe also counts as a Probe in lookups by type, which makes Leaf the first
            // Probe in the scene.
            leaf.AddComponent<OtherProbe>();
            var hidden = new GameObject("Hidden") { tag = "Player" };
            hidden.transform.SetParent(root.transform, false);
            hidden.AddComponent<Probe>();
            // Only Hidden itself is switched off; Root stays active, so Hidden's own state is what
            // keeps it out of the global lookups.
            hidden.SetActive(false);
            var second = new GameObject("Second") { tag = "Finish" };
            second.AddComponent<Probe>();
        });
        host.LoadScene("S");
        return host;
    }

    [Theory]
    [InlineData("Leaf", "Leaf")]
    [InlineData("Root/Mid/Leaf", "Leaf")]
    [InlineData("Second", "Second")]
    [InlineData("Hidden", null)]
    [InlineData("Root/Hidden", null)]
    [InlineData("Nobody", null)]
    public void FindByNameOrPathSeesActiveObjectsOnly(string query, string? expected)
    {
        using var host = HostWithScene();
        // A bare name matches at any depth, while a query with slashes is followed from the root:
        // "Leaf" and "Root/Mid/Leaf" reach the same object.
        Assert.Equal(expected, GameObject.Find(query)?.name);
    }

    [Fact]
    public void FindChildIncludesInactiveChildren()
    {
        using var host = HostWithScene();
        var root = GameObject.Find("Root")!.transform;
        Assert.NotNull(root.Find("Hidden"));
        Assert.NotNull(root.Find("Mid/Leaf"));
        // From a transform, a bare name is sought among direct children only. Leaf is a grandchild
        // of Root, so it needs the path "Mid/Leaf".
        Assert.Null(root.Find("Leaf"));
        Assert.NotNull(host.FindByPath("Root/Hidden"));
    }

    [Fact]
    public void FindByTagGivesActiveObjects()
    {
        using var host = HostWithScene();
        Assert.Equal("Mid", GameObject.FindWithTag("Finish")!.name);
        Assert.Equal(new[] { "Mid", "Second" }, GameObject.FindGameObjectsWithTag("Finish").Select(g => g.name));
        // Hidden is the one object tagged Player, and it is inactive.
        Assert.Null(GameObject.FindWithTag("Player"));
        // The new tag counts at once, with no step in between, so the next lookup falls through to
        // Second.
        GameObject.Find("Mid")!.tag = "Untagged";
        Assert.Equal("Second", GameObject.FindWithTag("Finish")!.name);
    }

    [Fact]
    public void FindByTypeIsInSceneOrderDepthFirst()
    {
        using var host = HostWithScene();
        // Leaf (an OtherProbe, deep under Root) comes before Second; Hidden is inactive.
        Assert.Equal("Leaf", EngineObject.FindObjectOfType<Probe>()!.name);
        Assert.Equal(new[] { "Leaf", "Second" }, EngineObject.FindObjectsOfType<Probe>().Select(p => p.name));
        // Mid's subtree is walked to its end before Root's next child, which puts Leaf ahead of
        // Hidden, and both ahead of the next root object.
        Assert.Equal(new[] { "Leaf", "Hidden", "Second" }, EngineObject.FindObjectsOfType<Probe>(includeInactive: true).Select(p => p.name));
        Assert.Equal("Leaf", EngineObject.FindObjectOfType<OtherProbe>()!.name);
        // A base type matches the components derived from it, so Behaviour finds the first of any
        // kind.
        Assert.Equal("Leaf", EngineObject.FindObjectOfType<Behaviour>()!.name);
        GameObject.Find("Leaf")!.SetActive(false);
        Assert.Equal("Second", EngineObject.FindObjectOfType<Probe>()!.name);
    }

    [Fact]
    public void KeptObjectsAreFoundAfterALoad()
    {
        using var host = HostWithScene();
        var keeper = new GameObject("Keeper") { tag = "Respawn" };
        keeper.AddComponent<Relay>();
        // Without this call Keeper would go the way of Second when the next scene loads.
        EngineObject.DontDestroyOnLoad(keeper);
        host.Scenes.Register("Empty", _ => { });
        host.LoadScene("Empty");
        Assert.Null(GameObject.Find("Second"));
        Assert.Same(keeper, GameObject.Find("Keeper"));
        Assert.Same(keeper, GameObject.FindWithTag("Respawn"));
        Assert.NotNull(EngineObject.FindObjectOfType<Relay>());
        Assert.Null(EngineObject.FindObjectOfType<Probe>());
    }

    [Fact]
    public void DestroyedObjectsLeaveTheLookups()
    {
        using var host = HostWithScene();
        EngineObject.Destroy(GameObject.Find("Second"));
        // Destruction is carried out late in a frame, so the lookups are checked only after a
        // step.
        host.Step();
        Assert.Null(GameObject.Find("Second"));
        Assert.Equal(new[] { "Mid" }, GameObject.FindGameObjectsWithTag("Finish").Select(g => g.name));
        Assert.Equal(new[] { "Leaf" }, EngineObject.FindObjectsOfType<Probe>().Select(p => p.name));
    }
}
