/*
 * Checks that state belonging to one host stays out of another, and that a missing reference is
 * reported with enough detail to find it. Services are looked up by type, HostKey values by key
 * and object ids by order of creation, each within its own host. The tests of separation run two
 * hosts side by side and look for traces of one in the other. Holder exposes the Required check so
 * that its messages can be compared word for word.
 */
namespace Countersteer.Engine.Tests;

public class HostServicesTests
{
    private sealed class Counter : IEngineService { public int frames; public void OnFrameStart(EngineHost host) => frames++; }

    private sealed class Holder : Behaviour
    {
        public GameObject? target;
        /// <summary>
        /// Only the value is passed, yet the message must name the field, so renaming target
        /// changes the texts expected below.
        /// </summary>
        public GameObject Target() => Required(target);
    }

    /// <summary>
    /// One static key serves all hosts; the value is stored per host, so b reads null where a reads
    /// "a".
    /// </summary>
    private static readonly HostKey<string> s_value = new();

    [Fact]
    public void EachHostKeepsItsOwnServicesAndValues()
    {
        using var a = TestHost.Create();
        var counter = a.GetOrAddService(_ => new Counter());
        // The factory is skipped when the type is already present, so the first instance comes
        // back.
        Assert.Same(counter, a.GetOrAddService(_ => new Counter()));
        Assert.Throws<InvalidOperationException>(() => a.AddService(new Counter()));
        s_value.Set(a, "a");
        a.RunFrames(3);
        Assert.Equal(3, counter.frames);

        using var b = TestHost.Create();
        Assert.Null(b.GetService<Counter>());
        // A factory that returns null is refused and leaves nothing registered, as the next lookup
        // shows.
        Assert.Throws<ArgumentNullException>(() => b.GetOrAddService<Counter>(_ => null!));
        Assert.Null(b.GetService<Counter>());
        Assert.Null(s_value.Get(b));
        Assert.Equal("a", s_value.Get(a));
    }

    [Fact]
    public void ARequiredReferenceNamesTheFieldAndTheObjectPathWhenMissingOrDestroyed()
    {
        using var host = TestHost.Create();
        var root = new GameObject("Canvas");
        var child = new GameObject("Panel");
        child.transform.SetParent(root.transform, false);
        var holder = child.AddComponent<Holder>();
        var e = Assert.Throws<MissingReferenceException>(() => holder.Target());
        Assert.Equal("Holder on 'Canvas/Panel': target is not set.", e.Message);

        holder.target = new GameObject("t");
        Assert.Same(holder.target, holder.Target());
        EngineObject.Destroy(holder.target);
        // The field still refers to the object after this step, which is why the second message
        // speaks of a destroyed object and not of an unset field.
        host.Step();
        e = Assert.Throws<MissingReferenceException>(() => holder.Target());
        Assert.Equal("Holder on 'Canvas/Panel': target points at a destroyed object.", e.Message);
    }

    [Fact]
    public void ObjectIdsAreNumberedPerHostSoAnotherHostsWorkDoesNotShiftThem()
    {
        static int Make(EngineHost host, string name)
        {
            // A new GameObject takes no host argument and joins the current one, so the host must
            // be chosen before each creation.
            host.MakeCurrent();
            return new GameObject(name).instanceId;
        }
        int[] alone;
        using (var a = TestHost.Create()) alone = new[] { Make(a, "x"), Make(a, "y"), Make(a, "z") };

        using var b = TestHost.Create();
        using var other = TestHost.Create();
        var busy = new List<int>();
        foreach (var name in new[] { "x", "y", "z" })
        {
            busy.Add(Make(b, name));
            // With a counter shared between hosts, this extra object would push b's next id up by
            // one and the lists would differ.
            Make(other, "noise");
        }
        Assert.Equal(alone, busy);
    }
}
