/*
 * Runs web requests against a local server whose answers point elsewhere, and checks which
 * redirects are followed. Each test sets the server's status and Location header, waits for the
 * request to complete, then compares the error or text with the requests the server received. That
 * received list is the proof of what was really fetched, since a refused hop leaves no entry.
 */
namespace LimoStrike.Engine.Tests.Outside;

/// <summary>Redirects a web request follows (http and https) and those it refuses, against a server on 127.0.0.1.</summary>
public sealed class RedirectTests
{
    /// <summary>
    /// Bounds each wait, so a request that never completes fails its assert instead of hanging the
    /// run.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    /// <summary>
    /// A refusal should appear as an ordinary log line; this prefix would mean that an exception
    /// was reported instead.
    /// </summary>
    private static void AssertNoExceptionLines(TestGame game) =>
        Assert.DoesNotContain(game.Runtime.Log.Lines, l => l.StartsWith("Exception in", StringComparison.Ordinal));

    // A feed's server must not send the game to its own files, or to another protocol on some port.
    [Theory]
    [InlineData("file:///etc/passwd", "it redirects to 'file:///etc/passwd'; only http and https addresses are followed")]
    [InlineData("file://host/share/x", "it redirects to 'file://host/share/x'; only http and https addresses are followed")]
    [InlineData("ftp://127.0.0.1/x", "it redirects to 'ftp://127.0.0.1/x'; only http and https addresses are followed")]
    [InlineData("javascript:alert(1)", "it redirects to 'javascript:alert(1)'; only http and https addresses are followed")]
    [InlineData("data:text/plain,hi", "it redirects to 'data:text/plain,hi'; only http and https addresses are followed")]
    [InlineData("http://[bad", "it redirects to 'http://[bad', which is not an address")]
    public void A_redirect_to_anything_but_http_is_refused_with_a_plain_log_line(string location, string reason)
    {
        using var server = new LocalServer(302, "") { Location = _ => location };
        using var game = new TestGame();
        string url = server.Root + "feed.json";

        WebRequest request = WebRequest.Get(game.Runtime, url);

        Assert.True(request.WaitForCompletion(Limit));
        Assert.Equal($"GET {url} refused: {reason}", request.Error);
        Assert.Equal(302, request.StatusCode);
        Assert.Contains(request.Error, game.Runtime.Log.Lines);
        // One entry means that the client stopped at the first answer and did not ask this server
        // again.
        Assert.Single(server.Received);
        AssertNoExceptionLines(game);
    }

    [Fact]
    public void Redirects_within_http_are_followed_and_a_303_after_a_post_fetches_with_a_get()
    {
        // AbsolutePath leaves out the query, so /final?from=report also gets the 200. Other POSTs
        // get 303 and other GETs 301.
        using var server = new LocalServer(r => Task.FromResult(r.Url!.AbsolutePath == "/final" ? (200, "arrived") : (r.HttpMethod == "POST" ? 303 : 301, "")))
        {
            // Covers three forms of address: a path from the root, one that takes only its scheme
            // from the request, and a relative one, where final?from=report on /report becomes
            // /final?from=report.
            Location = r => r.Url!.AbsolutePath switch
            {
                "/start" => "/middle",
                "/middle" => "//127.0.0.1:" + r.Url.Port + "/final",
                "/report" => "final?from=report",
                _ => null,
            },
        };
        using var game = new TestGame();

        WebRequest get = WebRequest.Get(game.Runtime, server.Root + "start");
        Assert.True(get.WaitForCompletion(Limit));
        WebRequest post = WebRequest.Post(game.Runtime, server.Root + "report", "a=1");
        Assert.True(post.WaitForCompletion(Limit));

        Assert.Null(get.Error);
        Assert.Equal("arrived", get.Text);
        Assert.Null(post.Error);
        // The order is fixed because the first request has completed before the second starts. The
        // POST turns into a GET after its 303.
        Assert.Equal(new[] { "GET /start", "GET /middle", "GET /final", "POST /report", "GET /final?from=report" },
            server.Received.Select(r => r.Method + " " + r.Path));
        AssertNoExceptionLines(game);
    }

    [Fact]
    public void A_redirect_loop_ends_after_ten_hops()
    {
        using var server = new LocalServer(307, "") { Location = _ => "/again" };
        using var game = new TestGame();

        WebRequest request = WebRequest.Get(game.Runtime, server.Root + "again");

        Assert.True(request.WaitForCompletion(Limit));
        Assert.Equal($"GET {server.Root}again refused: it redirects more than {WebClient.MaxRedirects} times", request.Error);
        // The first request plus one for each redirect followed; the redirect after those is
        // refused without being fetched.
        Assert.Equal(WebClient.MaxRedirects + 1, server.Received.Count);
        AssertNoExceptionLines(game);
    }
}
