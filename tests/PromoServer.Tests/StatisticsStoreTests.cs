/*
 * Checks that the SQLite and the PostgreSQL statistics stores give the same results for recording,
 * paging, pruning and schema set-up. A theory gets the kind of store as a string, NewDatabase
 * makes a fresh target for it and Open builds the matching store. Reports go in through
 * RecordAsync; results come back through the store or, where the tables themselves matter, through
 * Scalar, which uses a connection of its own. Execute goes round the store in the same way to
 * prepare or alter a database.
 */
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using LimoStrike.PromoServer.Statistics;

namespace LimoStrike.PromoServer.Tests;

/// <summary>The two stores behave alike: each case runs on a SQLite file and on a PostgreSQL database.</summary>
[Trait("Category", "Slow")]
[Collection(PostgresCollection.Name)]
public sealed class StatisticsStoreTests(PrivatePostgres postgres) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so SQLite files of different cases never
    /// share this folder.
    /// </summary>
    private readonly TestContent _folder = new();

    /// <summary>
    /// NewDatabase and Open compare these strings with "sqlite" and Scalar with "postgres", so a
    /// third kind needs a branch in all three.
    /// </summary>
    public static TheoryData<string> Stores => new() { "sqlite", "postgres" };

    public void Dispose() => _folder.Dispose();

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Reports_add_up_per_package_and_a_report_id_counts_once_however_often_it_comes(string kind)
    {
        string target = NewDatabase(kind);
        // The block disposes the writing store before the same target is opened again below.
        await using (StatisticsStore store = Open(kind, target))
        {
            DateTime now = DateTime.UtcNow;
            await Task.WhenAll(
                store.RecordAsync("com.a", ReportKind.Impression, now),
                store.RecordAsync("com.a", ReportKind.Impression, now),
                store.RecordAsync("com.a", ReportKind.Click, now, "r-1"),
                store.RecordAsync("com.b", ReportKind.Impression, now, "r-2"));
            // A retry of r-1 in the same batch as a new report and again later, and one of r-2 racing itself.
            await Task.WhenAll(
                store.RecordAsync("com.a", ReportKind.Click, now, "r-1"),
                store.RecordAsync("com.b", ReportKind.Impression, now, "r-2"),
                store.RecordAsync("com.b", ReportKind.Impression, now, "r-2"),
                store.RecordAsync("com.c", ReportKind.Click, now));
            await store.RecordAsync("com.a", ReportKind.Click, now, "r-1");

            // Nine calls leave five rows: r-1 and r-2 were each sent three times, which drops
            // four.
            Assert.Equal(5, store.Count());
            // Sorted first, because reports recorded concurrently may be stored in either order.
            Assert.Equal(["r-1", "r-2"], store.Reports().Where(r => r.Rid is not null).Select(r => r.Rid).Order());
            Assert.Equal(
                [new PackageStatistics("com.a", 2, 1), new PackageStatistics("com.b", 1, 0), new PackageStatistics("com.c", 0, 1)],
                store.Summary());
        }
        // The counts are in the database, not in the store that wrote them.
        await using StatisticsStore again = Open(kind, target);
        StatisticsSlice slice = await again.PageAsync(1, 100, CancellationToken.None);
        // Impressions are 2 + 1 + 0 and clicks 1 + 0 + 1; three packages fit on one page of 100.
        Assert.Equal((3L, 1L, 3L, 2L), (slice.Total, slice.Pages, slice.AllImpressions, slice.AllClicks));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Pages_hold_the_given_number_of_packages_most_impressions_first_then_by_name(string kind)
    {
        await using StatisticsStore store = Open(kind, NewDatabase(kind));
        var sent = new List<Task>();
        // p000 ... p249: p000 has the most impressions; every fifth pair ties and is ordered by name.
        for (int i = 0; i < 250; i++)
        {
            // Ties come from the added 1: i = 1 gives 300 - 1 + 1 = 300 like p000, and i = 6 gives
            // 295 like p005. The lowest count is 51, for p249, which therefore ends the last page.
            int impressions = 300 - i + (i % 5 == 1 ? 1 : 0);
            // Gives 1 to 7 clicks that do not follow the impression order, so sorting by clicks by
            // mistake would show. For p000, 300 % 7 + 1 = 7.
            for (int n = 0; n < impressions % 7 + 1; n++)
            {
                sent.Add(store.RecordAsync($"p{i:000}", ReportKind.Click, DateTime.UtcNow));
            }
            sent.Add(Impressions(store, $"p{i:000}", impressions));
        }
        // Pages are read only once every report is recorded; otherwise the order and the totals
        // could still change between the calls.
        await Task.WhenAll(sent);

        StatisticsSlice first = await store.PageAsync(1, 100, CancellationToken.None);
        StatisticsSlice last = await store.PageAsync(3, 100, CancellationToken.None);
        StatisticsSlice beyond = await store.PageAsync(4, 100, CancellationToken.None);

        Assert.Equal((250L, 3L), (first.Total, first.Pages));
        Assert.Equal(100, first.Packages.Count);
        Assert.Equal(["p000", "p001", "p002", "p003"], first.Packages.Take(4).Select(p => p.Package));
        // Names are padded to three digits, so ordinal order equals numeric order, and the
        // database has to break ties in that same order.
        Assert.Equal(first.Packages.OrderByDescending(p => p.Impressions).ThenBy(p => p.Package, StringComparer.Ordinal), first.Packages);
        Assert.Equal(50, last.Packages.Count);
        Assert.Equal("p249", last.Packages[^1].Package);
        // A page past the end is an empty slice, not an error.
        Assert.Empty(beyond.Packages);
        // The totals cover all 250 packages, not just the 100 on the page, hence the comparison
        // with the whole summary.
        Assert.Equal(store.Summary().Sum(p => p.Impressions), first.AllImpressions);
        Assert.Equal(store.Summary().Sum(p => p.Clicks), first.AllClicks);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Pruning_removes_old_raw_reports_and_leaves_every_count(string kind)
    {
        await using StatisticsStore store = Open(kind, NewDatabase(kind));
        // One fixed moment serves the reports and both cutoffs, so the 29-day-old report cannot
        // drift over the 30-day line.
        DateTime now = DateTime.UtcNow;
        await Task.WhenAll(
            store.RecordAsync("com.a", ReportKind.Impression, now.AddDays(-40)),
            store.RecordAsync("com.a", ReportKind.Click, now.AddDays(-31)),
            store.RecordAsync("com.a", ReportKind.Impression, now.AddDays(-29)),
            store.RecordAsync("com.b", ReportKind.Impression, now));
        IReadOnlyList<PackageStatistics> before = store.Summary();

        Assert.Equal(2, await store.PruneAsync(now.AddDays(-30), CancellationToken.None));

        Assert.Equal(2, store.Count());
        Assert.Equal(before, store.Summary());
        // Pins the earlier summary to real numbers, since two equally wrong summaries would pass
        // the comparison above.
        Assert.Equal([new PackageStatistics("com.a", 2, 1), new PackageStatistics("com.b", 1, 0)], before);
        // Pruning again with the same cutoff finds nothing left to remove.
        Assert.Equal(0, await store.PruneAsync(now.AddDays(-30), CancellationToken.None));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Servers_opening_a_new_database_at_the_same_moment_make_its_schema_once(string kind)
    {
        string target = NewDatabase(kind);
        // Holds the four tasks back so that they open the database together. The event stays set,
        // so a task that starts late passes straight through.
        using var go = new ManualResetEventSlim();
        Task<StatisticsStore>[] opening = Enumerable.Range(0, 4).Select(_ => Task.Run(() =>
        {
            go.Wait();
            return Open(kind, target);
        })).ToArray();
        go.Set();
        StatisticsStore[] stores = await Task.WhenAll(opening);

        // The ids differ, so none of the four reports is taken for a repeat.
        await Task.WhenAll(stores.Select((s, i) => s.RecordAsync("com.a", ReportKind.Impression, DateTime.UtcNow, $"r{i}")));
        // Every store must see all four reports, including those written through the other three.
        Assert.All(stores, s => Assert.Equal([new PackageStatistics("com.a", 4, 0)], s.Summary()));
        foreach (StatisticsStore s in stores)
        {
            await s.DisposeAsync();
        }
        // A second run of the set-up would show as an extra row in schema_version.
        Assert.Equal((1L, StatisticsStore.SchemaVersion), (Scalar(kind, target, "SELECT COUNT(*) FROM schema_version"), Scalar(kind, target, "SELECT MAX(version) FROM schema_version")));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Database_of_a_newer_schema_is_refused_untouched(string kind)
    {
        string target = NewDatabase(kind);
        // Opening and closing is enough to create the schema that the next step alters.
        await using (Open(kind, target))
        {
        }
        Execute(kind, target, "UPDATE schema_version SET version = 99");

        var e = Assert.Throws<InvalidOperationException>(() => Open(kind, target));
        Assert.Contains("schema version 99", e.Message);
        Assert.Equal(99, Scalar(kind, target, "SELECT version FROM schema_version"));
    }

    [Fact]
    public async Task File_of_the_first_servers_is_brought_up_to_date_with_its_reports_counted()
    {
        string file = NewDatabase("sqlite");
        // Builds the old layout by hand: no rid column, no schema_version and no count tables.
        // Opening the store has to add these and count the three rows already there.
        Execute("sqlite", file, """
            CREATE TABLE reports (id INTEGER PRIMARY KEY, package TEXT NOT NULL,
                kind TEXT NOT NULL CHECK (kind IN ('impression', 'click')), reported_at TEXT NOT NULL);
            CREATE INDEX reports_package ON reports (package);
            INSERT INTO reports (package, kind, reported_at) VALUES
                ('com.old', 'impression', '2024-03-01T10:00:00.0000000Z'),
                ('com.old', 'impression', '2024-03-02T10:00:00.0000000Z'),
                ('com.old', 'click', '2024-03-02T11:00:00.0000000Z');
            """);

        await using StatisticsStore store = Open("sqlite", file);
        await store.RecordAsync("com.old", ReportKind.Impression, DateTime.UtcNow, "new-1");

        Assert.Equal([new PackageStatistics("com.old", 3, 1)], store.Summary());
        // One row per package and day: the first old day, the second old day with its impression
        // and click together, and today.
        Assert.Equal(3, Scalar("sqlite", file, "SELECT COUNT(*) FROM daily_counts"));
        Assert.Equal(4, store.Count());
    }

    [Fact]
    public async Task PostgreSQL_counts_are_rolled_up_in_the_background_without_a_page_being_read()
    {
        string database = NewDatabase("postgres");
        await using StatisticsStore store = Open("postgres", database);
        await Task.WhenAll(Enumerable.Range(0, 50).Select(i => store.RecordAsync($"com.p{i % 5}", ReportKind.Impression, DateTime.UtcNow)));

        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Polls the table directly, because reading through the store would defeat the purpose of
        // the test. After ten seconds the loop gives up and the assertion below fails.
        while (Scalar("postgres", database, "SELECT count(*) FROM pending_counts") > 0 && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            await Task.Delay(50);
        }

        Assert.Equal(0, Scalar("postgres", database, "SELECT count(*) FROM pending_counts"));
        Assert.Equal(50, Scalar("postgres", database, "SELECT sum(impressions) FROM package_totals"));
        Assert.Equal(50, Scalar("postgres", database, "SELECT sum(impressions) FROM daily_counts"));
    }

    /// <summary>
    /// Awaits each report before sending the next, so a package has at most one impression under
    /// way while the packages run side by side.
    /// </summary>
    private static async Task Impressions(StatisticsStore store, string package, int n)
    {
        for (int i = 0; i < n; i++)
        {
            await store.RecordAsync(package, ReportKind.Impression, DateTime.UtcNow);
        }
    }

    private string NewDatabase(string kind) =>
        kind == "sqlite" ? Path.Combine(_folder.Parent, $"stats-{Guid.NewGuid():N}.db") : postgres.CreateDatabase();

    private static StatisticsStore Open(string kind, string target) =>
        kind == "sqlite" ? new SqliteStatisticsStore(target, NullLogger.Instance) : new PostgresStatisticsStore(target, NullLogger.Instance);

    private static long Scalar(string kind, string target, string sql)
    {
        if (kind == "postgres")
        {
            return PrivatePostgres.Scalar(target, sql);
        }
        // Without pooling, disposing the connection really closes the file, so it does not stay
        // open and block the deletion of the folder.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = target, Pooling = false }.ToString());
        c.Open();
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The added SELECT gives Scalar a number to convert, which an UPDATE or CREATE alone would not
    /// return.
    /// </summary>
    private static void Execute(string kind, string target, string sql) => Scalar(kind, target, sql + (kind == "sqlite" ? "; SELECT 0;" : "; SELECT 0"));
}
