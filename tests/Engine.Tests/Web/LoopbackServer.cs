using System.Net;
using System.Net.Sockets;

namespace Countersteer.Engine.Tests.Web;

/// <summary>An HTTP server on a free loopback port answering from a table of paths.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Dictionary<string, Action<HttpListenerResponse>> _routes = new();
    private readonly List<HttpListenerContext> _held = new();

    public LoopbackServer()
    {
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Reply(string path, int status, byte[] body, string type = "application/octet-stream", bool chunked = false) =>
        _routes[path] = r =>
        {
            r.StatusCode = status;
            r.ContentType = type;
            if (chunked) r.SendChunked = true;
            else r.ContentLength64 = body.Length;
            r.OutputStream.Write(body);
            r.Close();
        };

    /// <summary>Answers with a redirect to <paramref name="location"/>.</summary>
    public void Redirect(string path, string location, int status = 302) =>
        _routes[path] = r =>
        {
            r.StatusCode = status;
            r.Headers["Location"] = location;
            r.Close();
        };

    /// <summary>Answers with the headers and a body that stops halfway and then the connection drops.</summary>
    public void CutOff(string path, byte[] body) =>
        _routes[path] = r =>
        {
            r.StatusCode = 200;
            r.ContentLength64 = body.Length * 2L;
            r.OutputStream.Write(body);
            r.OutputStream.Flush();
            r.Abort();
        };

    /// <summary>Takes the request and never answers, until <see cref="Answer"/>.</summary>
    public void Hold(string path) => _routes[path] = null!;

    /// <summary>Answers the requests held so far, and later ones for <paramref name="path"/>, with this reply.</summary>
    public void Answer(string path, int status, byte[] body, string type = "application/octet-stream")
    {
        Reply(path, status, body, type);
        var route = _routes[path];
        List<HttpListenerContext> held;
        lock (_held)
        {
            held = _held.Where(c => c.Request.Url!.AbsolutePath == path).ToList();
            _held.RemoveAll(held.Contains);
        }
        foreach (var c in held) route(c.Response);
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            if (_routes.TryGetValue(ctx.Request.Url!.AbsolutePath, out var route))
            {
                if (route is null)
                {
                    lock (_held) _held.Add(ctx);
                    continue;
                }
                try
                {
                    route(ctx.Response);
                }
                catch (HttpListenerException)
                {
                    // The client hung up (a body over its limit).
                }
            }
            else
            {
                ctx.Response.StatusCode = 500;
                ctx.Response.Close();
            }
        }
    }

    /// <summary>A port nothing listens on (for a refused connection).</summary>
    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        lock (_held) foreach (var c in _held) c.Response.Abort();
        _listener.Close();
    }
}
