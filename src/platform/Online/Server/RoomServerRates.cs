using Countersteer.Online.Protocol;

namespace Countersteer.Online.Server;

/// <summary>The budgets the server holds each client and address to.</summary>
internal static class RoomServerRates
{
    /// <summary>Lobby and room requests: a few a second, with room for a burst when a screen opens.</summary>
    public static RateLimiter Control() => new(rate: 20, burst: 40);

    /// <summary>Car states: 20 a second per car and some jitter.</summary>
    public static RateLimiter States() => new(rate: 40, burst: 80);

    /// <summary>
    /// Car poses that cannot be used (a rotation not of length 1, a place outside the world), which are dropped:
    /// a client is dropped only after seconds of nothing else, not for a glitch.
    /// </summary>
    public static RateLimiter UnusablePoses() => new(rate: 1, burst: 100);

    /// <summary>Joins by a name no room has, <paramref name="perMinute"/> a minute, so private rooms cannot be found by guessing.</summary>
    public static RateLimiter FailedJoins(int perMinute) => new(rate: perMinute / 60.0, burst: perMinute);
}
