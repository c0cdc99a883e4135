using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;

namespace Countersteer.Engine;

/// <summary>
/// Runs the host's web requests through <see cref="HttpClient"/> on worker threads and hands their
/// results back at the start of a frame, so nothing touches game state off the main loop. Every request
/// ends: with its answer, with an HTTP error and its body, or with a network error, at the latest when its
/// timeout has passed on the host's clock.
/// </summary>
public sealed class WebRequests : IEngineService
{
    /// <summary>Most redirects followed for one request.</summary>
    public const int MaxRedirects = 5;

    // Redirects are followed by hand, so that only http and https targets are taken.
    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        ConnectTimeout = TimeSpan.FromSeconds(15),
        AutomaticDecompression = DecompressionMethods.All,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
        DefaultRequestHeaders = { { "User-Agent", "Countersteer" } },
    };

    private readonly Func<double> _clock;
    private readonly Log _log;
    private readonly ConcurrentQueue<WebOutcome> _done = new();
    // Main loop only: the requests not yet handed back, in the order they were sent.
    private readonly List<WebRequest> _inFlight = new();

    internal WebRequests(Func<double> clock, Log log)
    {
        _clock = clock;
        _log = log;
    }

    /// <summary>With no network every request ends at once as a network error.</summary>
    internal bool Offline { get; init; }

    /// <summary>Requests started and not yet handed back.</summary>
    public int Pending => _inFlight.Count;

    internal WebRequest Send(string url, bool picture, float timeout)
    {
        ArgumentNullException.ThrowIfNull(url);
        var request = new WebRequest(url, picture, timeout > 0f && float.IsFinite(timeout) ? timeout : WebRequest.DefaultTimeout);
        request.deadline = _clock() + request.timeout;
        _inFlight.Add(request);
        if (!IsFetchable(url, out var uri))
        {
            _done.Enqueue(WebOutcome.Failed(request, $"Only http and https addresses can be fetched, not '{url}'"));
            return request;
        }
        if (Offline)
        {
            _done.Enqueue(WebOutcome.Failed(request, $"Cannot connect to {uri!.Authority}: this host is offline"));
            return request;
        }
        // The worker must not carry the host along: it only ever fills an outcome.
        using (ExecutionContext.SuppressFlow())
            Task.Run(() => Fetch(request, uri!));
        return request;
    }

    private static bool IsFetchable(string url, out Uri? uri) =>
        Uri.TryCreate(url, UriKind.Absolute, out uri) && IsWebScheme(uri);

    private static bool IsWebScheme(Uri uri) => uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;

    private async Task Fetch(WebRequest request, Uri uri)
    {
        WebOutcome outcome;
        var cts = request.cancel;
        try
        {
            cts.CancelAfter(TimeSpan.FromSeconds(request.timeout));
            outcome = await Exchange(request, uri, cts.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            outcome = WebOutcome.Failed(request, TimeoutText(request));
        }
        catch (OperationCanceledException)
        {
            outcome = WebOutcome.Failed(request, $"Cannot connect to {uri.Authority}: timed out");
        }
        catch (HttpRequestException e)
        {
            outcome = WebOutcome.Failed(request, $"Cannot connect to {uri.Authority}: {e.Message}");
        }
        catch (Exception e)
        {
            // Whatever else a server's answer provokes, the request still ends, as a network error.
            outcome = WebOutcome.Failed(request, $"The transfer from {uri.Authority} failed: {e.Message}");
        }
        _done.Enqueue(outcome);
    }

    private static string TimeoutText(WebRequest request) => $"Request timeout after {request.timeout:0.##} s: {request.url}";

    private static async Task<WebOutcome> Exchange(WebRequest request, Uri uri, CancellationToken token)
    {
        int limit = request.wantsPicture ? WebRequest.MaxPictureBytes : WebRequest.MaxTextBytes;
        for (int redirects = 0; ; redirects++)
        {
            using var response = await s_client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            long code = (long)response.StatusCode;
            if (code is >= 300 and < 400 && response.Headers.Location is { } location)
            {
                if (redirects == MaxRedirects)
                    return WebOutcome.Failed(request, $"{request.url} redirected more than {MaxRedirects} times", code);
                if (!Uri.TryCreate(uri, location, out var next) || !IsWebScheme(next))
                    return WebOutcome.Failed(request, $"{uri} redirected to '{location.OriginalString}', which is not an http or https address", code);
                uri = next;
                continue;
            }
            var body = response.Content.Headers.ContentLength > limit ? null : await ReadLimited(response.Content, limit, token).ConfigureAwait(false);
            if (body is null)
                return WebOutcome.Failed(request, $"The {(request.wantsPicture ? "picture" : "document")} at {uri} is larger than {limit >> 20} MiB", code);
            var text = WebText.Decode(body, Charset(response.Content.Headers.ContentType), out var charsetProblem);
            var note = charsetProblem is null ? null : $"ERROR: {uri} {charsetProblem}";
            if (!response.IsSuccessStatusCode)
                return new WebOutcome(request, WebRequestResult.ProtocolError, code, $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd(), body, text, note);
            if (!request.wantsPicture)
                return new WebOutcome(request, WebRequestResult.Success, code, null, body, text, note);
            var picture = Texture2D.Decode(body, out var why);
            return picture is null
                ? new WebOutcome(request, WebRequestResult.DataProcessingError, code, $"The picture at {uri} cannot be used: {why}", body, text, note)
                : new WebOutcome(request, WebRequestResult.Success, code, null, body, text, note, picture);
        }
    }

    private static string? Charset(MediaTypeHeaderValue? type)
    {
        try
        {
            return type?.CharSet?.Trim('"');
        }
        catch (FormatException)
        {
            return null;
        }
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
            // A request already ended by its timeout ignores what its worker brings later.
            if (o.Request.isDone) continue;
            Apply(o);
        }
        if (_inFlight.Count == 0) return;
        double now = _clock();
        for (int i = 0; i < _inFlight.Count; i++)
        {
            var r = _inFlight[i];
            if (now < r.deadline) continue;
            r.cancel.Cancel();
            Apply(WebOutcome.Failed(r, TimeoutText(r)));
            i--;
        }
    }

    private void Apply(WebOutcome o)
    {
        var r = o.Request;
        _inFlight.Remove(r);
        if (o.Note is not null) _log.Info(o.Note);
        r.result = o.Result;
        r.responseCode = o.Code;
        r.error = o.Error;
        r.data = o.Body;
        r.text = o.Text;
        if (o.Picture is { } p)
        {
            r.texture = Texture2D.FromDecoded(p.width, p.height, p.pixels, r.url);
        }
        r.Finish();
    }
}
