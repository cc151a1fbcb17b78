using System.Net;
using System.Net.Sockets;
using System.Text;

namespace LimoStrike.Engine.Tests.Outside;

/// <summary>An HTTP server on 127.0.0.1 answering with the given answer function; it remembers what it was sent.</summary>
internal sealed class LocalServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<HttpListenerRequest, Task<(int Status, string Body)>> _answer;
    private readonly List<(string Method, string Path, string Body, string? ContentType, string? UserAgent)> _received = new();

    public LocalServer(Func<HttpListenerRequest, Task<(int Status, string Body)>> answer)
    {
        _answer = answer;
        // HttpListener accepts only prefixes that end in a slash, so callers append their path
        // without a leading one.
        Root = $"http://127.0.0.1:{FreePort()}/";
        _listener.Prefixes.Add(Root);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public LocalServer(int status, string body)
        : this(_ => Task.FromResult((status, body)))
    {
    }

    /// <summary>Answer without a Content-Length, in chunks, so the client only learns the size by reading.</summary>
    public bool Chunked { get; set; }

    /// <summary>Where an answer points its Location header, by request; null (and no hook) sends none.</summary>
    public Func<HttpListenerRequest, string?>? Location { get; set; }

    /// <summary>"http://127.0.0.1:port/".</summary>
    public string Root { get; }

    public IReadOnlyList<(string Method, string Path, string Body, string? ContentType, string? UserAgent)> Received
    {
        get
        {
            // Copied under the lock because Answer may be adding at the same moment; the caller
            // can enumerate its snapshot while more requests arrive.
            lock (_received)
            {
                return _received.ToArray();
            }
        }
    }

    /// <summary>A port nothing listens on (just released by the system).</summary>
    public static int FreePort()
    {
        // Port 0 makes the system pick an unused port, which has to be read before Stop.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose() => _listener.Close();

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Closing the listener makes the pending GetContextAsync throw, so this is the
                // ordinary way out of the loop.
                return;
            }
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        try
        {
            HttpListenerRequest request = context.Request;
            string body = await new StreamReader(request.InputStream, Encoding.UTF8).ReadToEndAsync();
            lock (_received)
            {
                _received.Add((request.HttpMethod, request.Url!.PathAndQuery, body, request.ContentType, request.UserAgent));
            }
            (int status, string text) = await _answer(request);
            byte[] bytes = Encoding.UTF8.GetBytes(text);
            context.Response.StatusCode = status;
            if (Location?.Invoke(request) is string location)
            {
                context.Response.Headers["Location"] = location;
            }
            context.Response.ContentType = "text/plain; charset=utf-8";
            if (Chunked)
            {
                context.Response.SendChunked = true;
            }
            else
            {
                context.Response.ContentLength64 = bytes.Length;
            }
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
        {
            // The test has finished with the server or the client gave up; nobody is waiting for this answer.
        }
    }
}
