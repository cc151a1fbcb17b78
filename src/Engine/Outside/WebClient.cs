using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace LimoStrike.Engine;

/// <summary>
/// Sends the game's web requests: http and https through one shared HttpClient, and file:// for content
/// that ships with the game. Reached as <c>runtime.Web</c>; tests swap <see cref="HandlerFactory"/> to
/// answer requests themselves.
/// </summary>
public sealed class WebClient : IDisposable
{
    /// <summary>Seconds a request may take when it brings no time-out of its own.</summary>
    public const string TimeoutSetting = "web.timeoutSeconds";

    public const float DefaultTimeoutSeconds = 30f;

    /// <summary>The range any request's time-out setting is held to: from a tenth of a second to ten minutes.</summary>
    public const float MinTimeoutSeconds = 0.1f, MaxTimeoutSeconds = 600f;

    /// <summary>Largest response body kept; a feed or an icon is far smaller.</summary>
    public const long MaxResponseBytes = 32L * 1024 * 1024;

    // Shared by every runtime in the process unless a test brings its own handler: one connection pool.
    private static readonly Lazy<HttpClient> SharedClient = new(() => MakeClient(MakeDefaultHandler()));

    private readonly object _gate = new();
    private readonly List<string> _fileRoots = new();
    private Func<HttpMessageHandler>? _handlerFactory;
    private HttpClient? _ownClient;
    private readonly EngineLog _log;

    public WebClient(Runtime runtime)
    {
        _log = runtime.Log;
        Timeout = TimeSpan.FromSeconds(runtime.Settings.GetSeconds(TimeoutSetting, DefaultTimeoutSeconds, MinTimeoutSeconds, MaxTimeoutSeconds, _log));
        _fileRoots.Add(Path.GetFullPath(DataPaths.ContentDirectory));
    }

    /// <summary>How long one request may take from sending to the last byte of the answer.</summary>
    public TimeSpan Timeout { get; set; }

    /// <summary>
    /// Makes the handler http and https requests go through. Null (the default) uses the process-wide
    /// client; setting a factory gives this client its own HttpClient built on the next request.
    /// </summary>
    public Func<HttpMessageHandler>? HandlerFactory
    {
        get => _handlerFactory;
        set
        {
            lock (_gate)
            {
                _handlerFactory = value;
                _ownClient?.Dispose();
                _ownClient = null;
            }
        }
    }

    /// <summary>Folders that file:// addresses may read from: the shipped content folder, and any added here.</summary>
    public IReadOnlyList<string> FileRoots
    {
        get
        {
            lock (_gate)
            {
                return _fileRoots.ToArray();
            }
        }
    }

    public void AllowFileRoot(string directory)
    {
        lock (_gate)
        {
            _fileRoots.Add(Path.GetFullPath(directory));
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _ownClient?.Dispose();
            _ownClient = null;
        }
    }

    /// <summary>Runs one request to the end. Never throws: every failure comes back as an error text.</summary>
    internal async Task<WebResult> SendAsync(string method, string url, byte[]? body, string? contentType, WebLimits? limits = null)
    {
        long maxBytes = limits?.MaxBytes is long m && m > 0 ? Math.Min(m, MaxResponseBytes) : MaxResponseBytes;
        TimeSpan timeout = limits?.Timeout is TimeSpan t && t > TimeSpan.Zero ? t : Timeout;
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri))
        {
            return WebResult.Failed($"'{url}' is not a web address");
        }
        try
        {
            return uri.Scheme switch
            {
                "http" or "https" => await SendHttpAsync(method, uri, body, contentType, maxBytes, timeout).ConfigureAwait(false),
                "file" when method == "GET" => ReadFile(uri, maxBytes),
                "file" => WebResult.Failed($"{method} is not possible on a file address: {url}"),
                _ => WebResult.Failed($"'{uri.Scheme}' addresses are not supported: {url}"),
            };
        }
        catch (Exception e)
        {
            // Anything unforeseen still finishes the request, so no sequence waits forever.
            _log.WriteException($"the web request {method} {url}", (SceneObject?)null, e);
            return WebResult.Failed($"{method} {url} failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private async Task<WebResult> SendHttpAsync(string method, Uri uri, byte[]? body, string? contentType, long maxBytes, TimeSpan timeout)
    {
        HttpClient client = Client();
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            // Redirects are followed here rather than by the handler, which would follow them to any scheme.
            Uri at = uri;
            string sent = method;
            byte[]? sentBody = body;
            for (int hops = 0; ; hops++)
            {
                using HttpRequestMessage request = Message(sent, at, sentBody, contentType);
                // Headers first: an answer announced as too large is turned away before its body is read.
                using HttpResponseMessage response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
                if (!IsRedirect(response.StatusCode) || !response.Headers.TryGetValues("Location", out IEnumerable<string>? locations))
                {
                    return await AnswerAsync(method, uri, response, maxBytes, cancel.Token).ConfigureAwait(false);
                }
                int status = (int)response.StatusCode;
                string location = locations.First();
                string? refusal = RedirectRefusal(at, location, hops, out Uri? next);
                if (refusal != null)
                {
                    refusal = $"{method} {uri} refused: {refusal}";
                    _log.Write(refusal);
                    return WebResult.Failed(refusal, status);
                }
                // As browsers do: a 303, and a 301 or 302 after a POST, fetch the new address with a GET.
                if (status == 303 || (status is 301 or 302 && sent == "POST"))
                {
                    sent = "GET";
                    sentBody = null;
                }
                at = next!;
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return WebResult.Failed($"{method} {uri} timed out after {timeout.TotalSeconds:0.###} s");
        }
        catch (HttpRequestException e)
        {
            string what = e.HttpRequestError switch
            {
                HttpRequestError.NameResolutionError => "host not found",
                HttpRequestError.ConnectionError => "cannot connect",
                HttpRequestError.SecureConnectionError => "secure connection failed",
                HttpRequestError.ResponseEnded => "the answer broke off",
                _ => "request failed",
            };
            return WebResult.Failed($"{method} {uri}: {what}: {e.Message}", (int?)e.StatusCode ?? 0);
        }
        catch (IOException e)
        {
            // The connection closed while the body was still coming.
            return WebResult.Failed($"{method} {uri}: the answer broke off: {e.Message}");
        }
    }

    public const int MaxRedirects = 10;

    private static HttpRequestMessage Message(string method, Uri uri, byte[]? body, string? contentType)
    {
        var request = new HttpRequestMessage(new HttpMethod(method), uri);
        if (body != null)
        {
            var content = new ByteArrayContent(body);
            content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType ?? "application/x-www-form-urlencoded");
            request.Content = content;
        }
        return request;
    }

    private static bool IsRedirect(HttpStatusCode status) => (int)status is 301 or 302 or 303 or 307 or 308;

    /// <summary>Why a redirect from <paramref name="from"/> to <paramref name="location"/> is not followed, or null and where it leads.</summary>
    private static string? RedirectRefusal(Uri from, string location, int hops, out Uri? next)
    {
        if (!Uri.TryCreate(from, location.Trim(), out next))
        {
            return $"it redirects to '{location}', which is not an address";
        }
        if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
        {
            return $"it redirects to '{next.OriginalString}'; only http and https addresses are followed";
        }
        if (from.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
        {
            return $"it redirects from https to '{next.OriginalString}'";
        }
        if (hops >= MaxRedirects)
        {
            return $"it redirects more than {MaxRedirects} times";
        }
        return null;
    }

    /// <summary>The final answer: its status and its body, within the bound.</summary>
    private static async Task<WebResult> AnswerAsync(string method, Uri uri, HttpResponseMessage response, long maxBytes, CancellationToken cancel)
    {
        int status = (int)response.StatusCode;
        if (response.Content.Headers.ContentLength is long announced && announced > maxBytes)
        {
            return WebResult.Failed(TooLarge(method, uri, maxBytes, $"it announces {announced} bytes"), status);
        }
        byte[]? bytes = await ReadBoundedAsync(response.Content, maxBytes, cancel).ConfigureAwait(false);
        if (bytes == null)
        {
            return WebResult.Failed(TooLarge(method, uri, maxBytes, "its body runs longer"), status);
        }
        string text = DecodeText(bytes, response.Content.Headers.ContentType?.CharSet);
        string? error = response.IsSuccessStatusCode ? null : $"{status} {response.ReasonPhrase ?? response.StatusCode.ToString()}";
        return new WebResult(error, bytes, text, status);
    }

    /// <summary>The whole body, or null as soon as it passes <paramref name="maxBytes"/>.</summary>
    private static async Task<byte[]?> ReadBoundedAsync(HttpContent content, long maxBytes, CancellationToken cancel)
    {
        await using Stream stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var kept = new MemoryStream();
        byte[] buffer = new byte[81920];
        while (true)
        {
            int n = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false);
            if (n == 0)
            {
                return kept.ToArray();
            }
            if (kept.Length + n > maxBytes)
            {
                return null;
            }
            kept.Write(buffer, 0, n);
        }
    }

    private static string TooLarge(string method, Uri uri, long maxBytes, string why) =>
        $"{method} {uri} refused: the answer is over the {maxBytes} bytes allowed ({why})";

    private WebResult ReadFile(Uri uri, long maxBytes)
    {
        if (!uri.IsLoopback && !string.IsNullOrEmpty(uri.Host))
        {
            return WebResult.Failed($"file addresses on other machines are not read: {uri}");
        }
        string path = Path.GetFullPath(uri.LocalPath);
        if (!FileRoots.Any(root => IsInside(path, root)))
        {
            // Addresses come from downloaded feeds too; only the game's own folders are readable.
            return WebResult.Failed($"file '{path}' is outside the game's content folders");
        }
        // Never opens a pipe or a device, nor reads past the bound: a request always finishes.
        if (!BoundedFile.TryRead(path, maxBytes, out byte[] bytes, out string failure))
        {
            return WebResult.Failed($"file '{path}' {failure}");
        }
        return new WebResult(null, bytes, DecodeText(bytes, null), 200);
    }

    private static bool IsInside(string path, string root)
    {
        string prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        StringComparison cmp = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return path.StartsWith(prefix, cmp);
    }

    private HttpClient Client()
    {
        lock (_gate)
        {
            if (_handlerFactory == null)
            {
                return SharedClient.Value;
            }
            return _ownClient ??= MakeClient(_handlerFactory());
        }
    }

    private static SocketsHttpHandler MakeDefaultHandler() => new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(10),
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.All,
        // SendHttpAsync follows redirects itself, to http and https only.
        AllowAutoRedirect = false,
    };

    private static HttpClient MakeClient(HttpMessageHandler handler)
    {
        var client = new HttpClient(handler, disposeHandler: true)
        {
            // Each request carries its own time-out (Timeout above), which can change at run time.
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxResponseBytes,
        };
        // Some servers turn away requests that do not say who they are.
        client.DefaultRequestHeaders.UserAgent.ParseAdd("LimoStrike/1.0");
        return client;
    }

    private static string DecodeText(byte[] bytes, string? charset)
    {
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrEmpty(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (ArgumentException)
            {
                // An unknown charset name: UTF-8 is the best guess for a JSON feed.
            }
        }
        ReadOnlySpan<byte> span = bytes;
        ReadOnlySpan<byte> bom = encoding.Preamble;
        if (!bom.IsEmpty && span.StartsWith(bom))
        {
            span = span[bom.Length..];
        }
        return encoding.GetString(span);
    }
}

/// <summary>
/// Bounds of one request: the largest body kept (an answer that is, or says it is, larger fails) and how
/// long it may take. Null fields fall back to the client's own bounds.
/// </summary>
public sealed record WebLimits(long? MaxBytes = null, TimeSpan? Timeout = null);

/// <summary>The finished state of a web request, made once on the worker and then only read.</summary>
internal sealed record WebResult(string? Error, byte[] Bytes, string Text, int StatusCode)
{
    public static WebResult Failed(string error, int statusCode = 0) => new(error, [], "", statusCode);
}
