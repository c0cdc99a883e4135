namespace Countersteer.Engine;

/// <summary>What a worker found for a web request; applied to the request on the main loop.</summary>
internal sealed record WebOutcome(WebRequest Request, WebRequestResult Result, long Code, string? Error, byte[] Body,
    string Text, string? Note = null, (int width, int height, Color32[] pixels)? Picture = null)
{
    public static WebOutcome Failed(WebRequest request, string error, long code = 0) =>
        new(request, WebRequestResult.ConnectionError, code, error, Array.Empty<byte>(), "");
}
