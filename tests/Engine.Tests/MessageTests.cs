/*
 * Checks calls sent to an object's components by method name: who receives them, which overload is
 * chosen, and what happens when a receiver is missing or throws. Receivers write to the journal
 * inside the SendMessage call, so no test steps the host.
 */
namespace Countersteer.Engine.Tests;

public class MessageTests
{
    [Fact]
    public void SendMessageCallsEveryComponentOfTheObjectButNotItsChildren()
    {
        using var host = TestHost.Create();
        var j = host.Journal();
        var p = TestHost.Spawn("p");
        var other = p.gameObject.AddComponent<OtherProbe>();
        other.label = "o";
        var relay = p.gameObject.AddComponent<Relay>();
        TestHost.Spawn("child", parent: p.transform);
        j.Clear();
        // Relay has no Ping and is passed over without stopping the rest.
        p.gameObject.SendMessage("Ping");
        // Synchronous, in component order; the derived type's own method wins over the one it hides.
        Assert.Equal(new[] { "p.Ping", "o.OtherPing" }, j.Lines);
        Assert.NotNull(relay);
    }

    [Theory]
    [InlineData(7, "p.Take:7")]
    [InlineData("seven", "p.Take:seven")]
    public void SendMessagePicksTheOverloadThatTakesTheArgument(object arg, string expected)
    {
        using var host = TestHost.Create();
        var p = TestHost.Spawn("p");
        host.Journal().Clear();
        // The argument travels as object, so the overload is chosen by its runtime type: int for
        // 7, string for "seven".
        p.SendMessage("Take", arg);
        Assert.Equal(new[] { expected }, host.Journal().Lines);
    }

    [Fact]
    public void NoReceiverIsNotAnError()
    {
        using var host = TestHost.Create();
        var p = TestHost.Spawn("p");
        p.SendMessage("NobodyHasThis", 3);
        new GameObject("bare").SendMessage("Ping");
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void AReceiverThatThrowsIsLoggedAndTheOthersStillReceive()
    {
        using var host = TestHost.Create();
        var j = host.Journal();
        var go = new GameObject("x");
        // Added before the probe so that it is called first; "after.Ping" then proves that
        // delivery goes on past the exception.
        go.AddComponent<Thrower>();
        go.AddComponent<Probe>().label = "after";
        j.Clear();
        go.SendMessage("Ping");
        Assert.Equal(new[] { "after.Ping" }, j.Lines);
        Assert.Contains(host.Errors(), e => e.Contains("ping refused"));
    }
}

/// <summary>Throws from its message receiver.</summary>
public sealed class Thrower : Behaviour
{
    /// <summary>
    /// Private, yet still found by name, and its message must reach the error log.
    /// </summary>
    private void Ping() => throw new InvalidOperationException("ping refused");
}
