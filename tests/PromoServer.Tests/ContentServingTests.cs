/*
 * Checks what the host serves for ordinary requests, in two classes. ShippedContentTests starts a
 * host on the default content and follows its feeds and package lists to the pictures and icons
 * they name, so a broken reference in the content fails here. ContentRulesTests builds a small
 * folder for each case and checks refused paths, the rewriting of feed images, HEAD and POST,
 * request counts and the life of a host's temporary database. xUnit makes a new instance for each
 * case, so hosts and folders are not carried from one to the next.
 */
using System.Net;
using System.Text.Json;

namespace LimoStrike.PromoServer.Tests;

/// <summary>The shipped content, served at the paths the game asks for.</summary>
public sealed class ShippedContentTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits after the constructor and before the test; a
    /// constructor could not await the start.
    /// </summary>
    private PromoServerHost _host = null!;
    private readonly HttpClient _http = Http.Client();

    /// <summary>
    /// Only the port is set, so the default options decide which content is served.
    /// </summary>
    public async Task InitializeAsync() => _host = await PromoServerHost.StartAsync(new PromoServerOptions { Port = 0 });

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _host.DisposeAsync();
    }

    /// <summary>
    /// The counts are exact: adding or removing an entry in a shipped feed means changing its row
    /// here.
    /// </summary>
    [Theory]
    [InlineData(PromoPaths.InterstitialFeed, "interstitial", 6)]
    [InlineData(PromoPaths.ExitFeed, "interstitial", 4)]
    [InlineData(PromoPaths.LocalAdsFeed, "buttons", 6)]
    public async Task Feed_is_served_with_pictures_on_this_server_and_store_links(string path, string key, int entries)
    {
        using HttpResponseMessage response = await _http.GetAsync(_host.Address(path));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        using JsonDocument doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        JsonElement list = doc.RootElement.GetProperty(key);
        Assert.Equal(entries, list.GetArrayLength());

        var fileNames = new HashSet<string>();
        foreach (JsonElement entry in list.EnumerateArray())
        {
            var image = new Uri(entry.GetProperty("image").GetString()!);
            // Authority is host and port together, so the picture must come from this very host on
            // the port it got at its start; an address fixed in the feed would fail.
            Assert.Equal(_host.BaseAddress.Authority, image.Authority);
            Assert.StartsWith(PromoPaths.Pictures, image.AbsolutePath);
            byte[] picture = await _http.GetByteArrayAsync(image);
            Assert.True(IsPng(picture) || IsJpeg(picture), $"{image} is neither PNG nor JPEG");
            // Sizes are in bytes and both bounds are allowed.
            Assert.InRange(picture.Length, 1_000, 100_000);

            // A bare name behind one slash: what the game's cache accepts.
            string fileName = entry.GetProperty("filename").GetString()!;
            // The name must end in .jpg even where the picture's bytes are PNG.
            Assert.Matches("^/[a-z0-9_]+\\.jpg$", fileName);
            // Add returns false for a name already in the set. The set belongs to one case, so two
            // feeds may use the same name but one feed may not repeat it.
            Assert.True(fileNames.Add(fileName), $"{fileName} twice in {path}");

            var link = new Uri(entry.GetProperty("link").GetString()!);
            Assert.Equal("https", link.Scheme);
            // Query starts with the question mark, so id has to be the first parameter of the
            // link.
            Assert.StartsWith("?id=com.zorbel.", link.Query);
        }
    }

    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 3)]
    public async Task Cross_promotion_list_names_packages_whose_icons_are_pngs(bool is3DGame, int packages)
    {
        string text = await _http.GetStringAsync(_host.Address(PromoPaths.CrossPromotionSettings(is3DGame)));
        // Splitting on both characters and dropping empty pieces gives the same ids for either
        // kind of line ending, with or without one at the end of the text.
        string[] ids = text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(packages, ids.Length);
        // One comparison serves both rows: the 3D list must contain this package and the other
        // list must not.
        Assert.Equal(is3DGame, ids.Contains("com.zorbel.limostrike"));
        foreach (string id in ids)
        {
            // The id becomes part of the icon's path, so it may hold no slash and nothing that
            // needs escaping.
            Assert.Matches("^[a-z0-9_.]+$", id);
            using HttpResponseMessage icon = await _http.GetAsync(_host.Address(PromoPaths.CrossPromotionIcon(is3DGame, id)));
            Assert.Equal(HttpStatusCode.OK, icon.StatusCode);
            Assert.Equal("image/png", icon.Content.Headers.ContentType?.MediaType);
            Assert.True(IsPng(await icon.Content.ReadAsByteArrayAsync()));
        }
    }

    /// <summary>
    /// The last two rows ask for a folder and for the root: neither gives a listing or a default
    /// page.
    /// </summary>
    [Theory]
    [InlineData("/houseads/missing.json")]
    [InlineData("/Frumbly/CrossPromotion/Android/icons/com.zorbel.nothing.png")]
    [InlineData("/Frumbly/CrossPromotion/3D/Android/Settings/crossPromo.txt")]
    [InlineData("/houseads")]
    [InlineData("/")]
    public async Task Missing_resource_answers_404(string path)
    {
        using HttpResponseMessage response = await _http.GetAsync(_host.Address(path));
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    /// <summary>
    /// The length is tested first, so an empty or short array gives false instead of an index
    /// error. Only the first four bytes of the PNG signature are compared.
    /// </summary>
    internal static bool IsPng(byte[] b) => b.Length > 8 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G';

    internal static bool IsJpeg(byte[] b) => b.Length > 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF;
}

/// <summary>Serving rules on a content root made by the test.</summary>
public sealed class ContentRulesTests : IDisposable
{
    private readonly TestContent _content = new();
    private readonly HttpClient _http = Http.Client();

    public void Dispose()
    {
        _http.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// The escapes stand for a dot (%2e), a slash (%2f) and a backslash (%5c). Read with
    /// backslashes as separators, "/a/..%5c..%5csecret.txt" climbs from a/ to the root and then to
    /// the file beside it.
    /// </summary>
    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/..%2fsecret.txt")]
    [InlineData("/..%5csecret.txt")]
    [InlineData("/a/..%5c..%5csecret.txt")]
    [InlineData("/_faults.json")]
    [InlineData("/.hidden")]
    [InlineData("/a/.hidden")]
    [InlineData("//etc/passwd")]
    public async Task Nothing_outside_the_root_or_hidden_inside_it_is_served(string rawTarget)
    {
        File.WriteAllText(Path.Combine(_content.Parent, "secret.txt"), "outside");
        _content.Write("_faults.json", "{}");
        _content.Write(".hidden", "hidden");
        _content.Write("a/.hidden", "hidden");
        _content.Write("a/ok.txt", "ok");
        await using PromoServerHost host = await _content.StartAsync();

        // A plain file in the same tree must be served first, so that the 404 below comes from the
        // rule and not from a host that serves nothing. The target goes out raw because Uri would
        // fold ".." away before sending.
        Assert.Equal(200, await Http.RawGetStatusAsync(host.BaseAddress, "/a/ok.txt"));
        Assert.Equal(404, await Http.RawGetStatusAsync(host.BaseAddress, rawTarget));
    }

    [Fact]
    public async Task Feed_images_relative_to_the_feed_become_addresses_on_this_server_and_the_rest_is_untouched()
    {
        _content.Write("houseads/interstitial.json", """
            {"interstitial": [
              {"image": "pictures/a.jpg", "filename": "/a.jpg", "link": "https://store.example.com/apps/details?id=a"},
              {"image": "/elsewhere/b.png", "filename": "/b.jpg", "link": "l"},
              {"image": "https://cdn.example.com/c.jpg", "filename": "/c.jpg", "link": "l", "extra": 5},
              {"image": 42, "filename": "/d.jpg"}
            ]}
            """);
        await using PromoServerHost host = await _content.StartAsync();

        using JsonDocument doc = JsonDocument.Parse(await _http.GetStringAsync(host.Address(PromoPaths.InterstitialFeed)));
        JsonElement[] entries = doc.RootElement.GetProperty("interstitial").EnumerateArray().ToArray();
        // A relative image is resolved against the feed's own address, so pictures/a.jpg lands
        // under houseads/, while a leading slash starts from the root and drops that folder.
        Assert.Equal(new Uri(host.BaseAddress, "houseads/pictures/a.jpg").AbsoluteUri, entries[0].GetProperty("image").GetString());
        Assert.Equal(new Uri(host.BaseAddress, "elsewhere/b.png").AbsoluteUri, entries[1].GetProperty("image").GetString());
        Assert.Equal("https://cdn.example.com/c.jpg", entries[2].GetProperty("image").GetString());
        // Fields beside the image survive the rewriting, and an image that is not a string, here
        // 42, is passed on as it is.
        Assert.Equal(5, entries[2].GetProperty("extra").GetInt32());
        Assert.Equal(42, entries[3].GetProperty("image").GetInt32());
        Assert.Equal("https://store.example.com/apps/details?id=a", entries[0].GetProperty("link").GetString());
    }

    /// <summary>
    /// In turn: cut-off JSON, no JSON, an image that is already a full address, an array at the top
    /// instead of an object, and a repeated key. Parsing and writing these again could fail, change
    /// the spacing or lose one of the two images, so the text must come back exactly.
    /// </summary>
    [Theory]
    [InlineData("{\"interstitial\": [ {\"image\": \"pictures/a.jpg\"")]
    [InlineData("not json at all")]
    [InlineData("{\"interstitial\": [{\"image\": \"https://x.example/a.jpg\"}]}")]
    [InlineData("[{\"image\": \"pictures/a.jpg\"}]")]
    [InlineData("{\"interstitial\": [{\"image\": \"pictures/a.jpg\", \"image\": \"pictures/b.jpg\"}]}")]
    public async Task Feed_that_is_broken_or_needs_no_change_goes_out_byte_for_byte(string feed)
    {
        _content.Write("houseads/exit.json", feed);
        await using PromoServerHost host = await _content.StartAsync();

        Assert.Equal(feed, await _http.GetStringAsync(host.Address(PromoPaths.ExitFeed)));
    }

    [Fact]
    public async Task Head_gives_a_file_length_without_a_body_and_never_counts_as_a_report()
    {
        _content.Write("houseads/pictures/a.jpg", new byte[1234]);
        await using PromoServerHost host = await _content.StartAsync();

        using HttpResponseMessage head = await _http.SendAsync(new HttpRequestMessage(HttpMethod.Head, host.Address("/houseads/pictures/a.jpg")));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        // Taken from the header, since a HEAD answer has no body to measure.
        Assert.Equal(1234, head.Content.Headers.ContentLength);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());

        using HttpResponseMessage post = await _http.PostAsync(host.Address(PromoPaths.StatisticsReport("com.a", click: false)), new StringContent(""));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, post.StatusCode);
        using HttpResponseMessage headReport = await _http.SendAsync(new HttpRequestMessage(HttpMethod.Head, host.Address(PromoPaths.StatisticsReport("com.a", click: false))));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, headReport.StatusCode);
        // No GET report is sent in this test, so any row would have come from the refused POST or
        // HEAD.
        Assert.Equal(0, host.StatisticsRowCount());
    }

    [Fact]
    public async Task Requests_are_counted_per_path_whatever_the_answer()
    {
        _content.Write("houseads/pictures/a.jpg", [1, 2, 3]);
        await using PromoServerHost host = await _content.StartAsync();

        await _http.GetAsync(host.Address("/houseads/pictures/a.jpg"));
        await _http.GetAsync(host.Address("/houseads/pictures/a.jpg?v=2"));
        await _http.GetAsync(host.Address("/houseads/pictures/missing.jpg"));
        await _http.GetAsync(host.Address("/houseads/exit.json"));

        // The query is not part of the counted path, so the request with ?v=2 adds to the same
        // count.
        Assert.Equal(2, host.RequestCount("/houseads/pictures/a.jpg"));
        Assert.Equal(1, host.RequestCount("/houseads/pictures/missing.jpg"));
        // Two for a.jpg and one for the missing picture make 3; exit.json lies outside the
        // pictures folder.
        Assert.Equal(3, host.RequestCountUnder(PromoPaths.Pictures));
        Assert.Equal(0, host.RequestCount("/never"));
        host.ResetRequestCounts();
        Assert.Equal(0, host.RequestCountUnder("/"));
    }

    [Fact]
    public async Task Two_hosts_listen_on_their_own_loopback_ports_and_one_owns_its_temporary_database()
    {
        _content.Write("x.txt", "x");
        // Declared without await using because the test disposes this host itself, partway
        // through.
        PromoServerHost first = await _content.StartAsync();
        await using PromoServerHost second = await _content.StartAsync();

        Assert.Equal("127.0.0.1", first.BaseAddress.Host);
        Assert.NotEqual(first.BaseAddress, second.BaseAddress);
        Assert.Equal("x", await _http.GetStringAsync(second.Address("/x.txt")));
        string database = first.DatabasePath!;
        Assert.True(File.Exists(database));
        // Disposal must be complete before the next check, as it is what deletes the database
        // file. The second host must then still answer, so ending one may not disturb the other,
        // although both serve the same folder.
        await first.DisposeAsync();
        Assert.False(File.Exists(database));
        Assert.Equal("x", await _http.GetStringAsync(second.Address("/x.txt")));
    }
}
