/*
 * Exercises how the host answers for files on disk: conditional requests, files changed or removed
 * while it runs, symbolic links, a feed asked for without a Host header, and a named pipe. Each
 * test writes its files into a TestContent folder, starts a PromoServerHost on it and checks the
 * answers. xUnit builds a new instance of the class for each case, so the folder and the client
 * are not shared between cases. The tests that change a file do so after the host has answered a
 * request, so a stale copy would show up as a wrong answer.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;

namespace LimoStrike.PromoServer.Tests;

/// <summary>Files come from memory with validators, are read again when they change, and links cannot leave the folder.</summary>
public sealed class ContentCachingTests : IDisposable
{
    private readonly TestContent _content = new();
    private readonly HttpClient _http = Http.Client();

    public void Dispose()
    {
        _http.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// Where both headers are sent the tag decides alone: "+60" by itself gives 304, yet together
    /// with an unmatched tag it gives 200. The "W/" row matches because If-None-Match compares tags
    /// weakly.
    /// </summary>
    public static TheoryData<string, string?, string?, int> ConditionalCases => new()
    {
        // path, If-None-Match ("TAG" stands for the file's own), If-Modified-Since (seconds from its time), status
        { "/a.jpg", "TAG", null, 304 },
        { "/a.jpg", "W/TAG", null, 304 },
        { "/a.jpg", "\"other\", TAG", null, 304 },
        { "/a.jpg", "*", null, 304 },
        { "/a.jpg", "\"other\"", null, 200 },
        { "/a.jpg", "\"other\"", "+60", 200 },
        { "/a.jpg", null, "+60", 304 },
        { "/a.jpg", null, "0", 304 },
        { "/a.jpg", null, "-60", 200 },
        { "/feed.json", "TAG", null, 304 },
        { "/feed.json", null, null, 200 },
    };

    [Theory]
    [MemberData(nameof(ConditionalCases))]
    public async Task Answer_carries_its_validators_and_a_matching_request_gets_304(string path, string? ifNoneMatch, string? ifModifiedSince, int status)
    {
        _content.Write("a.jpg", new byte[5000]);
        _content.Write("feed.json", "{\"interstitial\": [{\"image\": \"p.jpg\"}]}");
        await using PromoServerHost host = await _content.StartAsync();
        using HttpResponseMessage first = await _http.GetAsync(host.Address(path));
        EntityTagHeaderValue tag = first.Headers.ETag!;
        DateTimeOffset modified = first.Content.Headers.LastModified!.Value;
        // With no-cache a client may keep the file but must ask again before using it, which is
        // what brings the validators into play.
        Assert.Equal("no-cache", first.Headers.CacheControl?.ToString());

        using var request = new HttpRequestMessage(HttpMethod.Get, host.Address(path));
        if (ifNoneMatch is not null)
        {
            // The Tag text includes its own quotes, so the row "W/TAG" becomes a well-formed weak
            // tag.
            request.Headers.TryAddWithoutValidation("If-None-Match", ifNoneMatch.Replace("TAG", tag.Tag));
        }
        if (ifModifiedSince is not null)
        {
            // Counted from the time the server itself reported, so "0" is exactly that time and
            // means unchanged, while "-60" asks about a moment before the last change and gets the
            // whole file.
            request.Headers.IfModifiedSince = modified.AddSeconds(int.Parse(ifModifiedSince));
        }
        using HttpResponseMessage second = await _http.SendAsync(request);

        Assert.Equal(status, (int)second.StatusCode);
        Assert.Equal(tag, second.Headers.ETag);
        byte[] body = await second.Content.ReadAsByteArrayAsync();
        // The 200 length is compared with the first answer and not with the file on disk, because
        // the feed's relative image is turned into a full address on the way out.
        Assert.Equal(status == 304 ? 0 : (await first.Content.ReadAsByteArrayAsync()).Length, body.Length);
    }

    [Fact]
    public async Task Changed_file_is_served_anew_with_a_new_tag_and_a_removed_one_is_gone()
    {
        string file = _content.Write("houseads/exit.json", "{\"interstitial\": []}");
        _content.Write("b.png", [1, 2, 3]);
        await using PromoServerHost host = await _content.StartAsync();
        using HttpResponseMessage before = await _http.GetAsync(host.Address("/houseads/exit.json"));

        // The same length, a later time: only the time tells it changed.
        File.WriteAllText(file, "{\"interstitial\": {}}");
        // Set ahead by hand, since two writes in quick succession could carry times too close to
        // tell apart.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(5));
        using HttpResponseMessage after = await _http.GetAsync(host.Address("/houseads/exit.json"));
        // b.png was there when the host started, so its 404 shows that a removal after the start
        // is noticed.
        File.Delete(Path.Combine(_content.Root, "b.png"));

        Assert.Equal("{\"interstitial\": {}}", await after.Content.ReadAsStringAsync());
        Assert.NotEqual(before.Headers.ETag, after.Headers.ETag);
        Assert.Equal(HttpStatusCode.NotFound, (await _http.GetAsync(host.Address("/b.png"))).StatusCode);
    }

    /// <summary>
    /// A relative target counts from the folder that holds the link: from inside/, "../ok.txt" is
    /// the root's ok.txt, while "../../secret.txt" lands beside the root. The target "link.txt" is
    /// the link itself and never resolves. The links to _faults.json and .hidden stay within the
    /// root, yet get 404 because the target's name is held to the same rule as a requested one.
    /// </summary>
    public static TheoryData<string, string, int> LinkCases => new()
    {
        // a link made at "inside/NAME" pointing at TARGET ($OUT: beside the root, $IN: the root), the path asked, status
        { "$OUT/secret.txt", "/inside/link.txt", 404 },
        { "$OUT", "/inside/link/secret.txt", 404 },
        { "../../secret.txt", "/inside/link.txt", 404 },
        { "/etc/passwd", "/inside/link.txt", 404 },
        { "$IN/_faults.json", "/inside/link.txt", 404 },
        { "$IN/.hidden", "/inside/link.txt", 404 },
        { "$IN/missing.txt", "/inside/link.txt", 404 },
        { "link.txt", "/inside/link.txt", 404 },
        { "$IN/ok.txt", "/inside/link.txt", 200 },
        { "../ok.txt", "/inside/link.txt", 200 },
        { "$IN/sub", "/inside/link/deep.txt", 200 },
        { "$IN/sub/../ok.txt", "/inside/link.txt", 200 },
    };

    [Theory]
    [MemberData(nameof(LinkCases))]
    public async Task Link_is_followed_before_the_containment_check(string target, string path, int status)
    {
        File.WriteAllText(Path.Combine(_content.Parent, "secret.txt"), "outside");
        _content.Write("ok.txt", "inside");
        _content.Write("sub/deep.txt", "inside");
        _content.Write("_faults.json", "{}");
        _content.Write(".hidden", "hidden");
        Directory.CreateDirectory(Path.Combine(_content.Root, "inside"));
        // In the other paths the link stands for a folder, and the rest of the path is looked up
        // inside its target.
        string name = path == "/inside/link.txt" ? "link.txt" : "link";
        File.CreateSymbolicLink(Path.Combine(_content.Root, "inside", name), target.Replace("$OUT", _content.Parent).Replace("$IN", _content.Root));
        await using PromoServerHost host = await _content.StartAsync();

        using HttpResponseMessage response = await _http.GetAsync(host.Address(path));

        Assert.Equal(status, (int)response.StatusCode);
        // Each file has its own text, so a wrong answer shows which one was reached.
        Assert.Equal(status == 200 ? "inside" : "not found\n", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task File_served_once_and_then_swapped_for_a_link_outside_is_refused()
    {
        File.WriteAllText(Path.Combine(_content.Parent, "secret.txt"), "outside");
        string file = _content.Write("a.txt", "inside");
        await using PromoServerHost host = await _content.StartAsync();
        // This request gives the host the chance to remember a.txt; the later one shows that a
        // remembered file does not answer for the link that took its place.
        Assert.Equal("inside", await _http.GetStringAsync(host.Address("/a.txt")));

        File.Delete(file);
        File.CreateSymbolicLink(file, Path.Combine(_content.Parent, "secret.txt"));

        Assert.Equal(HttpStatusCode.NotFound, (await _http.GetAsync(host.Address("/a.txt"))).StatusCode);
    }

    [Fact]
    public async Task Feed_asked_without_a_host_goes_out_as_it_is_on_disk()
    {
        const string feed = "{\"interstitial\": [{\"image\": \"pictures/a.jpg\"}]}";
        _content.Write("houseads/exit.json", feed);
        await using PromoServerHost host = await _content.StartAsync();

        // HttpClient always adds a Host header, so the request is written by hand; HTTP/1.0 is the
        // version that allows leaving it out.
        using var tcp = new System.Net.Sockets.TcpClient();
        await tcp.ConnectAsync(host.BaseAddress.Host, host.BaseAddress.Port);
        await using System.Net.Sockets.NetworkStream stream = tcp.GetStream();
        await stream.WriteAsync("GET /houseads/exit.json HTTP/1.0\r\n\r\n"u8.ToArray());
        // Reading to the end works because the server closes the connection after answering an
        // HTTP/1.0 request that does not ask to keep it open.
        string answer = await new StreamReader(stream).ReadToEndAsync();

        Assert.StartsWith("HTTP/1.1 200", answer);
        Assert.EndsWith("\r\n\r\n" + feed, answer);
    }

    [Fact]
    public async Task Pipe_in_the_folder_is_never_opened_and_answers_at_once()
    {
        // Opening a pipe for reading waits for a writer, and none comes here, so a host that
        // opened it would hang until the five-second limit fails the test. The expected answer is
        // an empty 200, not a 404.
        string fifo = Path.Combine(_content.Root, "pipe.txt");
        using (Process mkfifo = Process.Start("mkfifo", fifo))
        {
            await mkfifo.WaitForExitAsync();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        await using PromoServerHost host = await _content.StartAsync();

        using HttpResponseMessage response = await _http.GetAsync(host.Address("/pipe.txt")).WaitAsync(TimeSpan.FromSeconds(5));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
    }
}
