namespace Countersteer.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void FrameRunsEntryPointsInOrder()
    {
        using var host = TestHost.Create(frameTime: 0.02f);
        var journal = new List<string>();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        r.journal = journal;
        host.Step();
        Assert.Equal(new[] { "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate", "r.OnGUI:Layout", "r.OnGUI:Repaint" }, journal);
    }
}
