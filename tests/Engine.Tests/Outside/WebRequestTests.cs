/*
 * Checks web requests from start to finish: success, error statuses, posting, time-outs, refused
 * connections, file access and bad addresses. Requests run against a LocalServer, files in the
 * game's data folder or a swapped message handler, so no outside host is contacted. A test either
 * blocks in WaitForCompletion or ticks the runtime until the request is done. Failures are
 * expected to surface in Error rather than as exceptions.
 */
using System.Net;
using System.Text;

namespace LimoStrike.Engine.Tests.Outside;

public sealed class WebRequestTests
{
    /// <summary>
    /// WaitForCompletion is asserted to return true within this time, so a request that hangs fails
    /// its test instead of blocking the run.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    /// <summary>Fetches a URL inside a timed sequence and notes what it saw after the wait.</summary>
    private sealed class Fetcher : Behaviour
    {
        /// <summary>
        /// Assigned before the yield, so the test can inspect the request while it is still
        /// pending.
        /// </summary>
        public WebRequest? Request;
        public string? TextAfterWait;
        public bool DoneAfterWait;

        public IEnumerator<object?> Fetch(string url)
        {
            Request = WebRequest.Get(Runtime, url);
            yield return Request;
            DoneAfterWait = Request.IsDone;
            TextAfterWait = Request.Text;
        }
    }

    [Fact]
    public void Sequence_waits_for_the_answer_then_reads_it()
    {
        // Keeps the server from answering until the test says so, which makes the pending state
        // observable without relying on timing.
        var release = new TaskCompletionSource();
        using var server = new LocalServer(async _ =>
        {
            await release.Task;
            return (200, "{\"apps\": [\"ünïcode\"]}");
        });
        using var game = new TestGame();
        Fetcher fetcher = game.Runtime.Instantiate(new SceneObject("loader")).AddComponent<Fetcher>();
        string url = server.Root + "feed.json";

        fetcher.StartSequence(fetcher.Fetch(url));
        for (int i = 0; i < 5; i++)
        {
            game.Runtime.Tick(1 / 60f);
        }

        // Held by the server: nothing of the answer shows yet, and the sequence has not moved on.
        WebRequest request = fetcher.Request!;
        Assert.False(request.IsDone);
        Assert.True(request.KeepWaiting(game.Runtime));
        Assert.Null(fetcher.TextAfterWait);
        // The pending state in full: no error, empty text and bytes, and a status of 0 because no
        // answer has arrived.
        Assert.Equal((null, "", 0, 0), (request.Error, request.Text, request.Bytes.Length, request.StatusCode));

        release.SetResult();
        // Ticking has to go on after the release, since the sequence moves forward only inside a
        // frame.
        Assert.True(game.TickUntil(() => fetcher.TextAfterWait != null));

        Assert.True(fetcher.DoneAfterWait);
        Assert.Equal("{\"apps\": [\"ünïcode\"]}", fetcher.TextAfterWait);
        Assert.Null(request.Error);
        Assert.Equal(200, request.StatusCode);
        // "ü" and "ï" take two bytes each in UTF-8, so Bytes is two longer than Text; decoding
        // with another charset would break this equality.
        Assert.Equal(Encoding.UTF8.GetBytes(request.Text), request.Bytes);
        // Single also shows that the ticks spent waiting did not issue or record the request
        // again.
        Assert.Equal(new object?[] { url }, game.Runtime.Calls.Of("web", "get").Single().Args);
    }

    [Theory]
    [InlineData(404, "404 Not Found")]
    [InlineData(500, "500 Internal Server Error")]
    public void Error_status_gives_an_error_text_and_keeps_the_body(int status, string error)
    {
        using var server = new LocalServer(status, "sorry");
        using var game = new TestGame();

        WebRequest request = WebRequest.Get(game.Runtime, server.Root + "missing");
        // An error status still counts as a completed request: the wait succeeds, and Error is
        // built from the code and its reason phrase.
        Assert.True(request.WaitForCompletion(Limit));

        Assert.Equal(error, request.Error);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal("sorry", request.Text);
    }

    [Fact]
    public void Post_sends_the_body_and_is_recorded()
    {
        using var server = new LocalServer(200, "ok");
        using var game = new TestGame();
        string url = server.Root + "ads_mgmt/controllers/set_ads_stats.php";

        WebRequest request = WebRequest.Post(game.Runtime, url, "package_id=com.x.y&click=1&impression=0");
        Assert.True(request.WaitForCompletion(Limit));

        Assert.Null(request.Error);
        (string method, string path, string body, string? contentType, string? userAgent) = Assert.Single(server.Received);
        Assert.Equal(("POST", "/ads_mgmt/controllers/set_ads_stats.php", "package_id=com.x.y&click=1&impression=0"), (method, path, body));
        // Only the start is compared, because a charset parameter may follow the media type.
        Assert.StartsWith("application/x-www-form-urlencoded", contentType);
        // Whatever follows the slash is left open, so the test doesn't depend on it.
        Assert.StartsWith("LimoStrike/", userAgent);
        Assert.Equal(new object?[] { url }, game.Runtime.Calls.Of("web", "post").Single().Args);
    }

    [Fact]
    public void Silent_server_times_out()
    {
        var never = new TaskCompletionSource();
        using var server = new LocalServer(async _ =>
        {
            // Never completed while the request is waiting, so only the client's time-out can end
            // it.
            await never.Task;
            return (200, "too late");
        });
        using var game = new TestGame();
        // Set before the request is made, and far below Limit, so the wait cannot run out first.
        game.Runtime.Web.Timeout = TimeSpan.FromMilliseconds(300);

        WebRequest request = WebRequest.Get(game.Runtime, server.Root + "slow");
        Assert.True(request.WaitForCompletion(Limit));

        Assert.Contains("timed out", request.Error);
        Assert.Equal("", request.Text);
        never.SetResult();
    }

    [Fact]
    public void Nothing_listening_is_a_connection_error()
    {
        using var game = new TestGame();

        // The port has just been released, so the connection is refused rather than left to time
        // out.
        WebRequest request = WebRequest.Get(game.Runtime, $"http://127.0.0.1:{LocalServer.FreePort()}/x");
        Assert.True(request.WaitForCompletion(Limit));

        Assert.Contains("cannot connect", request.Error);
        // No HTTP answer was received, so there is no status to report.
        Assert.Equal(0, request.StatusCode);
    }

    [Fact]
    public void Files_are_read_only_from_the_games_folders()
    {
        using var game = new TestGame();
        string content = Path.Combine(game.DataDirectory, "content");
        Directory.CreateDirectory(content);
        // Three bytes of byte-order mark plus two brackets give the 5 bytes expected below.
        File.WriteAllBytes(Path.Combine(content, "feed.json"), [0xEF, 0xBB, 0xBF, (byte)'[', (byte)']']);
        File.WriteAllText(Path.Combine(game.DataDirectory, "secret.txt"), "keep out");
        // Only the subfolder is allowed. The text file lies in its parent, so being inside the
        // data directory is not enough to be readable.
        game.Runtime.Web.AllowFileRoot(content);

        WebRequest shipped = WebRequest.Get(game.Runtime, new Uri(Path.Combine(content, "feed.json")).AbsoluteUri);
        WebRequest outside = WebRequest.Get(game.Runtime, new Uri(Path.Combine(game.DataDirectory, "secret.txt")).AbsoluteUri);
        // Joined by hand because Uri would collapse the ".." first. The raw string begins with the
        // allowed folder, so comparing prefixes before resolving the path would let it through.
        WebRequest climbing = WebRequest.Get(game.Runtime, "file://" + content + "/../secret.txt");
        WebRequest missing = WebRequest.Get(game.Runtime, new Uri(Path.Combine(content, "nope.json")).AbsoluteUri);
        Assert.All([shipped, outside, climbing, missing], r => Assert.True(r.WaitForCompletion(Limit)));

        Assert.Null(shipped.Error);
        Assert.Equal("[]", shipped.Text); // byte-order mark dropped from the text, kept in the bytes
        Assert.Equal(5, shipped.Bytes.Length);
        Assert.Contains("outside the game's content folders", outside.Error);
        Assert.Contains("outside the game's content folders", climbing.Error);
        Assert.Equal("", climbing.Text);
        // A missing file inside the allowed folder gets its own message, distinct from the one for
        // a forbidden place.
        Assert.Contains("does not exist", missing.Error);
    }

    [Theory]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("")]
    public void Addresses_that_cannot_be_fetched_finish_with_an_error(string url)
    {
        using var game = new TestGame();

        WebRequest request = WebRequest.Get(game.Runtime, url);
        // A bad address does not throw from Get; it gives a request that finishes with an error,
        // and the call is still recorded once.
        Assert.True(request.WaitForCompletion(Limit));

        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Single(game.Runtime.Calls.Of("web", "get"));
    }

    /// <summary>Answers every request with its own path, from a thread-pool thread, after a short random delay.</summary>
    private sealed class EchoHandler : HttpMessageHandler
    {
        public int Calls;

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Several sends can run at once on pool threads, where a plain increment could lose
            // counts.
            Interlocked.Increment(ref Calls);
            // Delays of 0 to 19 ms let later requests overtake earlier ones, so an answer given to
            // the wrong request would show.
            await Task.Delay(Random.Shared.Next(0, 20), cancellationToken);
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(request.RequestUri!.AbsolutePath) };
        }
    }

    [Fact]
    public void Swapped_handler_answers_many_requests_finishing_off_the_main_thread()
    {
        using var game = new TestGame();
        var handler = new EchoHandler();
        // The factory returns the same handler each time, so its counter covers all the requests
        // however often the factory is called.
        game.Runtime.Web.HandlerFactory = () => handler;

        // ToList starts each request once; a lazy query would send new ones whenever it was
        // enumerated, as the polling below does.
        List<WebRequest> requests = Enumerable.Range(0, 64)
            .Select(i => WebRequest.Get(game.Runtime, $"https://stats.example.invalid/r{i}"))
            .ToList();
        Assert.True(game.TickUntil(() => requests.All(r => r.IsDone)));

        Assert.Equal(64, handler.Calls);
        for (int i = 0; i < requests.Count; i++)
        {
            // Matches by index: request 5 asked for /r5 and must hold exactly that text.
            Assert.Equal((null, $"/r{i}", 200), (requests[i].Error, requests[i].Text, requests[i].StatusCode));
        }
    }
}
