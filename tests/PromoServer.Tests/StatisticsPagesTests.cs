/*
 * Checks the statistics pages over HTTP: access with and without a key, the login form and its
 * cookie, order and paging, page size, the limit on reports and the removal of old ones. A test
 * starts its own host, with options set through the configure callback where it needs them, and
 * disposes it before the shared content folder goes. Data gets in either as report requests to the
 * running host or, for large or back-dated sets, through a SqliteStatisticsStore on the file the
 * host opens afterwards.
 */
using System.Net;
using System.Text.Json;
using Microsoft.Extensions.Logging.Abstractions;
using LimoStrike.PromoServer.Statistics;

namespace LimoStrike.PromoServer.Tests;

/// <summary>/stats and /stats.json: who may read them, their pages, and the report endpoint's rate limit.</summary>
public sealed class StatisticsPagesTests : IDisposable
{
    /// <summary>
    /// Contains lower-case letters, which the access case with the upper-cased key depends on to be
    /// a different key.
    /// </summary>
    private const string Key = "correct horse battery staple";

    private readonly TestContent _content = new();
    private readonly HttpClient _http = Http.Client();

    public void Dispose()
    {
        // The hosts are declared with "await using" inside the tests, so they have stopped by the
        // time this runs.
        _http.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// With a key configured, only the exact key in the header opens the pages; the key itself sent
    /// as the cookie is refused. With none configured, a direct local request is let in, while one
    /// carrying X-Forwarded-For gets 403, even when that header names the loopback address, since
    /// it shows the request came through a proxy.
    /// </summary>
    public static TheoryData<string?, string, string?, string?, string?, int> AccessCases => new()
    {
        // configured key, path, X-Stats-Key sent, cookie sent, X-Forwarded-For sent, status
        { Key, PromoPaths.StatisticsJson, null, null, null, 401 },
        { Key, PromoPaths.StatisticsPage, null, null, null, 401 },
        { Key, PromoPaths.StatisticsJson, "wrong", null, null, 401 },
        { Key, PromoPaths.StatisticsJson, Key.ToUpperInvariant(), null, null, 401 },
        { Key, PromoPaths.StatisticsJson, Key, null, null, 200 },
        { Key, PromoPaths.StatisticsPage, Key, null, "203.0.113.9", 200 },
        { Key, PromoPaths.StatisticsJson, null, "forged", null, 401 },
        { Key, PromoPaths.StatisticsJson, null, Key, null, 401 },
        { null, PromoPaths.StatisticsJson, null, null, null, 200 },
        { null, PromoPaths.StatisticsPage, null, null, null, 200 },
        { null, PromoPaths.StatisticsJson, null, null, "203.0.113.9", 403 },
        { null, PromoPaths.StatisticsPage, null, null, "127.0.0.1", 403 },
    };

    [Theory]
    [MemberData(nameof(AccessCases))]
    public async Task Statistics_answer_with_the_key_or_without_one_only_on_this_machine(string? key, string path, string? header, string? cookie, string? forwardedFor, int status)
    {
        // A null key is passed on as it is and stands for a server with no key configured.
        await using PromoServerHost host = await _content.StartAsync(configure: o => o.StatisticsKey = key);
        using var request = new HttpRequestMessage(HttpMethod.Get, host.Address(path));
        if (header is not null)
        {
            request.Headers.Add("X-Stats-Key", header);
        }
        if (cookie is not null)
        {
            request.Headers.Add("Cookie", "stats_key=" + cookie);
        }
        if (forwardedFor is not null)
        {
            request.Headers.Add("X-Forwarded-For", forwardedFor);
        }

        using HttpResponseMessage response = await _http.SendAsync(request);

        Assert.Equal(status, (int)response.StatusCode);
        // Asserted for each status, refusals included, so no cache may keep either the figures or
        // a 401 or 403.
        Assert.Equal("no-store", response.Headers.CacheControl?.ToString());
        // The form is expected on the HTML page's 401 only; for the JSON path the status is the
        // whole check.
        if (status == 401 && path == PromoPaths.StatisticsPage)
        {
            Assert.Contains("<form method=\"post\" action=\"/stats\">", await response.Content.ReadAsStringAsync());
        }
    }

    [Fact]
    public async Task Form_with_the_key_sets_a_cookie_that_opens_both_pages_and_a_wrong_key_gets_the_form_again()
    {
        await using PromoServerHost host = await _content.StartAsync(configure: o => o.StatisticsKey = Key);
        // Redirects stay off so that the 303 itself can be seen, and the container carries the
        // cookie from the form's answer to the later requests, as a browser does.
        using var handler = new HttpClientHandler { AllowAutoRedirect = false, UseCookies = true, CookieContainer = new CookieContainer() };
        using var browser = new HttpClient(handler);

        using (HttpResponseMessage wrong = await browser.PostAsync(host.Address(PromoPaths.StatisticsPage), new FormUrlEncodedContent(new Dictionary<string, string> { ["key"] = "nope" })))
        {
            Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
            Assert.Contains("That is not the key.", await wrong.Content.ReadAsStringAsync());
        }
        // A wrong key must leave nothing behind; this also makes the single cookie found below the
        // work of the right key.
        Assert.Empty(handler.CookieContainer.GetAllCookies());

        using (HttpResponseMessage right = await browser.PostAsync(host.Address(PromoPaths.StatisticsPage), new FormUrlEncodedContent(new Dictionary<string, string> { ["key"] = Key })))
        {
            // 303 tells a browser to fetch the page with GET, so reloading it doesn't post the key
            // again.
            Assert.Equal(HttpStatusCode.SeeOther, right.StatusCode);
            Assert.Equal("/stats", right.Headers.Location?.OriginalString);
        }
        Cookie cookie = Assert.Single(handler.CookieContainer.GetAllCookies());
        // HttpOnly keeps page scripts from reading the cookie, and its value must not contain the
        // key. That fits the access case where the bare key as a cookie gets 401.
        Assert.True(cookie.HttpOnly);
        Assert.DoesNotContain(Key, cookie.Value);

        using HttpResponseMessage page = await browser.GetAsync(host.Address(PromoPaths.StatisticsPage));
        using HttpResponseMessage json = await browser.GetAsync(host.Address(PromoPaths.StatisticsJson));
        // Neither request sends the key header, so the cookie alone opens both.
        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK), (page.StatusCode, json.StatusCode));
        Assert.Contains("No reports yet.", await page.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Json_lists_a_page_of_packages_most_impressions_first_with_their_rate()
    {
        await using PromoServerHost host = await _content.StartAsync();
        // The packages are sent out of their expected order. com.b and com.d tie at 2 impressions,
        // and com.c has clicks but no impressions.
        foreach ((string package, int impressions, int clicks) in new[] { ("com.b", 2, 0), ("com.a", 4, 1), ("com.c", 0, 3), ("com.d", 2, 1) })
        {
            for (int i = 0; i < impressions; i++)
            {
                await _http.GetAsync(host.Address(PromoPaths.StatisticsReport(package, click: false)));
            }
            for (int i = 0; i < clicks; i++)
            {
                await _http.GetAsync(host.Address(PromoPaths.StatisticsReport(package, click: true)));
            }
        }

        using HttpResponseMessage response = await _http.GetAsync(host.Address(PromoPaths.StatisticsJson));
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        using JsonDocument doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        JsonElement root = doc.RootElement;

        // Compares the names as a sequence, so an added, missing or reordered property fails the
        // test.
        Assert.Equal(["packages", "page", "pages", "total"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal((1, 1, 4), (root.GetProperty("page").GetInt32(), root.GetProperty("pages").GetInt32(), root.GetProperty("total").GetInt32()));
        // The rate is clicks divided by impressions: 1 / 4 = 0.25 for com.a and 1 / 2 = 0.5 for
        // com.d. com.c would divide 3 by 0, so its rate is null, and it comes last despite having
        // the most clicks.
        Assert.Equal(
            ["com.a 4 1 0.25", "com.b 2 0 0", "com.d 2 1 0.5", "com.c 0 3 null"],
            root.GetProperty("packages").EnumerateArray().Select(p =>
                $"{p.GetProperty("package").GetString()} {p.GetProperty("impressions").GetInt64()} {p.GetProperty("clicks").GetInt64()} "
                + (p.GetProperty("ctr").ValueKind == JsonValueKind.Null ? "null" : p.GetProperty("ctr").GetDouble().ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    /// <summary>
    /// The number must fit an int: 2147483647 is the largest and is accepted, 99999999999 overflows
    /// and is refused. A page past the last one is still a 200, a repeated parameter is a 400, and
    /// an unknown parameter has no effect on the status.
    /// </summary>
    [Theory]
    [InlineData("?page=0", 400)]
    [InlineData("?page=-1", 400)]
    [InlineData("?page=x", 400)]
    [InlineData("?page=1&page=2", 400)]
    [InlineData("?page=99999999999", 400)]
    [InlineData("?page=1", 200)]
    [InlineData("?page=2147483647", 200)]
    [InlineData("?other=3", 200)]
    public async Task Page_number_is_a_whole_number_from_1(string query, int status)
    {
        await using PromoServerHost host = await _content.StartAsync();
        // One package makes one page, so page 2147483647 really lies past the end.
        await _http.GetAsync(host.Address(PromoPaths.StatisticsReport("com.a", click: false)));

        foreach (string path in new[] { PromoPaths.StatisticsPage, PromoPaths.StatisticsJson })
        {
            using HttpResponseMessage response = await _http.GetAsync(host.Address(path + query));
            Assert.Equal(status, (int)response.StatusCode);
        }
    }

    [Fact]
    [Trait("Category", "Slow")]
    public async Task With_forty_thousand_packages_of_the_longest_names_each_page_stays_under_a_megabyte()
    {
        string database = Path.Combine(_content.Parent, "many.db");
        // Written straight to the store, which spares 40,000 requests. The block ends before the
        // host starts, so the store is disposed before the server opens the same file.
        await using (var store = new SqliteStatisticsStore(database, NullLogger.Instance))
        {
            // The longest names, and ones that escaping makes longer still.
            await Task.WhenAll(Enumerable.Range(0, 40_000).Select(i =>
                store.RecordAsync($"{i:00000}<&>\"{new string('\u00e9', PromoServerHost.MaxPackageLength - 10)}", i % 3 == 0 ? ReportKind.Click : ReportKind.Impression, DateTime.UtcNow)));
        }
        await using PromoServerHost host = await _content.StartAsync(database);

        // The first, a middle and the last page: 40,000 packages at 100 a page make 400. Every
        // third package has a click and no impression, 13,334 in all, so with most impressions
        // first the last page holds packages without a rate.
        foreach (string query in new[] { "", "?page=200", "?page=400" })
        {
            byte[] page = await _http.GetByteArrayAsync(host.Address(PromoPaths.StatisticsPage + query));
            byte[] json = await _http.GetByteArrayAsync(host.Address(PromoPaths.StatisticsJson + query));

            // The lower bound catches a page that is small because it came out empty.
            Assert.InRange(page.Length, 10_000, 1_000_000);
            Assert.InRange(json.Length, 10_000, 1_000_000);
            using JsonDocument doc = JsonDocument.Parse(json);
            // The last page is full too, because 40,000 divides evenly by 100.
            Assert.Equal(100, doc.RootElement.GetProperty("packages").GetArrayLength());
            Assert.Equal((400, 40_000), (doc.RootElement.GetProperty("pages").GetInt32(), doc.RootElement.GetProperty("total").GetInt32()));
        }
    }

    [Fact]
    public async Task Reports_over_the_limit_from_one_client_answer_429_and_are_not_stored_while_other_clients_and_files_go_on()
    {
        _content.Write("x.txt", "x");
        await using PromoServerHost host = await _content.StartAsync(configure: o => o.ReportsPerMinute = 3);

        // The requests go one after another, so the place of each status is certain: the first
        // three pass, the fourth and fifth are refused.
        int[] statuses = new int[5];
        for (int i = 0; i < statuses.Length; i++)
        {
            using HttpResponseMessage r = await _http.GetAsync(host.Address(PromoPaths.StatisticsReport("com.a", click: false)));
            statuses[i] = (int)r.StatusCode;
            if (r.StatusCode == HttpStatusCode.TooManyRequests)
            {
                // A refused client has to be told when to try again.
                Assert.NotNull(r.Headers.RetryAfter);
            }
        }
        // Another client behind this machine's proxy has its own allowance.
        using var forwarded = new HttpRequestMessage(HttpMethod.Get, host.Address(PromoPaths.StatisticsReport("com.b", click: false)));
        forwarded.Headers.Add("X-Forwarded-For", "203.0.113.7");
        using HttpResponseMessage other = await _http.SendAsync(forwarded);

        Assert.Equal([200, 200, 200, 429, 429], statuses);
        Assert.Equal(HttpStatusCode.OK, other.StatusCode);
        // The client that has just been refused fetches a file, which shows that the limit covers
        // reports and not its other requests.
        Assert.Equal("x", await _http.GetStringAsync(host.Address("/x.txt")));
        // com.a stands at 3, not 5: the two refused reports were not counted.
        Assert.Equal([new PackageStatistics("com.a", 3, 0), new PackageStatistics("com.b", 1, 0)], host.StatisticsSummary());
    }

    [Fact]
    public async Task Server_told_to_keep_reports_for_some_days_removes_older_ones_at_start_and_keeps_their_counts()
    {
        string database = Path.Combine(_content.Parent, "old.db");
        // RecordAsync takes the time of the report, which lets the test store reports 10, 8 and 1
        // days old. The store is disposed before the host opens the file.
        await using (var store = new SqliteStatisticsStore(database, NullLogger.Instance))
        {
            await Task.WhenAll(
                store.RecordAsync("com.a", ReportKind.Impression, DateTime.UtcNow.AddDays(-10)),
                store.RecordAsync("com.a", ReportKind.Click, DateTime.UtcNow.AddDays(-8)),
                store.RecordAsync("com.a", ReportKind.Impression, DateTime.UtcNow.AddDays(-1)));
        }

        // With 7 days to keep, the reports of 10 and 8 days ago are due for removal and the one
        // from yesterday stays.
        await using PromoServerHost host = await _content.StartAsync(database, o => o.KeepReportsDays = 7);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The removal may still be running when StartAsync returns, so this waits up to 5 s for
        // it. Running out of time is not an error here; the assertion below then fails.
        while (host.StatisticsRowCount() > 1 && clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            await Task.Delay(20);
        }
        // Exactly one, so removing yesterday's report as well would also fail.
        Assert.Equal(1, host.StatisticsRowCount());
        // The one row left is an impression, yet the summary still gives 2 impressions and 1
        // click. The counts must therefore not depend on the rows that were removed.
        Assert.Equal([new PackageStatistics("com.a", 2, 1)], host.StatisticsSummary());
    }
}
