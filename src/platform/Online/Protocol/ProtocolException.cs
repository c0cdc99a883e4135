namespace Countersteer.Online.Protocol;

/// <summary>A message that breaks the protocol: truncated, oversized, of an unknown type or holding an impossible value.</summary>
internal sealed class ProtocolException(string message, OnlineError error = OnlineError.MalformedMessage) : Exception(message)
{
    public OnlineError Error { get; } = error;
}
