namespace Countersteer.AdsSdk;

/// <summary>A scripted answer to one load, for tests: fill, or fail with an error, after a latency.</summary>
public sealed record LoadScript(AdError? Error, double Latency)
{
    public bool Fills => Error is null;

    public static LoadScript Fill(double latency = 0.1) => new(null, latency);

    public static LoadScript NoFill(double latency = 0.1) => new(new AdError(AdErrorCodes.NoFill, "No fill."), latency);

    public static LoadScript Fail(int code, string message, double latency = 0.1) => new(new AdError(code, message), latency);
}
