/*
 * Checks what a copy of an object tree keeps and when its creation calls run. Template builds a
 * cell with an icon, and the probes on them write their calls to the host's journal, whose line
 * order the tests compare. Creation runs inside Instantiate under an active parent, waits for
 * activation under an inactive one, and waits for the end of the build when a scene is being
 * built.
 */
using System.Numerics;

namespace Countersteer.Engine.Tests;

public class InstantiateTests
{
    /// <summary>A template "cell" with a child "icon"; the cell's probe links to the icon.</summary>
    private static GameObject Template(EngineHost host)
    {
        // Template components stay dormant: the first test steps the host after building one and
        // still finds the journal empty.
        var cell = TemplateBuilder.Create(host, "cell");
        cell.transform.localPosition = new Vector3(1, 2, 3);
        cell.transform.localRotation = Quat.Euler(0, 90, 0);
        cell.transform.localScale = new Vector3(2, 2, 2);
        var icon = TemplateBuilder.Child(cell, "icon");
        icon.AddComponent<Probe>();
        var probe = cell.AddComponent<Probe>();
        // A link inside the tree shows whether copying redirects references; a plain field copy
        // would leave the clone's probe pointing at the template's icon.
        probe.link = icon.transform;
        probe.number = 42;
        return cell;
    }

    [Fact]
    public void InstancingATemplateAsAChildKeepsItsLocalPoseAndRunsCreationInsideTheCall()
    {
        using var host = TestHost.Create();
        var j = host.Journal();
        var template = Template(host);
        // The parent is moved, turned and scaled so that keeping the world pose instead of the
        // local one would give different local values.
        var parent = new GameObject("list");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = Quat.Euler(0, 45, 0);
        parent.transform.localScale = new Vector3(3, 3, 3);
        host.Step();
        Assert.Empty(j.Lines);

        var clone = EngineObject.Instantiate(template, parent.transform);
        Assert.Equal(new[] { "cell.Awake", "cell.OnEnable", "icon.Awake", "icon.OnEnable" }, j.Lines);
        Assert.Same(parent.transform, clone.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), clone.transform.localPosition);
        Assert.True(Quaternion.Dot(Quat.Euler(0, 90, 0), clone.transform.localRotation) > 0.99999f);
        Assert.Equal(new Vector3(2, 2, 2), clone.transform.localScale);

        // Fields are copied; references into the template point into the copy.
        var probe = clone.GetComponent<Probe>()!;
        Assert.Equal(42, probe.number);
        Assert.Same(clone.transform.Find("icon"), probe.link);
        Assert.Null(template.GetComponent<Probe>()!.awake);

        // Start is not part of Instantiate. It comes with the next frame, the cell before its
        // child, and clearing the journal first leaves just that frame's lines.
        j.Clear();
        host.Step();
        Assert.Equal(new[] { "cell.Start", "icon.Start" }, j.Lines.Where(l => l.EndsWith("Start")));
    }

    [Fact]
    public void InstancingUnderAnInactiveParentWaitsForActivation()
    {
        using var host = TestHost.Create();
        var j = host.Journal();
        var parent = new GameObject("hidden");
        parent.SetActive(false);
        var clone = EngineObject.Instantiate(Template(host), parent.transform);
        Assert.Empty(j.Lines);
        Assert.False(clone.activeInHierarchy);
        parent.SetActive(true);
        Assert.Equal(new[] { "cell.Awake", "cell.OnEnable", "icon.Awake", "icon.OnEnable" }, j.Lines);
    }

    [Fact]
    public void InstancingALiveObjectCopiesItWithCloneInTheName()
    {
        using var host = TestHost.Create();
        var original = TestHost.Spawn("car", p => p.number = 5);
        original.transform.position = new Vector3(4, 5, 6);
        // Passing a component copies its whole object and returns the matching component of the
        // copy. The given position replaces the original's (4, 5, 6).
        var copy = EngineObject.Instantiate(original, new Vector3(0, 1, 0), Quaternion.Identity);
        Assert.Equal("car(Clone)", copy.gameObject.name);
        Assert.Equal(5, copy.number);
        Assert.Equal(new Vector3(0, 1, 0), copy.transform.position);
        Assert.NotSame(original, copy);
    }

    [Fact]
    public void InstancesMadeWhileASceneIsBuiltWaitForTheWholeScene()
    {
        using var host = TestHost.Create();
        var j = host.Journal();
        host.Scenes.Register("S", h =>
        {
            var template = Template(h);
            // Added after the cell's own probe, so its line falls between "cell.OnEnable" and
            // "icon.Awake".
            template.AddComponent<LooksForLast>();
            var list = new GameObject("list");
            EngineObject.Instantiate(template, list.transform);
            new GameObject("last").AddComponent<Probe>();
        });
        // Loading also runs the first Start calls, which is why the comparison below stops at the
        // first line ending in "Start".
        host.LoadScene("S");
        // The clone's creation waits for the scene's own activation, after "last" exists.
        Assert.Equal(new[] { "cell.Awake", "cell.OnEnable", "sees last:True", "icon.Awake", "icon.OnEnable", "last.Awake", "last.OnEnable" },
            j.Lines.TakeWhile(l => !l.EndsWith("Start")));
    }
}

/// <summary>Notes at creation whether the object "last" exists yet.</summary>
public sealed class LooksForLast : Behaviour
{
    /// <summary>
    /// The answer is True just when creation was held until the scene builder finished, because
    /// "last" is made by the builder's final statement.
    /// </summary>
    protected override void Awake() => EngineHost.Current.GetService<Journal>()!.Add($"sees last:{GameObject.Find("last") is not null}");
}
