using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace Countersteer.Engine;

/// <summary>
/// Runs the host's web requests through <see cref="HttpClient"/> on worker threads and hands their
/// results back at the start of a frame, so nothing touches game state off the main loop.
/// </summary>
public sealed class WebRequests : IEngineService
{
    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 5,
        ConnectTimeout = TimeSpan.FromSeconds(15),
        AutomaticDecompression = DecompressionMethods.All,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
        DefaultRequestHeaders = { { "User-Agent", "Countersteer" } },
    };

    private readonly ConcurrentQueue<Outcome> _done = new();
    private int _pending;

    internal WebRequests() { }

    /// <summary>Requests started and not yet handed back.</summary>
    public int Pending => Volatile.Read(ref _pending);

    /// <summary>What a worker found; applied to the request on the main loop.</summary>
    private sealed record Outcome(WebRequest Request, WebRequestResult Result, long Code, string? Error, byte[] Body,
        string? Charset = null, (int width, int height, Color32[] pixels)? Picture = null);

    internal WebRequest Send(string url, bool picture, float timeout)
    {
        ArgumentNullException.ThrowIfNull(url);
        var request = new WebRequest(url, picture, timeout > 0f && float.IsFinite(timeout) ? timeout : WebRequest.DefaultTimeout);
        Interlocked.Increment(ref _pending);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _done.Enqueue(new Outcome(request, WebRequestResult.ConnectionError, 0,
                $"Only http and https addresses can be fetched, not '{url}'", Array.Empty<byte>()));
            return request;
        }
        // The worker must not carry the host along: it only ever fills an outcome.
        using (ExecutionContext.SuppressFlow())
            Task.Run(() => Fetch(request, uri));
        return request;
    }

    private async Task Fetch(WebRequest request, Uri uri)
    {
        Outcome outcome;
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(request.timeout));
        try
        {
            outcome = await Exchange(request, uri, cts.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            outcome = Failed(request, $"Request timeout after {request.timeout:0.##} s: {uri}");
        }
        catch (OperationCanceledException)
        {
            outcome = Failed(request, $"Cannot connect to {uri.Authority}: timed out");
        }
        catch (HttpRequestException e)
        {
            outcome = Failed(request, $"Cannot connect to {uri.Authority}: {e.Message}");
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or NotSupportedException)
        {
            outcome = Failed(request, $"The transfer from {uri.Authority} failed: {e.Message}");
        }
        _done.Enqueue(outcome);
    }

    private static Outcome Failed(WebRequest request, string error, long code = 0) =>
        new(request, WebRequestResult.ConnectionError, code, error, Array.Empty<byte>());

    private static async Task<Outcome> Exchange(WebRequest request, Uri uri, CancellationToken token)
    {
        int limit = request.wantsPicture ? WebRequest.MaxPictureBytes : WebRequest.MaxTextBytes;
        using var response = await s_client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        long code = (long)response.StatusCode;
        var body = response.Content.Headers.ContentLength > limit ? null : await ReadLimited(response.Content, limit, token).ConfigureAwait(false);
        if (body is null)
            return Failed(request, $"The {(request.wantsPicture ? "picture" : "document")} at {uri} is larger than {limit >> 20} MiB", code);
        var charset = response.Content.Headers.ContentType?.CharSet?.Trim('"');
        if (!response.IsSuccessStatusCode)
            return new Outcome(request, WebRequestResult.ProtocolError, code, $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd(), body, charset);
        if (!request.wantsPicture)
            return new Outcome(request, WebRequestResult.Success, code, null, body, charset);
        var picture = Texture2D.Decode(body, out var why);
        return picture is null
            ? new Outcome(request, WebRequestResult.DataProcessingError, code, $"The picture at {uri} cannot be used: {why}", body, charset)
            : new Outcome(request, WebRequestResult.Success, code, null, body, charset, picture);
    }

    /// <summary>The body, or null when it is longer than <paramref name="limit"/>.</summary>
    private static async Task<byte[]?> ReadLimited(HttpContent content, int limit, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) return buffer.ToArray();
            if (buffer.Length + n > limit) return null;
            buffer.Write(chunk, 0, n);
        }
    }

    void IEngineService.OnFrameStart(EngineHost host)
    {
        while (_done.TryDequeue(out var o))
        {
            Interlocked.Decrement(ref _pending);
            var r = o.Request;
            r.result = o.Result;
            r.responseCode = o.Code;
            r.error = o.Error;
            r.data = o.Body;
            r.text = Decode(o.Body, o.Charset);
            if (o.Picture is { } p)
            {
                var tex = new Texture2D(p.width, p.height) { name = r.url };
                tex.SetPixels32(p.pixels);
                tex.Apply();
                r.texture = tex;
            }
            r.Finish();
        }
    }

    private static string Decode(byte[] body, string? charset)
    {
        if (body.Length == 0) return "";
        Encoding encoding = Encoding.UTF8;
        if (charset is not null)
        {
            try
            {
                encoding = Encoding.GetEncoding(charset);
            }
            catch (ArgumentException)
            {
                // An unknown charset name: read it as UTF-8.
            }
        }
        var text = encoding.GetString(body);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }
}
