using System.Text;

namespace LimoStrike.Engine;

/// <summary>
/// One web request that a timed sequence can yield: it keeps waiting until the answer has arrived.
/// The request runs on a worker task; its result is one immutable object handed over with a single
/// reference write, and the getters show it only once <see cref="IsDone"/> (or <see cref="KeepWaiting"/>)
/// has seen it. So a frame never sees a half-finished request, and until then every getter reads as
/// "not yet": no error, no text, no bytes, status 0.
/// </summary>
public sealed class WebRequest : IWaitCondition
{
    private WebResult? _arrived; // written once by the worker
    private WebResult? _seen;    // what the game has been shown

    private WebRequest(string url, string method)
    {
        Url = url;
        Method = method;
    }

    public string Url { get; }

    /// <summary>"GET" or "POST".</summary>
    public string Method { get; }

    public bool IsDone => Seen() != null;

    /// <summary>Null on success (and while running); a readable text on failure, "404 Not Found" for an error status.</summary>
    public string? Error => _seen?.Error;

    /// <summary>The body as text (UTF-8 unless the server names another character set); empty until done.</summary>
    public string Text => _seen?.Text ?? "";

    public byte[] Bytes => _seen?.Bytes ?? [];

    /// <summary>The HTTP status (200 for a file read), 0 while running or when no answer came.</summary>
    public int StatusCode => _seen?.StatusCode ?? 0;

    /// <summary>Sends a GET for <paramref name="url"/> (http, https or file).</summary>
    public static WebRequest Get(Runtime runtime, string url)
    {
        runtime.Calls.Record("web", "get", url);
        return Start(runtime.Web, url, "GET", null, null, null);
    }

    /// <summary>A GET within <paramref name="limits"/>: a larger answer, or one slower than the time-out, ends as an error.</summary>
    public static WebRequest Get(Runtime runtime, string url, WebLimits limits)
    {
        runtime.Calls.Record("web", "get", url);
        return Start(runtime.Web, url, "GET", null, null, limits);
    }

    /// <summary>Sends a POST with <paramref name="body"/>, as the statistics reports do.</summary>
    public static WebRequest Post(Runtime runtime, string url, string body, string contentType = "application/x-www-form-urlencoded")
    {
        runtime.Calls.Record("web", "post", url);
        return Start(runtime.Web, url, "POST", Encoding.UTF8.GetBytes(body), contentType, null);
    }

    /// <summary>
    /// The setting that makes a run take every answer as arriving by the frame after its request: a wait
    /// on a request blocks that frame until the answer is in (or the request times out). Frames are
    /// simulated time in scripted runs, so with it a script sees the same frames on any machine and network.
    /// </summary>
    public const string LockstepSetting = "web.lockstep";

    public static bool Lockstep(Runtime runtime) => runtime.Settings.GetBool(LockstepSetting, false);

    private TimeSpan _longest = TimeSpan.FromSeconds(35);

    public bool KeepWaiting(Runtime runtime)
    {
        if (!IsDone && Lockstep(runtime))
        {
            // The request ends itself at its time-out; the margin only covers a worker slow to start.
            WaitForCompletion(_longest);
        }
        return !IsDone;
    }

    /// <summary>For hosts and tests outside the frame loop: waits on the calling thread until the answer is in.</summary>
    public bool WaitForCompletion(TimeSpan limit)
    {
        // A host outside the frame loop has no frames to count: it waits in real time.
#pragma warning disable RS0030
        DateTime end = DateTime.UtcNow + limit;
        while (!IsDone)
        {
            if (DateTime.UtcNow >= end)
            {
#pragma warning restore RS0030
                return false;
            }
            Thread.Sleep(1);
        }
        return true;
    }

    public override string ToString() => $"{Method} {Url} ({(IsDone ? Error ?? StatusCode.ToString() : "running")})";

    private static WebRequest Start(WebClient client, string url, string method, byte[]? body, string? contentType, WebLimits? limits)
    {
        var request = new WebRequest(url, method);
        request._longest = (limits?.Timeout is TimeSpan t && t > TimeSpan.Zero ? t : client.Timeout) + TimeSpan.FromSeconds(5);
        _ = Task.Run(async () =>
        {
            WebResult result = await client.SendAsync(method, url, body, contentType, limits).ConfigureAwait(false);
            Volatile.Write(ref request._arrived, result);
        });
        return request;
    }

    private WebResult? Seen()
    {
        if (_seen == null)
        {
            WebResult? arrived = Volatile.Read(ref _arrived);
            if (arrived != null)
            {
                Volatile.Write(ref _seen, arrived);
            }
        }
        return _seen;
    }
}
