/*
 * Stores promotion reports in a SQLite file and reads them back singly or as totals per package.
 * RecordAsync puts a Pending on the channel; WriteLoopAsync, started by the constructor, takes
 * them off in batches, commits each batch and then completes the tasks the callers wait on. Count,
 * Reports and Summary each open a read-only connection for the one call, so they see committed
 * rows only. DisposeAsync must come last: it closes the queue, lets the loop finish what is queued
 * and then closes the writing connection.
 */
using System.Globalization;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace LimoStrike.PromoServer.Statistics;

/// <summary>
/// The reports in SQLite. One writer task owns the only writing connection and commits whatever has queued
/// up as one transaction, so concurrent requests never race for the write lock and each request is answered
/// only after its row is committed. Readers use their own connections; WAL lets them read while it writes.
/// </summary>
internal sealed class StatisticsStore : IAsyncDisposable
{
    /// <summary>
    /// Upper limit of rows in one transaction: 1300 waiting reports are written as 512, 512 and
    /// 276.
    /// </summary>
    private const int MaxBatch = 512;
    /// <summary>
    /// Seven decimals keep every tick of a DateTime. The quoted T and Z are plain text, so
    /// formatting converts nothing and the time passed in must already be UTC. Reports parses with
    /// the same format, so a change here makes stored rows unreadable.
    /// </summary>
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'";

    /// <summary>
    /// SingleReader is a promise to the channel that holds because WriteLoopAsync alone reads from
    /// it.
    /// </summary>
    private readonly Channel<Pending> _queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true });
    private readonly SqliteConnection _writer;
    private readonly string _readConnectionString;
    private readonly ILogger _logger;
    private readonly Task _writerTask;

    public StatisticsStore(string databasePath, ILogger logger)
    {
        _logger = logger;
        DatabasePath = Path.GetFullPath(databasePath);
        string? folder = Path.GetDirectoryName(DatabasePath);
        // SQLite creates a missing file but not a missing folder; an existing folder is left as it
        // is.
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        // No pooling: the host owns its connections and closes them, so the file can be removed after it.
        _writer = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        // A read-only connection cannot create the file, so readers depend on the constructor
        // having opened the writer first.
        _readConnectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString();
        _writer.Open();
        // The journal mode is kept in the database file and so holds for the readers too; the two
        // settings after it apply to this connection only.
        Execute(_writer, "PRAGMA journal_mode=WAL;");
        // FULL syncs the log at every commit, so a report that was answered as stored also
        // outlasts a power cut.
        Execute(_writer, "PRAGMA synchronous=FULL;");
        Execute(_writer, "PRAGMA busy_timeout=5000;");
        // IF NOT EXISTS lets the same file be opened again with its rows kept. The two kinds
        // allowed by the CHECK must stay the same words that WriteLoopAsync inserts and the
        // queries compare with.
        Execute(_writer, """
            CREATE TABLE IF NOT EXISTS reports (
                id INTEGER PRIMARY KEY,
                package TEXT NOT NULL,
                kind TEXT NOT NULL CHECK (kind IN ('impression', 'click')),
                reported_at TEXT NOT NULL
            );
            CREATE INDEX IF NOT EXISTS reports_package ON reports (package);
            """);
        // Started last, because the loop uses the open connection and prepares nothing itself: the
        // table must exist.
        _writerTask = Task.Run(WriteLoopAsync);
    }

    public string DatabasePath { get; }

    /// <summary>Queues one report; the task ends when its row is committed (or faults when the write failed).</summary>
    public Task RecordAsync(string package, ReportKind kind, DateTime atUtc)
    {
        // Without RunContinuationsAsynchronously the code awaiting this task could run inside the
        // writer loop's TrySetResult and hold up the next batch.
        var pending = new Pending(package, kind, atUtc, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        // The channel has no size limit, so TryWrite fails only once DisposeAsync has completed
        // it.
        if (!_queue.Writer.TryWrite(pending))
        {
            return Task.FromException(new ObjectDisposedException(nameof(StatisticsStore)));
        }
        return pending.Done.Task;
    }

    public long Count()
    {
        using SqliteConnection c = OpenReader();
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM reports;";
        return (long)cmd.ExecuteScalar()!;
    }

    public IReadOnlyList<StatisticsReport> Reports()
    {
        using SqliteConnection c = OpenReader();
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = "SELECT id, package, kind, reported_at FROM reports ORDER BY id;";
        using SqliteDataReader r = cmd.ExecuteReader();
        var list = new List<StatisticsReport>();
        while (r.Read())
        {
            list.Add(new StatisticsReport(
                r.GetInt64(0),
                r.GetString(1),
                r.GetString(2) == "click" ? ReportKind.Click : ReportKind.Impression,
                DateTime.ParseExact(r.GetString(3), TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal)));
        }
        return list;
    }

    public IReadOnlyList<PackageStatistics> Summary()
    {
        using SqliteConnection c = OpenReader();
        using SqliteCommand cmd = c.CreateCommand();
        // Each row counts as 1 in one sum and 0 in the other: three impressions and one click give
        // 3 and 1. A group has at least one row, so neither sum is null.
        cmd.CommandText = """
            SELECT package,
                   SUM(CASE WHEN kind = 'impression' THEN 1 ELSE 0 END),
                   SUM(CASE WHEN kind = 'click' THEN 1 ELSE 0 END)
            FROM reports
            GROUP BY package
            ORDER BY package;
            """;
        using SqliteDataReader r = cmd.ExecuteReader();
        var list = new List<PackageStatistics>();
        while (r.Read())
        {
            list.Add(new PackageStatistics(r.GetString(0), r.GetInt64(1), r.GetInt64(2)));
        }
        return list;
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _writerTask.ConfigureAwait(false);
        await _writer.DisposeAsync().ConfigureAwait(false);
    }

    private async Task WriteLoopAsync()
    {
        using SqliteCommand insert = _writer.CreateCommand();
        insert.CommandText = "INSERT INTO reports (package, kind, reported_at) VALUES ($package, $kind, $at);";
        SqliteParameter package = insert.Parameters.Add("$package", SqliteType.Text);
        SqliteParameter kind = insert.Parameters.Add("$kind", SqliteType.Text);
        SqliteParameter at = insert.Parameters.Add("$at", SqliteType.Text);
        var batch = new List<Pending>(MaxBatch);
        ChannelReader<Pending> reader = _queue.Reader;
        // The wait yields false only when the queue is both completed and empty, so reports queued
        // before disposal are still written.
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            // Takes what is there without waiting for more: a lone report is committed at once,
            // and batches grow only under load.
            while (batch.Count < MaxBatch && reader.TryRead(out Pending? p))
            {
                batch.Add(p);
            }
            try
            {
                using SqliteTransaction tx = _writer.BeginTransaction();
                // The provider refuses to run a command whose Transaction is not the one open on
                // its connection, so the reused command gets the new one for each batch.
                insert.Transaction = tx;
                foreach (Pending p in batch)
                {
                    package.Value = p.Package;
                    kind.Value = p.Kind == ReportKind.Click ? "click" : "impression";
                    at.Value = p.AtUtc.ToString(TimeFormat, CultureInfo.InvariantCulture);
                    insert.ExecuteNonQuery();
                }
                tx.Commit();
                // Callers are released only after the commit; doing it in the insert loop would
                // report rows as stored that could still roll back.
                foreach (Pending p in batch)
                {
                    p.Done.TrySetResult();
                }
            }
            catch (SqliteException e)
            {
                // The whole batch rolled back: every request in it hears of the failure, none counts as stored.
                _logger.LogError(e, "statistics write of {Count} reports failed", batch.Count);
                // The loop then goes on with the next batch, so one failed write does not end
                // recording.
                foreach (Pending p in batch)
                {
                    p.Done.TrySetException(e);
                }
            }
        }
    }

    private SqliteConnection OpenReader()
    {
        var c = new SqliteConnection(_readConnectionString);
        c.Open();
        return c;
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private sealed record Pending(string Package, ReportKind Kind, DateTime AtUtc, TaskCompletionSource Done);
}
