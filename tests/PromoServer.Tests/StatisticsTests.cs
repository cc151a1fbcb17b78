/*
 * Tests the statistics endpoint and page of a running server over HTTP. xUnit calls
 * InitializeAsync before each case and DisposeAsync after it, so every case has its own host and
 * content folder. Reports are sent as GET requests, mostly through the Report helper, and the
 * outcome is read either from the host's own view of its rows and summary or from the HTML page.
 * The two regular expressions at the end pull table rows and bar widths out of that HTML, so they
 * depend on its exact markup.
 */
using System.Net;
using System.Text.RegularExpressions;
using LimoStrike.PromoServer.Statistics;

namespace LimoStrike.PromoServer.Tests;

/// <summary>The statistics endpoint stores one row per good report, and the page shows what they add up to.</summary>
public sealed partial class StatisticsTests : IAsyncLifetime
{
    private readonly TestContent _content = new();
    private readonly HttpClient _http = Http.Client();
    /// <summary>
    /// Set by InitializeAsync before a test body runs, so tests use it without a null check.
    /// </summary>
    private PromoServerHost _host = null!;

    /// <summary>
    /// TestContent asks for port 0, so the system picks a free one and several hosts can run at
    /// once; requests must therefore go through Address.
    /// </summary>
    public async Task InitializeAsync() => _host = await _content.StartAsync();

    public async Task DisposeAsync()
    {
        _http.Dispose();
        // The host stops before its folder is deleted, as it may still hold files there open.
        await _host.DisposeAsync();
        _content.Dispose();
    }

    /// <summary>
    /// Order is free and an unknown parameter is ignored, but package_id, click and impression must
    /// each come exactly once, with exactly one of the two flags at 1. A rid may be missing; if
    /// present it must be single, not empty, and made of letters, digits, "-" or "_". The last two
    /// cases sit on either side of its limit: 64 characters pass and 65 fail.
    /// </summary>
    [Theory]
    [InlineData("package_id=com.a&click=0&impression=1", 200, ReportKind.Impression)]
    [InlineData("package_id=com.a&click=1&impression=0", 200, ReportKind.Click)]
    [InlineData("impression=1&click=0&package_id=com.a", 200, ReportKind.Impression)]
    [InlineData("package_id=com.a&click=0&impression=1&extra=x", 200, ReportKind.Impression)]
    [InlineData("package_id=com.a&click=1&impression=1", 400, null)]
    [InlineData("package_id=com.a&click=0&impression=0", 400, null)]
    [InlineData("package_id=com.a&click=yes&impression=0", 400, null)]
    [InlineData("package_id=com.a&impression=1", 400, null)]
    [InlineData("click=0&impression=1", 400, null)]
    [InlineData("package_id=&click=0&impression=1", 400, null)]
    [InlineData("package_id=com.a&package_id=com.b&click=0&impression=1", 400, null)]
    [InlineData("package_id=com.a&click=0&click=0&impression=1", 400, null)]
    [InlineData("", 400, null)]
    [InlineData("package_id=com.a&click=0&impression=1&rid=Ab-9_z", 200, ReportKind.Impression)]
    [InlineData("package_id=com.a&click=0&impression=1&rid=", 400, null)]
    [InlineData("package_id=com.a&click=0&impression=1&rid=a&rid=b", 400, null)]
    [InlineData("package_id=com.a&click=0&impression=1&rid=a%20b", 400, null)]
    [InlineData("package_id=com.a&click=0&impression=1&rid=a.b", 400, null)]
    [InlineData("package_id=com.a&click=0&impression=1&rid=0123456789012345678901234567890123456789012345678901234567890123", 200, ReportKind.Impression)]
    [InlineData("package_id=com.a&click=0&impression=1&rid=01234567890123456789012345678901234567890123456789012345678901234", 400, null)]
    public async Task Report_is_stored_only_when_it_is_exactly_an_impression_or_a_click(string query, int status, ReportKind? stored)
    {
        // Taken before the request, so it is a lower bound for the stored time; the range check
        // below adds a second of slack at both ends.
        DateTime before = DateTime.UtcNow;
        using HttpResponseMessage response = await _http.GetAsync(_host.Address(PromoPaths.StatisticsEndpoint + "?" + query));

        Assert.Equal(status, (int)response.StatusCode);
        IReadOnlyList<StatisticsReport> rows = _host.StatisticsReports();
        if (stored is null)
        {
            // The status alone would not show that a refused report was kept out of the database.
            Assert.Empty(rows);
            return;
        }
        StatisticsReport row = Assert.Single(rows);
        Assert.Equal("com.a", row.Package);
        Assert.Equal(stored, row.Kind);
        Assert.InRange(row.ReportedAtUtc, before.AddSeconds(-1), DateTime.UtcNow.AddSeconds(1));
    }

    [Fact]
    public async Task Report_sent_again_with_its_id_is_acknowledged_and_counted_once()
    {
        // Report asserts a 200 each time, so a repeat must be answered like the first one, and the
        // sender can stop retrying.
        for (int i = 0; i < 3; i++)
        {
            await Report("com.a", click: false, rid: "retried");
        }
        await Report("com.a", click: false, rid: "another");
        // The id decides, not the kind: a click with an id already used for an impression adds
        // nothing.
        await Report("com.a", click: true, rid: "retried");
        await Report("com.a", click: false);
        await Report("com.a", click: false);

        // Four impressions: one for "retried", one for "another" and two without an id, which are
        // never matched with each other.
        Assert.Equal([new PackageStatistics("com.a", 4, 0)], _host.StatisticsSummary());
        Assert.Equal(["another", "retried", null, null], _host.StatisticsReports().Select(r => r.Rid).OrderBy(r => r ?? "~"));
    }

    /// <summary>
    /// One character over the limit is the shortest name that must be refused, and the row count
    /// shows that it was not cut down and stored instead.
    /// </summary>
    [Fact]
    public async Task Overlong_package_is_refused()
    {
        using HttpResponseMessage response = await _http.GetAsync(_host.Address(PromoPaths.StatisticsReport(new string('a', PromoServerHost.MaxPackageLength + 1), click: false)));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(0, _host.StatisticsRowCount());
    }

    [Theory]
    [InlineData("com.o'brien.game")]
    [InlineData("x'); DROP TABLE reports; --")]
    [InlineData("\" OR 1=1 --")]
    [InlineData("<script>alert(1)</script>")]
    [InlineData("a&b=c#d?e/f g")]
    [InlineData("<img src=x onerror=alert(1)>&amp;")]
    [InlineData("späße.漢字.🚗")]
    public async Task Package_with_markup_or_sql_is_stored_verbatim_and_shown_escaped(string package)
    {
        // The package travels in a query string, so a name such as a&b=c#d?e/f g arrives whole
        // only if escaping and decoding agree.
        await Report(package, click: false);
        await Report(package, click: true);
        await Report("com.plain", click: false);

        // Three rows also prove that the table outlived the name containing DROP TABLE.
        Assert.Equal(3, _host.StatisticsRowCount());
        PackageStatistics row = Assert.Single(_host.StatisticsSummary(), r => r.Package == package);
        Assert.Equal((1, 1), (row.Impressions, row.Clicks));

        string page = await _http.GetStringAsync(_host.Address(PromoPaths.StatisticsPage));
        // The page must escape just as HtmlEncode does: com.o'brien.game appears as
        // com.o&#39;brien.game.
        Assert.Contains(WebUtility.HtmlEncode(package), page);
        Assert.DoesNotContain("<script", page);
        Assert.DoesNotContain("<img", page);
        // Only a name with "<" could open a tag; other names may look the same before and after
        // encoding.
        if (package.Contains('<'))
        {
            Assert.DoesNotContain(package, page);
        }
    }

    [Fact]
    public async Task Page_shows_impressions_clicks_and_rate_per_package_as_table_and_chart()
    {
        for (int i = 0; i < 4; i++)
        {
            await Report("com.zorbel.alpha", click: false);
        }
        await Report("com.zorbel.alpha", click: true);
        await Report("com.zorbel.beta", click: false);
        await Report("com.zorbel.beta", click: false);
        await Report("com.zorbel.gamma", click: true);

        using HttpResponseMessage response = await _http.GetAsync(_host.Address(PromoPaths.StatisticsPage));
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        string page = await response.Content.ReadAsStringAsync();

        // The pattern captures everything between a row's first opening and last closing cell tag,
        // and splitting at the inner cell borders gives four texts per row.
        string[][] table = TableRow().Matches(page).Select(m => m.Groups[1].Value.Split("</td><td class=\"n\">")).ToArray();
        // Rows run from most to fewest impressions, with the total last. The rate is clicks over
        // impressions, 1 / 4 = 25.0 % and 2 / 6 = 33.3 %; gamma has no impressions to divide by
        // and shows n/a.
        Assert.Equal(
            [
                ["com.zorbel.alpha", "4", "1", "25.0 %"],
                ["com.zorbel.beta", "2", "0", "0.0 %"],
                ["com.zorbel.gamma", "0", "1", "n/a"],
                ["All packages", "6", "2", "33.3 %"],
            ],
            table);

        // One bar pair per package, the longest bar belonging to the largest count.
        Assert.Contains("<svg id=\"chart\"", page);
        // Bars come in table order, impressions before clicks, standing for 4, 1, 2, 0, 0 and 1.
        // So index 0 is the longest, index 2 half of it and index 3 zero; the tolerance absorbs
        // rounding to whole units.
        int[] widths = BarWidth().Matches(page).Select(m => int.Parse(m.Groups[1].Value)).ToArray();
        Assert.Equal(6, widths.Length);
        Assert.Equal(widths.Max(), widths[0]);
        Assert.Equal(0, widths[3]);
        Assert.Equal(widths[0] / 2, widths[2], tolerance: 1);
        Assert.DoesNotContain("<script", page);
    }

    [Fact]
    public async Task Empty_page_says_there_is_nothing_yet()
    {
        string page = await _http.GetStringAsync(_host.Address(PromoPaths.StatisticsPage));

        Assert.Contains("No reports yet.", page);
    }

    [Fact]
    public async Task Concurrent_reports_are_all_stored()
    {
        // Replaces the host from InitializeAsync with one whose ReportsPerMinute is 0, as all 2000
        // requests must get a 200. Assigning the field lets DisposeAsync stop the new host.
        await _host.DisposeAsync();
        _host = await _content.StartAsync(configure: o => o.ReportsPerMinute = 0);
        const int clients = 20;
        const int perClient = 100;
        // The degree is set because the default follows the processor count and could run fewer
        // than 20 clients at once.
        await Parallel.ForEachAsync(Enumerable.Range(0, clients), new ParallelOptions { MaxDegreeOfParallelism = clients }, async (client, ct) =>
        {
            for (int i = 0; i < perClient; i++)
            {
                using HttpResponseMessage r = await _http.GetAsync(_host.Address(PromoPaths.StatisticsReport($"com.client{client}", click: i % 10 == 0)), ct);
                Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            }
        });

        Assert.Equal(clients * perClient, _host.StatisticsRowCount());
        // i % 10 == 0 holds for 0, 10 ... 90, giving 10 clicks and 90 impressions for each
        // client's own package.
        Assert.All(_host.StatisticsSummary(), s => Assert.Equal((90, 10), (s.Impressions, s.Clicks)));
    }

    [Fact]
    public async Task Endpoint_made_to_fail_stores_nothing()
    {
        // The fault replaces the endpoint's normal answer, so a well-formed report must fail
        // without reaching the database.
        _host.SetFault(PromoPaths.StatisticsEndpoint, PromoFault.Answer(503));

        using HttpResponseMessage r = await _http.GetAsync(_host.Address(PromoPaths.StatisticsReport("com.a", click: false)));

        Assert.Equal(HttpStatusCode.ServiceUnavailable, r.StatusCode);
        Assert.Equal(0, _host.StatisticsRowCount());
    }

    [Fact]
    public async Task Reports_survive_a_restart_on_the_same_database()
    {
        string database = Path.Combine(_content.Parent, "stats.db");
        // The first host is fully disposed at the end of the block, before the second opens the
        // same file.
        await using (PromoServerHost first = await _content.StartAsync(database))
        {
            await _http.GetAsync(first.Address(PromoPaths.StatisticsReport("com.kept", click: true)));
        }
        await using PromoServerHost second = await _content.StartAsync(database);

        Assert.Equal([new PackageStatistics("com.kept", 0, 1)], second.StatisticsSummary());
    }

    [Fact]
    public async Task Damaged_database_stops_the_start_with_the_reason()
    {
        string database = Path.Combine(_content.Parent, "damaged.db");
        // A SQLite file starts with a fixed header, which a run of x lacks, so SQLite rejects it
        // and the error must come out of StartAsync.
        File.WriteAllText(database, new string('x', 4096));

        var e = await Assert.ThrowsAsync<Microsoft.Data.Sqlite.SqliteException>(() => _content.StartAsync(database));
        Assert.Contains("not a database", e.Message);
    }

    [Fact]
    public async Task Waiting_for_rows_sees_reports_sent_without_waiting_for_their_answer()
    {
        // ToArray makes the lazy query run, which sends all five requests at once without awaiting
        // any.
        Task[] fired = Enumerable.Range(0, 5).Select(i => _http.GetAsync(_host.Address(PromoPaths.StatisticsReport("com.f" + i, click: false)))).ToArray();

        Assert.True(await _host.WaitForStatisticsRowsAsync(5, TimeSpan.FromSeconds(10)));
        // A sixth row never comes, so the wait must end by its timeout and return false.
        Assert.False(await _host.WaitForStatisticsRowsAsync(6, TimeSpan.FromMilliseconds(100)));
        // Lets the requests finish before DisposeAsync takes the client away.
        await Task.WhenAll(fired);
    }

    private async Task Report(string package, bool click, string? rid = null)
    {
        using HttpResponseMessage r = await _http.GetAsync(_host.Address(PromoPaths.StatisticsReport(package, click, rid)));
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
    }

    /// <summary>
    /// The lazy match ends at the first closing row tag, so rows are not merged. A dot does not
    /// match a line break, so a row must stay on one line.
    /// </summary>
    [GeneratedRegex("<tr><td>(.*?)</td></tr>")]
    private static partial Regex TableRow();

    /// <summary>
    /// The fixed x and height tell bars from other rectangles; a change to the chart's layout has
    /// to be repeated here.
    /// </summary>
    [GeneratedRegex("<rect x=\"260\" y=\"\\d+\" width=\"(\\d+)\" height=\"16\"")]
    private static partial Regex BarWidth();
}
