/*
 * Runs a promo server over a small content folder, sets faults on its paths and checks what an
 * HTTP client then receives. xunit builds a new instance for each test and awaits InitializeAsync
 * first, so a test starts with its own files, host and no faults left from another. Most tests set
 * faults through SetFault; the last writes the faults file itself and has to poll, because that
 * route takes effect some time after the write. The paths left without a fault matter as much as
 * the faulted ones: they show that a fault stays within its key.
 */
using System.Diagnostics;
using System.Net;

namespace LimoStrike.PromoServer.Tests;

/// <summary>The faults file makes paths answer badly, so client tests can meet a misbehaving server.</summary>
public sealed class FaultsTests : IAsyncLifetime
{
    /// <summary>
    /// The cast wraps, so the bytes run 0 to 255 and start again: index 256 holds 0. At 1000 bytes
    /// the picture is longer than each cut used below (3, 10, 300 and 500), so a shortened answer
    /// can't pass for a whole one.
    /// </summary>
    private static readonly byte[] s_picture = Enumerable.Range(0, 1000).Select(i => (byte)i).ToArray();

    private readonly TestContent _content = new();
    private readonly HttpClient _http = Http.Client();
    /// <summary>
    /// Filled by InitializeAsync before a test body runs, hence the null-forgiving start value.
    /// </summary>
    private PromoServerHost _host = null!;

    public async Task InitializeAsync()
    {
        _content.Write("houseads/pictures/a.jpg", s_picture);
        _content.Write("houseads/pictures/b.jpg", s_picture);
        _content.Write("houseads/exit.json", "{\"interstitial\": []}");
        _content.Write("other.txt", "other");
        _host = await _content.StartAsync();
    }

    public async Task DisposeAsync()
    {
        _http.Dispose();
        // The host goes before the content it was started on.
        await _host.DisposeAsync();
        _content.Dispose();
    }

    [Theory]
    [InlineData("/houseads/exit.json", 500, "/houseads/exit.json", "/houseads/pictures/a.jpg")]
    [InlineData("/houseads/pictures/*", 503, "/houseads/pictures/b.jpg", "/houseads/exit.json")]
    [InlineData("/houseads/*", 429, "/houseads/pictures/a.jpg", "/other.txt")]
    public async Task Status_fault_answers_that_status_until_it_is_cleared(string key, int status, string faulted, string unaffected)
    {
        _host.SetFault(key, PromoFault.Answer(status));

        using (HttpResponseMessage bad = await _http.GetAsync(_host.Address(faulted)))
        {
            Assert.Equal(status, (int)bad.StatusCode);
        }
        using (HttpResponseMessage fine = await _http.GetAsync(_host.Address(unaffected)))
        {
            Assert.Equal(HttpStatusCode.OK, fine.StatusCode);
        }
        // Null takes the fault away, and it has to be given under the same key that set it.
        _host.SetFault(key, null);
        using HttpResponseMessage cleared = await _http.GetAsync(_host.Address(faulted));
        Assert.Equal(HttpStatusCode.OK, cleared.StatusCode);
    }

    [Fact]
    public async Task Exact_path_wins_over_a_prefix()
    {
        _host.SetFault("/houseads/pictures/*", PromoFault.Answer(500));
        // b.jpg now matches both keys. If the prefix won, GetByteArrayAsync would throw on the 500
        // instead of returning 10 bytes; a.jpg, matched by the prefix alone, still gets the 500.
        _host.SetFault("/houseads/pictures/b.jpg", PromoFault.Truncate(10));

        Assert.Equal(10, (await _http.GetByteArrayAsync(_host.Address("/houseads/pictures/b.jpg"))).Length);
        using HttpResponseMessage a = await _http.GetAsync(_host.Address("/houseads/pictures/a.jpg"));
        Assert.Equal(HttpStatusCode.InternalServerError, a.StatusCode);
    }

    [Fact]
    public async Task Stalled_path_outlasts_a_client_timeout_while_other_paths_answer()
    {
        // The stall of 20 s is far beyond the client's 300 ms, so the client has to be the one
        // that gives up. HttpClient reports its own timeout as a TaskCanceledException.
        _host.SetFault("/houseads/exit.json", PromoFault.Stall(20_000));
        using HttpClient impatient = Http.Client(TimeSpan.FromMilliseconds(300));

        var clock = Stopwatch.StartNew();
        await Assert.ThrowsAnyAsync<TaskCanceledException>(() => impatient.GetStringAsync(_host.Address("/houseads/exit.json")));
        // The lower bound rules out a request that failed at once; 250 rather than 300 leaves room
        // for timer inaccuracy.
        Assert.True(clock.ElapsedMilliseconds >= 250, $"gave up after {clock.ElapsedMilliseconds} ms");
        // Sent with the same 300 ms client, so the healthy path must answer within that time while
        // the other is faulted.
        Assert.Equal(s_picture, await impatient.GetByteArrayAsync(_host.Address("/houseads/pictures/a.jpg")));
    }

    [Fact]
    public async Task Delay_then_answer_arrives_late_but_whole()
    {
        // The same fault as in the stall test, but short enough to wait out: after the delay the
        // normal answer follows.
        _host.SetFault("/houseads/pictures/a.jpg", PromoFault.Stall(400));

        var clock = Stopwatch.StartNew();
        Assert.Equal(s_picture, await _http.GetByteArrayAsync(_host.Address("/houseads/pictures/a.jpg")));
        Assert.True(clock.ElapsedMilliseconds >= 380, $"answered after {clock.ElapsedMilliseconds} ms");
    }

    [Fact]
    public async Task Truncated_picture_is_a_complete_answer_with_the_first_bytes_only()
    {
        _host.SetFault("/houseads/pictures/a.jpg", PromoFault.Truncate(500));

        using HttpResponseMessage response = await _http.GetAsync(_host.Address("/houseads/pictures/a.jpg"));
        // GetAsync has buffered the body by now, so a connection broken off midway would already
        // have thrown. Truncation therefore looks like success to the client, unlike the abort
        // below.
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(s_picture[..500], await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Aborted_picture_announces_the_full_length_and_breaks_off()
    {
        _host.SetFault("/houseads/pictures/a.jpg", PromoFault.Abort(300));

        using HttpResponseMessage response = await _http.GetAsync(_host.Address("/houseads/pictures/a.jpg"), HttpCompletionOption.ResponseHeadersRead);
        // Only the headers have been awaited here, which is why the length can be checked before
        // the break shows. It says 1000 although the fault cuts the body at 300, and that gap
        // makes the read below fail.
        Assert.Equal(s_picture.Length, response.Content.Headers.ContentLength);
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Faults_file_written_by_hand_is_read_once_it_changes_and_a_broken_one_is_ignored()
    {
        // The comment and the comma after the last entry are not strict JSON; the reader has to
        // accept both.
        File.WriteAllText(_host.FaultsPath, """
            {
              // a comment is allowed
              "/houseads/exit.json": { "status": 500 },
              "/houseads/pictures/*": { "truncateBytes": 3 },
            }
            """);
        // Only the first check polls. Both entries come from one file, so once exit.json answers
        // 500 the picture's fault is expected to be in force too.
        Assert.True(await Eventually(async () => (await _http.GetAsync(_host.Address("/houseads/exit.json"))).StatusCode == HttpStatusCode.InternalServerError));
        Assert.Equal(3, (await _http.GetByteArrayAsync(_host.Address("/houseads/pictures/b.jpg"))).Length);

        // The JSON stops after a key. Ignoring such a file means having no faults, not keeping the
        // earlier ones: exit.json answers 200 again and b.jpg is back to its full 1000 bytes.
        File.WriteAllText(_host.FaultsPath, "{ \"/houseads/exit.json\": ");
        Assert.True(await Eventually(async () => (await _http.GetAsync(_host.Address("/houseads/exit.json"))).StatusCode == HttpStatusCode.OK));
        Assert.Equal("{\"interstitial\": []}", await _http.GetStringAsync(_host.Address("/houseads/exit.json")));
        Assert.Equal(s_picture.Length, (await _http.GetByteArrayAsync(_host.Address("/houseads/pictures/b.jpg"))).Length);
    }

    // The server hears of a hand-written file from the folder's watcher, a moment after the write.
    private static async Task<bool> Eventually(Func<Task<bool>> condition)
    {
        var clock = Stopwatch.StartNew();
        // The time is looked at between attempts, so a slow condition is not cut off and may run
        // past the 5 s. Running out returns false, which the caller has to assert on.
        while (clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            if (await condition())
            {
                return true;
            }
            await Task.Delay(20);
        }
        return false;
    }
}
