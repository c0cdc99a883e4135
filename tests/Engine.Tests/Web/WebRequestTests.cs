/*
 * Exercises web requests against a real HTTP server on the loopback address, with each test
 * setting up a route, starting a request and stepping the host until it ends. The server answers
 * on its own threads, while results are handed over only as the host steps, so a test that stops
 * stepping never sees its request complete. Await does that stepping at about real-time speed; the
 * tests that need exact control of the clock step the host themselves. Together the cases fix
 * which failures count as connection, protocol or data errors, and what text and error each leaves
 * behind.
 */
using System.Collections;
using System.Diagnostics;
using System.Text;
using Countersteer.Engine.Tests.Rendering;

namespace Countersteer.Engine.Tests.Web;

/// <summary>
/// xUnit builds a new instance for each test case, so every case has its own server, port, host and
/// log.
/// </summary>
public sealed class WebRequestTests : IDisposable
{
    private readonly LoopbackServer _server = new();
    /// <summary>
    /// Requests are started through static calls that take no host, so the host has to exist before
    /// a test makes its first one.
    /// </summary>
    private readonly EngineHost _host = TestHost.Create();

    public void Dispose()
    {
        // The host goes first, while the server that its unfinished requests point at is still up.
        _host.Dispose();
        _server.Dispose();
    }

    /// <summary>Steps frames until the request is handed back (the clock only guards against a hang).</summary>
    private void Await(WebRequest request)
    {
        var guard = Stopwatch.StartNew();
        while (!request.isDone)
        {
            Assert.True(guard.Elapsed < TimeSpan.FromSeconds(60), $"{request.url} never completed");
            _host.Step();
            // Timeouts run on the host's clock: frames keep to real time, so a slow reply under load is not taken for a silent server.
            Thread.Sleep(16);
        }
    }

    [Fact]
    public void ADocumentArrivesAsText()
    {
        // The accented letter takes two bytes in UTF-8, so a byte-by-byte reading would show up in
        // the text.
        _server.Reply("/promo.json", 200, Encoding.UTF8.GetBytes("{\"newGame\": \"Café\"}"), "application/json; charset=utf-8");
        var r = WebRequest.GetText(_server.Url("/promo.json"));
        Await(r);
        Assert.Equal(WebRequestResult.Success, r.result);
        Assert.Equal(200, r.responseCode);
        Assert.Equal("{\"newGame\": \"Café\"}", r.text);
        Assert.Null(r.error);
    }

    [Fact]
    public void AClosedPortIsAConnectionErrorWithAnErrorText()
    {
        var r = WebRequest.GetText($"http://127.0.0.1:{LoopbackServer.FreePort()}/promo.json");
        Await(r);
        Assert.Equal(WebRequestResult.ConnectionError, r.result);
        Assert.True(r.isNetworkError);
        // No answer arrived, so there is no status to report and the code stays 0.
        Assert.Equal(0, r.responseCode);
        Assert.StartsWith("Cannot connect to 127.0.0.1:", r.error);
    }

    [Fact]
    public void AnHttpErrorIsNotAConnectionErrorAndKeepsItsBody()
    {
        // An answer with an error status is still an answer: the body stays readable, which lets a
        // caller use a document served with a 404.
        _server.Reply("/gone", 404, Encoding.UTF8.GetBytes("{\"newGame\": {}}"));
        var r = WebRequest.GetText(_server.Url("/gone"));
        Await(r);
        Assert.Equal(WebRequestResult.ProtocolError, r.result);
        Assert.False(r.isNetworkError);
        Assert.True(r.isHttpError);
        Assert.Equal(404, r.responseCode);
        Assert.Equal("{\"newGame\": {}}", r.text);
        Assert.Contains("404", r.error);
    }

    /// <summary>
    /// With a declared length the excess can be known from the headers; a chunked body gives no
    /// length, so it shows only while the bytes are read. Both ways must end in the same error.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ABodyOverTheLimitFailsWithAClearError(bool picture, bool chunked)
    {
        int limit = picture ? WebRequest.MaxPictureBytes : WebRequest.MaxTextBytes;
        // One byte over is the smallest body that must fail; ABodyAtTheLimitIsAccepted covers the
        // other side of the bound.
        _server.Reply("/huge", 200, new byte[limit + 1], chunked: chunked);
        var r = picture ? WebRequest.GetTexture(_server.Url("/huge")) : WebRequest.GetText(_server.Url("/huge"));
        Await(r);
        Assert.Equal(WebRequestResult.ConnectionError, r.result);
        Assert.Contains(picture ? "picture" : "document", r.error);
        // Shifting right by 20 turns bytes into MiB: 1048576 gives 1.
        Assert.Contains($"larger than {limit >> 20} MiB", r.error);
        Assert.Equal("", r.text);
    }

    [Fact]
    public void ABodyAtTheLimitIsAccepted()
    {
        // Each 'a' is one byte in UTF-8, so the length of the text can be compared directly with
        // the byte limit.
        _server.Reply("/full", 200, Enumerable.Repeat((byte)'a', WebRequest.MaxTextBytes).ToArray(), chunked: true);
        var r = WebRequest.GetText(_server.Url("/full"));
        Await(r);
        Assert.Equal(WebRequestResult.Success, r.result);
        Assert.Equal(WebRequest.MaxTextBytes, r.text.Length);
    }

    [Fact]
    public void APictureArrivesAsATextureWithItsBottomRowAtYZero()
    {
        // The picture's rows count from the top and the texture's from the bottom. The red row 0
        // of the picture therefore lands at y = 2 of the three rows, and blue lies at y = 0.
        _server.Reply("/banner.png", 200, TestImages.Png(2, 3, (_, y) => y == 0 ? new Color32(255, 0, 0, 255) : new Color32(0, 0, 255, 255)), "image/png");
        var r = WebRequest.GetTexture(_server.Url("/banner.png"));
        Await(r);
        Assert.Equal(WebRequestResult.Success, r.result);
        Assert.Equal((2, 3), (r.texture!.width, r.texture.height));
        Assert.Equal(Color.blue, r.texture.GetPixel(0, 0));
        Assert.Equal(Color.red, r.texture.GetPixel(1, 2));
    }

    [Fact]
    public void AMalformedPictureIsADataErrorNotAConnectionError()
    {
        // The header claims a PNG, so the failure has to come from the bytes themselves. The
        // transfer worked, which is why this is not a network error.
        _server.Reply("/banner.png", 200, Encoding.UTF8.GetBytes("<html>not a picture</html>"), "image/png");
        var r = WebRequest.GetTexture(_server.Url("/banner.png"));
        Await(r);
        Assert.Equal(WebRequestResult.DataProcessingError, r.result);
        Assert.False(r.isNetworkError);
        Assert.Null(r.texture);
        Assert.Contains("not a PNG or JPEG picture", r.error);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/promo.json")]
    [InlineData("file:///etc/passwd")]
    [InlineData("market://details?id=com.example")]
    [InlineData("not a url")]
    public void OnlyHttpAndHttpsAreFetched(string url)
    {
        var r = WebRequest.GetText(url);
        // Even an address refused without any network traffic completes on the next step, not
        // inside the call, so a caller has time to subscribe to the completion.
        Assert.False(r.isDone);
        _host.Step();
        Assert.True(r.isDone);
        Assert.Equal(WebRequestResult.ConnectionError, r.result);
        Assert.Equal($"Only http and https addresses can be fetched, not '{url}'", r.error);
        Assert.Equal("", r.text);
    }

    [Fact]
    public void ASilentServerTimesOut()
    {
        _server.Hold("/stall");
        var r = WebRequest.GetText(_server.Url("/stall"), timeout: 0.2f);
        Await(r);
        Assert.Equal(WebRequestResult.ConnectionError, r.result);
        Assert.StartsWith("Request timeout", r.error);
    }

    /// <summary>
    /// .NET knows the first name but refuses it by default, and the second names no encoding. Both
    /// must fall back to UTF-8, which the euro sign proves by taking three bytes.
    /// </summary>
    [Theory]
    [InlineData("utf-7")]
    [InlineData("x-no-such-charset")]
    public void ARefusedCharsetIsReadAsUtf8AndNamedInTheLog(string charset)
    {
        _server.Reply("/doc", 200, Encoding.UTF8.GetBytes("{\"price\":\"2,99 €\"}"), $"application/json; charset={charset}");
        var r = WebRequest.GetText(_server.Url("/doc"));
        Await(r);
        Assert.Equal(WebRequestResult.Success, r.result);
        Assert.Equal("{\"price\":\"2,99 €\"}", r.text);
        // The word ERROR is part of the message only; the entry's level is Info, so a search by
        // level would miss it.
        var line = Assert.Single(_host.Log.Lines, l => l.Text.StartsWith("ERROR: "));
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Contains("/doc", line.Text);
        Assert.Contains(charset.Trim('"'), line.Text);
    }

    [Fact]
    public void AKnownCharsetIsHonoured()
    {
        // In Latin-1 the accented letter is the single byte E9, which is not valid UTF-8 at the
        // end of a text, so ignoring the charset would change the result.
        _server.Reply("/latin", 200, Encoding.Latin1.GetBytes("café"), "text/plain; charset=iso-8859-1");
        var r = WebRequest.GetText(_server.Url("/latin"));
        Await(r);
        Assert.Equal("café", r.text);
        Assert.DoesNotContain(_host.Log.Lines, l => l.Text.StartsWith("ERROR: "));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("data:text/plain,hello")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://127.0.0.1/x")]
    public void ARedirectAwayFromTheWebEndsAsANetworkError(string target)
    {
        _server.Redirect("/moved", target);
        var r = WebRequest.GetText(_server.Url("/moved"));
        Await(r);
        Assert.Equal(WebRequestResult.ConnectionError, r.result);
        Assert.Contains("not an http or https address", r.error);
        Assert.Contains(target, r.error);
    }

    [Fact]
    public void AWebRedirectIsFollowedAndALoopEnds()
    {
        _server.Reply("/here", 200, Encoding.UTF8.GetBytes("arrived"));
        // The location is relative, so it has to be resolved against the address that sent the
        // redirect.
        _server.Redirect("/there", "/here", 301);
        var r = WebRequest.GetText(_server.Url("/there"));
        Await(r);
        Assert.Equal(WebRequestResult.Success, r.result);
        Assert.Equal("arrived", r.text);

        // The route points at itself, so only the limit on redirects can end this request.
        _server.Redirect("/loop", "/loop");
        var loop = WebRequest.GetText(_server.Url("/loop"));
        Await(loop);
        Assert.Equal(WebRequestResult.ConnectionError, loop.result);
        Assert.Contains($"more than {WebRequests.MaxRedirects} times", loop.error);
    }

    [Fact]
    public void ABodyCutOffHalfwayIsANetworkError()
    {
        // The server declares 8192 bytes, sends 4096 and drops the connection, so a success status
        // alone must not make the request succeed.
        _server.CutOff("/cut", new byte[4096]);
        var r = WebRequest.GetText(_server.Url("/cut"));
        Await(r);
        Assert.Equal(WebRequestResult.ConnectionError, r.result);
        Assert.False(string.IsNullOrEmpty(r.error));
    }

    [Fact]
    public void TheTimeoutFiresOnTheHostClockEvenWhenFramesRunFasterThanRealTime()
    {
        _server.Hold("/never");
        var r = WebRequest.GetText(_server.Url("/never"), timeout: 2f);
        // Frames run here without sleeping, so little real time passes. At 60 frames a second, 119
        // frames make about 1.98 s, just short of the timeout, and the two after them reach about
        // 2.02 s.
        _host.RunFrames(119);
        Assert.False(r.isDone);
        _host.RunFrames(2);
        Assert.True(r.isDone);
        Assert.Equal(WebRequestResult.ConnectionError, r.result);
        Assert.StartsWith("Request timeout after 2 s", r.error);
        Assert.Equal(0, _host.Web.Pending);
    }

    [Fact]
    public void ACompletionThatThrowsIsLoggedAndTheOtherRequestsStillEnd()
    {
        _server.Reply("/a", 200, Encoding.UTF8.GetBytes("a"));
        _server.Reply("/b", 200, Encoding.UTF8.GetBytes("b"));
        var first = WebRequest.GetText(_server.Url("/a"));
        // The throwing handler sits on the request started first, so the second one shows that the
        // failure did not stop the rest from completing.
        first.completed += _ => throw new InvalidOperationException("completion broke");
        var second = WebRequest.GetText(_server.Url("/b"));
        Await(first);
        Await(second);
        Assert.Equal("b", second.text);
        Assert.Contains(_host.Log.TextsAt(LogLevel.Error), e => e.Contains("completion broke"));
    }

    /// <summary>
    /// Waits for a request inside a coroutine and records what it saw on resuming, along with the
    /// thread that raised the completion.
    /// </summary>
    private sealed class Fetcher : Behaviour
    {
        public string url = "";
        public List<string> seen = new();
        public int completedOnThread;

        protected override void Start() => StartCoroutine(Load());

        private IEnumerator Load()
        {
            var r = WebRequest.GetText(url);
            r.completed += _ => completedOnThread = Environment.CurrentManagedThreadId;
            yield return r;
            seen.Add($"{r.result}:{r.text}");
        }
    }

    [Fact]
    public void ARoutineResumesOnTheMainLoopOnceTheRequestIsDone()
    {
        _server.Reply("/doc", 200, Encoding.UTF8.GetBytes("ok"));
        var fetcher = new GameObject("promo").AddComponent<Fetcher>();
        // Start reads the address on the first step, so setting it after AddComponent is still
        // early enough.
        fetcher.url = _server.Url("/doc");
        _host.Step();
        var guard = Stopwatch.StartNew();
        // Running out of time only ends the loop; the failure then comes from the comparison
        // below, which finds an empty list.
        while (fetcher.seen.Count == 0 && guard.Elapsed < TimeSpan.FromSeconds(60))
        {
            _host.Step();
            // Frames keep to real time, as in Await: run faster, the host clock could time out a reply a busy machine slowed.
            Thread.Sleep(16);
        }
        Assert.Equal(new[] { "Success:ok" }, fetcher.seen);
        // The test thread steps the host, so equal ids show that the completion ran inside a step
        // and not on a network thread.
        Assert.Equal(Environment.CurrentManagedThreadId, fetcher.completedOnThread);
        Assert.Equal(0, _host.Web.Pending);
    }
}
