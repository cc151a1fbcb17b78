/*
 * Checks the bounds a single web request can carry, on size and on waiting time, and how a
 * sequence waits for its request in lockstep. The server tests start a LocalServer beside a
 * TestGame, issue WebRequest.Get and block in WaitForCompletion before reading Error or Bytes. The
 * file test does the same with a file URL and no server. The lockstep test does not wait itself:
 * it advances the runtime by one Tick and looks at what the nested Fetcher recorded.
 */
namespace LimoStrike.Engine.Tests.Outside;

/// <summary>Requests with their own bounds: the largest answer kept and the longest wait.</summary>
public sealed class WebLimitsTests
{
    /// <summary>
    /// Upper bound on waiting, asserted through WaitForCompletion's result so that a hang fails the
    /// test. It has to stay well above the 250 ms and below the 60 s used in the time-out test.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    [Theory]
    [InlineData(false, 1000, true)]
    [InlineData(true, 1000, true)]
    [InlineData(false, 5000, false)]
    [InlineData(true, 5000, false)]
    public void An_answer_over_its_bound_is_refused_whether_its_size_is_announced_or_found_by_reading(bool chunked, long maxBytes, bool refused)
    {
        // The 5000 characters are one byte each, so a bound of 1000 is exceeded and a bound of
        // 5000 is met exactly, which must still pass. With Chunked no length is announced, and the
        // excess shows only while reading.
        using var server = new LocalServer(200, new string('x', 5000)) { Chunked = chunked };
        using var game = new TestGame();

        WebRequest request = WebRequest.Get(game.Runtime, server.Root + "big", new WebLimits(maxBytes));
        Assert.True(request.WaitForCompletion(Limit));

        if (refused)
        {
            Assert.Contains($"refused: the answer is over the {maxBytes} bytes allowed", request.Error);
            Assert.Empty(request.Bytes);
        }
        else
        {
            Assert.Null(request.Error);
            Assert.Equal(5000, request.Bytes.Length);
        }
    }

    [Fact]
    public void A_file_over_its_bound_is_refused_before_it_is_read()
    {
        using var game = new TestGame();
        string content = Path.Combine(game.DataDirectory, "content");
        Directory.CreateDirectory(content);
        File.WriteAllBytes(Path.Combine(content, "big.bin"), new byte[3000]);
        game.Runtime.Web.AllowFileRoot(content);
        string url = new Uri(Path.Combine(content, "big.bin")).AbsoluteUri;

        // The two bounds sit on either side of the edge: 2999 is one byte short of the 3000 byte
        // file, 3000 is just enough.
        WebRequest small = WebRequest.Get(game.Runtime, url, new WebLimits(2999));
        WebRequest enough = WebRequest.Get(game.Runtime, url, new WebLimits(3000));
        Assert.True(small.WaitForCompletion(Limit) && enough.WaitForCompletion(Limit));

        Assert.Contains("holds 3000 bytes, over the 2999 allowed", small.Error);
        Assert.Null(enough.Error);
    }

    [Fact]
    public void A_request_with_its_own_time_out_gives_up_before_the_clients()
    {
        var never = new TaskCompletionSource();
        // The handler stays pending until the test completes the source, so a time-out is the way
        // this request can end within the limit.
        using var server = new LocalServer(async _ =>
        {
            await never.Task;
            return (200, "too late");
        });
        using var game = new TestGame();
        // Longer than the 10 s wait below, so if the request's own 250 ms were ignored, the wait
        // would run out and fail the test.
        game.Runtime.Web.Timeout = TimeSpan.FromSeconds(60);

        WebRequest request = WebRequest.Get(game.Runtime, server.Root + "stall", new WebLimits(Timeout: TimeSpan.FromMilliseconds(250)));
        Assert.True(request.WaitForCompletion(Limit));

        Assert.Contains("timed out after 0.25 s", request.Error);
        // Releases the waiting handler before the server is disposed at the end of the method.
        never.SetResult();
    }

    private sealed class Fetcher : Behaviour
    {
        public string? Text;
        /// <summary>
        /// Starts at -1 so that a sequence that did not resume cannot pass for one that resumed on
        /// a real frame.
        /// </summary>
        public long ResumedAt = -1;

        public IEnumerator<object?> Fetch(string url)
        {
            WebRequest request = WebRequest.Get(Runtime, url);
            // Hands the request to the sequence runner; the lines below run once the runner
            // resumes the sequence.
            yield return request;
            Text = request.Text;
            ResumedAt = Time.FrameCount;
        }
    }

    [Fact]
    public void In_lockstep_a_sequence_resumes_on_the_frame_after_its_request_however_slow_the_answer()
    {
        using var server = new LocalServer(async _ =>
        {
            await Task.Delay(150);
            return (200, "late but there");
        });
        using var game = new TestGame();
        game.Runtime.Settings.Set(WebRequest.LockstepSetting, "true");
        Fetcher fetcher = game.Runtime.Instantiate(new SceneObject("fetcher")).AddComponent<Fetcher>();
        long startedAt = game.Runtime.Time.FrameCount;

        fetcher.StartSequence(fetcher.Fetch(server.Root + "slow"));
        // A single tick of 1/60 s against an answer delayed by 150 ms: the text can be there
        // afterwards only if the runtime held for the answer instead of letting frames pass.
        game.Runtime.Tick(1 / 60f);

        Assert.Equal("late but there", fetcher.Text);
        Assert.Equal(startedAt + 1, fetcher.ResumedAt);
    }
}
