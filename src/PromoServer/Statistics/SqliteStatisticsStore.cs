/*
 * Keeps impression and click reports in one SQLite file, with running counts beside them per
 * package and day and per package. The constructor opens the long-lived write connection, switches
 * to WAL, migrates the schema and only then starts the writer. WriteBatchAsync stores a batch and
 * adds its newly stored rows to both count tables in one transaction, so Summary and PageAsync
 * read package_totals without going through the reports. PruneAsync deletes old reports but leaves
 * the counts, which then hold what remains of them. Reads open a read-only connection per call.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace LimoStrike.PromoServer.Statistics;

/// <summary>
/// The reports in one SQLite file, the default that needs nothing set up: WAL journal, every commit synced.
/// Readers use their own connections; WAL lets them read while the writer writes.
/// </summary>
internal sealed class SqliteStatisticsStore : StatisticsStore
{
    /// <summary>
    /// Fixed width with the largest unit first, so comparing the text compares the times, which
    /// PruneAsync relies on. Seven decimals hold a DateTime to the tick.
    /// </summary>
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'";
    /// <summary>
    /// Must give the same text as the first ten characters of TimeFormat, which step 2 takes with
    /// substr; otherwise one day would get two rows in daily_counts.
    /// </summary>
    private const string DayFormat = "yyyy-MM-dd";

    // Step n takes a database from version n - 1 to n. Version 1 is the table of the first servers, so a
    // database they wrote (which has no version table) is brought up to date with its reports counted.
    private static readonly string[] s_steps =
    [
        """
        CREATE TABLE IF NOT EXISTS reports (
            id INTEGER PRIMARY KEY,
            package TEXT NOT NULL,
            kind TEXT NOT NULL CHECK (kind IN ('impression', 'click')),
            reported_at TEXT NOT NULL
        );
        """,
        """
        ALTER TABLE reports ADD COLUMN rid TEXT;
        CREATE UNIQUE INDEX reports_rid ON reports (rid);
        CREATE INDEX reports_reported_at ON reports (reported_at);
        DROP INDEX IF EXISTS reports_package;
        CREATE TABLE daily_counts (
            package TEXT NOT NULL,
            day TEXT NOT NULL,
            impressions INTEGER NOT NULL,
            clicks INTEGER NOT NULL,
            PRIMARY KEY (package, day)
        ) WITHOUT ROWID;
        CREATE TABLE package_totals (
            package TEXT NOT NULL PRIMARY KEY,
            impressions INTEGER NOT NULL,
            clicks INTEGER NOT NULL
        );
        CREATE INDEX package_totals_rank ON package_totals (impressions DESC, package);
        INSERT INTO daily_counts (package, day, impressions, clicks)
            SELECT package, substr(reported_at, 1, 10), SUM(kind = 'impression'), SUM(kind = 'click')
            FROM reports GROUP BY 1, 2;
        INSERT INTO package_totals (package, impressions, clicks)
            SELECT package, SUM(impressions), SUM(clicks) FROM daily_counts GROUP BY 1;
        """,
    ];

    private readonly SqliteConnection _writer;
    private readonly string _readConnectionString;
    private readonly string _writeConnectionString;

    public SqliteStatisticsStore(string databasePath, ILogger logger)
        : base(logger)
    {
        // Made absolute once, because connections are opened from this path for as long as the
        // store lives and the current directory may change.
        Path = System.IO.Path.GetFullPath(databasePath);
        string? folder = System.IO.Path.GetDirectoryName(Path);
        // SQLite creates a missing file but not a missing folder.
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        // No pooling: the host owns its connections and closes them, so the file can be removed after it.
        _writeConnectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
        // ReadOnly cannot create the file, so the writer has to be opened before the first reader.
        _readConnectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString();
        _writer = OpenWriter();
        try
        {
            // The journal mode cannot be switched to WAL inside a transaction, so this precedes
            // Migrate. The file remembers it, so readers need not set it.
            Execute(_writer, "PRAGMA journal_mode=WAL;");
            Migrate();
        }
        catch
        {
            // A constructor that throws hands out no object to close, so the connection is
            // released here.
            _writer.Dispose();
            throw;
        }
        // Comes last because WriteBatchAsync needs the open connection and the migrated tables.
        StartWriter();
    }

    public string Path { get; }

    public override string Description => "SQLite " + Path;

    public override string? DatabasePath => Path;

    public override long Count()
    {
        using SqliteConnection c = OpenReader();
        // Counts the rows still in reports, so the result drops after PruneAsync while
        // package_totals stays as it was.
        return Scalar(c, "SELECT COUNT(*) FROM reports;");
    }

    public override IReadOnlyList<StatisticsReport> Reports()
    {
        using SqliteConnection c = OpenReader();
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = "SELECT id, package, kind, reported_at, rid FROM reports ORDER BY id;";
        using SqliteDataReader r = cmd.ExecuteReader();
        var list = new List<StatisticsReport>();
        while (r.Read())
        {
            // The quoted Z in TimeFormat is matched as plain text and carries no zone:
            // AssumeUniversal supplies UTC, and AdjustToUniversal keeps the result from being
            // turned into local time. The rid is null for rows older than step 2 and for reports
            // stored without one.
            list.Add(new StatisticsReport(
                r.GetInt64(0),
                r.GetString(1),
                ParseKind(r.GetString(2)),
                DateTime.ParseExact(r.GetString(3), TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal),
                r.IsDBNull(4) ? null : r.GetString(4)));
        }
        return list;
    }

    public override IReadOnlyList<PackageStatistics> Summary()
    {
        using SqliteConnection c = OpenReader();
        return Totals(c, "SELECT package, impressions, clicks FROM package_totals ORDER BY impressions DESC, package;");
    }

    public override Task<StatisticsSlice> PageAsync(int page, int pageSize, CancellationToken cancellationToken)
    {
        using SqliteConnection c = OpenReader();
        using SqliteTransaction snapshot = c.BeginTransaction(deferred: true);
        // The deferred transaction takes no write lock and fixes its snapshot at the first SELECT.
        // Without it, a batch committed between the two queries could give rows that disagree with
        // the sums.
        long total;
        long impressions;
        long clicks;
        using (SqliteCommand all = c.CreateCommand())
        {
            // The aggregate returns one row even for an empty table, but SUM is then NULL, which
            // GetInt64 would reject; COALESCE makes it 0.
            all.CommandText = "SELECT COUNT(*), COALESCE(SUM(impressions), 0), COALESCE(SUM(clicks), 0) FROM package_totals;";
            using SqliteDataReader r = all.ExecuteReader();
            r.Read();
            (total, impressions, clicks) = (r.GetInt64(0), r.GetInt64(1), r.GetInt64(2));
        }
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = "SELECT package, impressions, clicks FROM package_totals ORDER BY impressions DESC, package LIMIT $n OFFSET $skip;";
        cmd.Parameters.AddWithValue("$n", pageSize);
        // Pages count from 1: page 3 of 50 skips 100 rows. The cast comes before the
        // multiplication, so page 30,000,001 of 100 skips 3,000,000,000 instead of overflowing an
        // int.
        cmd.Parameters.AddWithValue("$skip", (long)(page - 1) * pageSize);
        List<PackageStatistics> rows = Read(cmd);
        return Task.FromResult(new StatisticsSlice(rows, page, PageCount(total, pageSize), total, impressions, clicks));
    }

    public override Task<long> PruneAsync(DateTime beforeUtc, CancellationToken cancellationToken)
    {
        // Its own connection and short transactions, so the report writer waits a moment at most.
        using SqliteConnection c = OpenWriter();
        using SqliteCommand delete = c.CreateCommand();
        delete.CommandText = "DELETE FROM reports WHERE id IN (SELECT id FROM reports WHERE reported_at < $before LIMIT 5000);";
        // Written in the stored format, since SQLite compares the two as text. A report at exactly
        // this time is kept.
        delete.Parameters.AddWithValue("$before", beforeUtc.ToUniversalTime().ToString(TimeFormat, CultureInfo.InvariantCulture));
        long removed = 0;
        int n;
        // Each delete commits by itself: 12,000 old reports go as 5000, 5000 and 2000, and a
        // fourth run that finds 0 ends the loop. Cancelling stops between deletes and still
        // returns the number removed so far.
        while (!cancellationToken.IsCancellationRequested && (n = delete.ExecuteNonQuery()) > 0)
        {
            removed += n;
        }
        return Task.FromResult(removed);
    }

    protected override Task WriteBatchAsync(IReadOnlyList<PendingReport> batch)
    {
        using SqliteTransaction tx = _writer.BeginTransaction();
        using SqliteCommand insert = _writer.CreateCommand();
        insert.Transaction = tx;
        // The unique index treats NULLs as distinct, so reports without a rid never conflict with
        // one another.
        insert.CommandText = "INSERT INTO reports (package, kind, reported_at, rid) VALUES ($package, $kind, $at, $rid) ON CONFLICT (rid) DO NOTHING;";
        SqliteParameter package = insert.Parameters.Add("$package", SqliteType.Text);
        SqliteParameter kind = insert.Parameters.Add("$kind", SqliteType.Text);
        SqliteParameter at = insert.Parameters.Add("$at", SqliteType.Text);
        SqliteParameter rid = insert.Parameters.Add("$rid", SqliteType.Text);
        var stored = new List<(string, ReportKind, DateTime)>(batch.Count);
        foreach (PendingReport p in batch)
        {
            package.Value = p.Package;
            kind.Value = KindName(p.Kind);
            // Formatted without conversion, so AtUtc must already be UTC; the Z is added whatever
            // its kind.
            at.Value = p.AtUtc.ToString(TimeFormat, CultureInfo.InvariantCulture);
            // The provider refuses to run a command with a parameter whose value is a plain null.
            rid.Value = (object?)p.Rid ?? DBNull.Value;
            // A rid already stored, even earlier in this batch, changes 0 rows and is left out of
            // the counts.
            if (insert.ExecuteNonQuery() == 1)
            {
                stored.Add((p.Package, p.Kind, p.AtUtc));
            }
        }

        using SqliteCommand daily = _writer.CreateCommand();
        daily.Transaction = tx;
        // On the right, the bare column is the stored value and excluded the new one: 10 stored
        // and 3 from this batch make 13.
        daily.CommandText = """
            INSERT INTO daily_counts (package, day, impressions, clicks) VALUES ($package, $day, $impressions, $clicks)
            ON CONFLICT (package, day) DO UPDATE SET impressions = impressions + excluded.impressions, clicks = clicks + excluded.clicks;
            """;
        using SqliteCommand totals = _writer.CreateCommand();
        totals.Transaction = tx;
        totals.CommandText = """
            INSERT INTO package_totals (package, impressions, clicks) VALUES ($package, $impressions, $clicks)
            ON CONFLICT (package) DO UPDATE SET impressions = impressions + excluded.impressions, clicks = clicks + excluded.clicks;
            """;
        List<DailyCount> counts = AddUp(stored);
        foreach (DailyCount count in counts)
        {
            daily.Parameters.Clear();
            daily.Parameters.AddWithValue("$package", count.Package);
            daily.Parameters.AddWithValue("$day", count.Day.ToString(DayFormat, CultureInfo.InvariantCulture));
            daily.Parameters.AddWithValue("$impressions", count.Impressions);
            daily.Parameters.AddWithValue("$clicks", count.Clicks);
            daily.ExecuteNonQuery();
        }
        // A batch that spans midnight can hold two days of one package: 4 and 3 impressions become
        // a single addition of 7 to its total.
        foreach (IGrouping<string, DailyCount> days in counts.GroupBy(c => c.Package))
        {
            totals.Parameters.Clear();
            totals.Parameters.AddWithValue("$package", days.Key);
            totals.Parameters.AddWithValue("$impressions", days.Sum(c => c.Impressions));
            totals.Parameters.AddWithValue("$clicks", days.Sum(c => c.Clicks));
            totals.ExecuteNonQuery();
        }
        // Reports and both counts become visible together; an exception before this rolls all of
        // them back when tx is disposed.
        tx.Commit();
        return Task.CompletedTask;
    }

    protected override async ValueTask CloseAsync() => await _writer.DisposeAsync().ConfigureAwait(false);

    /// <summary>
    /// Brings the file to <see cref="StatisticsStore.SchemaVersion"/> in one write transaction, which a
    /// second server starting at the same moment waits for (and then finds nothing left to do).
    /// </summary>
    private void Migrate()
    {
        using SqliteTransaction tx = _writer.BeginTransaction(deferred: false);
        Execute(_writer, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);", tx);
        // An empty version table, as just created for a new or unversioned file, reads as 0, so
        // every step runs.
        int version = (int)Scalar(_writer, "SELECT COALESCE(MAX(version), 0) FROM schema_version;", tx);
        if (version > SchemaVersion)
        {
            throw new InvalidOperationException($"statistics database {Path} has schema version {version}, newer than this server's {SchemaVersion}");
        }
        if (version == SchemaVersion)
        {
            // Leaving without a commit loses nothing, as the version table already existed and
            // nothing was changed.
            return;
        }
        // s_steps[n] leads from version n to n + 1, so a file at version 1 starts with the second
        // step. The array needs an entry for each version up to SchemaVersion.
        for (int step = version; step < SchemaVersion; step++)
        {
            Execute(_writer, s_steps[step], tx);
        }
        Execute(_writer, "DELETE FROM schema_version;", tx);
        Execute(_writer, $"INSERT INTO schema_version (version) VALUES ({SchemaVersion});", tx);
        tx.Commit();
    }

    private SqliteConnection OpenWriter()
    {
        var c = new SqliteConnection(_writeConnectionString);
        c.Open();
        try
        {
            Execute(c, "PRAGMA busy_timeout=10000;");
            Execute(c, "PRAGMA synchronous=FULL;");
        }
        catch
        {
            c.Dispose();
            throw;
        }
        return c;
    }

    private SqliteConnection OpenReader()
    {
        var c = new SqliteConnection(_readConnectionString);
        c.Open();
        return c;
    }

    private static List<PackageStatistics> Totals(SqliteConnection c, string sql)
    {
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return Read(cmd);
    }

    /// <summary>
    /// The query must select package, impressions and clicks in that order, since columns are read
    /// by position.
    /// </summary>
    private static List<PackageStatistics> Read(SqliteCommand cmd)
    {
        using SqliteDataReader r = cmd.ExecuteReader();
        var list = new List<PackageStatistics>();
        while (r.Read())
        {
            list.Add(new PackageStatistics(r.GetString(0), r.GetInt64(1), r.GetInt64(2)));
        }
        return list;
    }

    private static long Scalar(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        using SqliteCommand cmd = c.CreateCommand();
        // While a connection has an open transaction, the provider rejects commands that do not
        // carry it, so Migrate passes tx to each call.
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private static void Execute(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        using SqliteCommand cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        // Runs all statements in the text, which lets a whole migration step be one string.
        cmd.ExecuteNonQuery();
    }
}
