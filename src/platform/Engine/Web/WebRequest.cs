namespace Countersteer.Engine;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>No answer: refused, unreachable, timed out, cut off, over the size limit, or an address that cannot be fetched.</summary>
    ConnectionError,
    /// <summary>The server answered with an error status; the body is still there.</summary>
    ProtocolError,
    /// <summary>The answer arrived but could not be used (a picture that does not decode).</summary>
    DataProcessingError,
}

/// <summary>
/// A GET of a text document or a picture, awaited in a routine (<c>yield return request</c>).
/// It runs off the main loop; its result fields are filled and it completes at the start of a frame.
/// </summary>
public sealed class WebRequest : AsyncOperation
{
    /// <summary>Largest document accepted: 1 MiB.</summary>
    public const int MaxTextBytes = 1 << 20;
    /// <summary>Largest picture accepted: 8 MiB.</summary>
    public const int MaxPictureBytes = 8 << 20;
    public const float DefaultTimeout = 30f;

    internal WebRequest(string url, bool picture, float timeout)
    {
        this.url = url;
        wantsPicture = picture;
        this.timeout = timeout;
    }

    public string url { get; }
    internal bool wantsPicture { get; }
    /// <summary>Seconds the whole request may take.</summary>
    public float timeout { get; }

    public WebRequestResult result { get; internal set; } = WebRequestResult.InProgress;

    /// <summary>True when there was no usable answer from the server at all.</summary>
    public bool isNetworkError => result == WebRequestResult.ConnectionError;

    /// <summary>True when the server answered with an error status (4xx, 5xx).</summary>
    public bool isHttpError => result == WebRequestResult.ProtocolError;

    /// <summary>What went wrong, or null after a success.</summary>
    public string? error { get; internal set; }

    /// <summary>The HTTP status code, 0 when no answer came.</summary>
    public long responseCode { get; internal set; }

    /// <summary>The body as text (empty until done or when there was none).</summary>
    public string text { get; internal set; } = "";

    public byte[] data { get; internal set; } = Array.Empty<byte>();

    /// <summary>The decoded picture of a picture request that succeeded.</summary>
    public Texture2D? texture { get; internal set; }

    /// <summary>Starts a GET of a text document on the host running on this thread.</summary>
    public static WebRequest GetText(string url, float timeout = DefaultTimeout) =>
        EngineHost.Current.Web.Send(url, picture: false, timeout);

    /// <summary>Starts a GET of a PNG or JPEG picture on the host running on this thread.</summary>
    public static WebRequest GetTexture(string url, float timeout = DefaultTimeout) =>
        EngineHost.Current.Web.Send(url, picture: true, timeout);

    /// <summary>When the request gives up, on the host's real-time clock.</summary>
    internal double deadline;
    /// <summary>Stops the worker once the request has ended without it.</summary>
    internal readonly CancellationTokenSource cancel = new();

    internal void Finish() => Complete();

    public override string ToString() => $"GET {url} ({result})";
}
