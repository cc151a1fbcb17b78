using Npgsql;
using NpgsqlTypes;

namespace LimoStrike.PromoServer.Statistics;

/// <summary>
/// The reports in PostgreSQL, for a deployment of several server processes on one database. Each process
/// has its own writer; a batch is one statement (the reports, then their daily counts and totals), so it is
/// one round trip and commits whole or not at all. The report id's unique index makes a report sent to two
/// processes count once: the second insert waits for the first to commit and then does nothing.
/// </summary>
internal sealed class PostgresStatisticsStore : StatisticsStore
{
    // Taken by every process that checks the schema, so two starting at once take turns.
    private const long SchemaLock = 0x4C696D6F5374;
    private const int MaxAttempts = 5;

    // Step n takes a database from version n - 1 to n. Names sort as bytes ("C"), as they do in SQLite.
    private static readonly string[] s_steps =
    [
        """
        CREATE TABLE reports (
            id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            package text COLLATE "C" NOT NULL,
            kind text NOT NULL CHECK (kind IN ('impression', 'click')),
            reported_at timestamptz NOT NULL
        );
        """,
        """
        ALTER TABLE reports ADD COLUMN rid text;
        CREATE UNIQUE INDEX reports_rid ON reports (rid);
        CREATE INDEX reports_reported_at ON reports (reported_at);
        CREATE TABLE daily_counts (
            package text COLLATE "C" NOT NULL,
            day date NOT NULL,
            impressions bigint NOT NULL,
            clicks bigint NOT NULL,
            PRIMARY KEY (package, day)
        );
        CREATE TABLE package_totals (
            package text COLLATE "C" NOT NULL PRIMARY KEY,
            impressions bigint NOT NULL,
            clicks bigint NOT NULL
        );
        CREATE INDEX package_totals_rank ON package_totals (impressions DESC, package);
        INSERT INTO daily_counts (package, day, impressions, clicks)
            SELECT package, (reported_at AT TIME ZONE 'UTC')::date,
                   count(*) FILTER (WHERE kind = 'impression'), count(*) FILTER (WHERE kind = 'click')
            FROM reports GROUP BY 1, 2;
        INSERT INTO package_totals (package, impressions, clicks)
            SELECT package, sum(impressions), sum(clicks) FROM daily_counts GROUP BY 1;
        """,
    ];

    // The inserted reports feed the counts in the same statement; ORDER BY keeps every writer's row locks
    // in one order.
    private const string WriteSql = """
        WITH stored AS (
            INSERT INTO reports (package, kind, reported_at, rid)
            SELECT * FROM unnest(@package, @kind, @at, @rid)
            ON CONFLICT (rid) DO NOTHING
            RETURNING package, kind, reported_at
        ), daily AS (
            INSERT INTO daily_counts (package, day, impressions, clicks)
            SELECT package, (reported_at AT TIME ZONE 'UTC')::date,
                   count(*) FILTER (WHERE kind = 'impression'), count(*) FILTER (WHERE kind = 'click')
            FROM stored GROUP BY 1, 2 ORDER BY 1, 2
            ON CONFLICT (package, day) DO UPDATE
                SET impressions = daily_counts.impressions + excluded.impressions, clicks = daily_counts.clicks + excluded.clicks
        )
        INSERT INTO package_totals (package, impressions, clicks)
        SELECT package, count(*) FILTER (WHERE kind = 'impression'), count(*) FILTER (WHERE kind = 'click')
        FROM stored GROUP BY 1 ORDER BY 1
        ON CONFLICT (package) DO UPDATE
            SET impressions = package_totals.impressions + excluded.impressions, clicks = package_totals.clicks + excluded.clicks;
        """;

    private readonly NpgsqlDataSource _source;
    private readonly string _description;

    public PostgresStatisticsStore(string connectionString, ILogger logger)
        : base(logger)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        _description = $"PostgreSQL {builder.Host}:{builder.Port}/{builder.Database ?? builder.Username}";
        _source = NpgsqlDataSource.Create(builder);
        try
        {
            Migrate();
        }
        catch
        {
            _source.Dispose();
            throw;
        }
        StartWriter();
    }

    public override string Description => _description;

    public override long Count()
    {
        using NpgsqlConnection c = _source.OpenConnection();
        using var cmd = new NpgsqlCommand("SELECT count(*) FROM reports", c);
        return (long)cmd.ExecuteScalar()!;
    }

    public override IReadOnlyList<StatisticsReport> Reports()
    {
        using NpgsqlConnection c = _source.OpenConnection();
        using var cmd = new NpgsqlCommand("SELECT id, package, kind, reported_at, rid FROM reports ORDER BY id", c);
        using NpgsqlDataReader r = cmd.ExecuteReader();
        var list = new List<StatisticsReport>();
        while (r.Read())
        {
            list.Add(new StatisticsReport(r.GetInt64(0), r.GetString(1), ParseKind(r.GetString(2)), r.GetDateTime(3), r.IsDBNull(4) ? null : r.GetString(4)));
        }
        return list;
    }

    public override IReadOnlyList<PackageStatistics> Summary()
    {
        using NpgsqlConnection c = _source.OpenConnection();
        using var cmd = new NpgsqlCommand("SELECT package, impressions, clicks FROM package_totals ORDER BY impressions DESC, package", c);
        using NpgsqlDataReader r = cmd.ExecuteReader();
        var list = new List<PackageStatistics>();
        while (r.Read())
        {
            list.Add(new PackageStatistics(r.GetString(0), r.GetInt64(1), r.GetInt64(2)));
        }
        return list;
    }

    public override async Task<StatisticsSlice> PageAsync(int page, int pageSize, CancellationToken cancellationToken)
    {
        await using NpgsqlConnection c = await _source.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        // One snapshot for the page and the sums beside it.
        await using NpgsqlTransaction snapshot = await c.BeginTransactionAsync(System.Data.IsolationLevel.RepeatableRead, cancellationToken).ConfigureAwait(false);
        await using var batch = new NpgsqlBatch(c, snapshot)
        {
            BatchCommands =
            {
                new NpgsqlBatchCommand("SELECT count(*), coalesce(sum(impressions), 0)::bigint, coalesce(sum(clicks), 0)::bigint FROM package_totals"),
                new NpgsqlBatchCommand("SELECT package, impressions, clicks FROM package_totals ORDER BY impressions DESC, package LIMIT $1 OFFSET $2")
                {
                    Parameters = { new NpgsqlParameter<int> { TypedValue = pageSize }, new NpgsqlParameter<long> { TypedValue = (long)(page - 1) * pageSize } },
                },
            },
        };
        await using NpgsqlDataReader r = await batch.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        await r.ReadAsync(cancellationToken).ConfigureAwait(false);
        (long total, long impressions, long clicks) = (r.GetInt64(0), r.GetInt64(1), r.GetInt64(2));
        await r.NextResultAsync(cancellationToken).ConfigureAwait(false);
        var rows = new List<PackageStatistics>(pageSize);
        while (await r.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            rows.Add(new PackageStatistics(r.GetString(0), r.GetInt64(1), r.GetInt64(2)));
        }
        return new StatisticsSlice(rows, page, PageCount(total, pageSize), total, impressions, clicks);
    }

    public override async Task<long> PruneAsync(DateTime beforeUtc, CancellationToken cancellationToken)
    {
        await using NpgsqlConnection c = await _source.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        // Short deletes, so a large backlog never holds one long transaction over the table.
        await using var delete = new NpgsqlCommand("DELETE FROM reports WHERE id IN (SELECT id FROM reports WHERE reported_at < $1 LIMIT 5000)", c)
        {
            Parameters = { new NpgsqlParameter<DateTime> { TypedValue = beforeUtc.ToUniversalTime() } },
        };
        long removed = 0;
        int n;
        while (!cancellationToken.IsCancellationRequested && (n = await delete.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false)) > 0)
        {
            removed += n;
        }
        return removed;
    }

    protected override async Task WriteBatchAsync(IReadOnlyList<PendingReport> batch)
    {
        string[] packages = new string[batch.Count];
        string[] kinds = new string[batch.Count];
        DateTime[] times = new DateTime[batch.Count];
        string?[] rids = new string?[batch.Count];
        for (int i = 0; i < batch.Count; i++)
        {
            packages[i] = batch[i].Package;
            kinds[i] = KindName(batch[i].Kind);
            times[i] = batch[i].AtUtc;
            rids[i] = batch[i].Rid;
        }
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                await using NpgsqlConnection c = await _source.OpenConnectionAsync().ConfigureAwait(false);
                await using var cmd = new NpgsqlCommand(WriteSql, c)
                {
                    Parameters =
                    {
                        new NpgsqlParameter("package", NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = packages },
                        new NpgsqlParameter("kind", NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = kinds },
                        new NpgsqlParameter("at", NpgsqlDbType.Array | NpgsqlDbType.TimestampTz) { Value = times },
                        new NpgsqlParameter("rid", NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = rids },
                    },
                };
                await cmd.ExecuteNonQueryAsync().ConfigureAwait(false);
                return;
            }
            catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure && attempt < MaxAttempts)
            {
                // Two processes given the same report id at once can meet head on; the statement rolled back
                // whole, so running it again is safe.
                Logger.LogWarning("statistics write of {Count} reports met {State}; trying again", batch.Count, e.SqlState);
            }
        }
    }

    protected override ValueTask CloseAsync() => _source.DisposeAsync();

    /// <summary>
    /// Brings the database to <see cref="StatisticsStore.SchemaVersion"/> in one transaction under an
    /// advisory lock: a second process starting at the same moment waits, then finds nothing left to do.
    /// </summary>
    private void Migrate()
    {
        using NpgsqlConnection c = _source.OpenConnection();
        using NpgsqlTransaction tx = c.BeginTransaction();
        Execute(c, tx, $"SELECT pg_advisory_xact_lock({SchemaLock})");
        Execute(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version integer NOT NULL)");
        int version;
        using (var read = new NpgsqlCommand("SELECT coalesce(max(version), 0) FROM schema_version", c, tx))
        {
            version = (int)read.ExecuteScalar()!;
        }
        if (version > SchemaVersion)
        {
            throw new InvalidOperationException($"statistics database {_description} has schema version {version}, newer than this server's {SchemaVersion}");
        }
        if (version == SchemaVersion)
        {
            return;
        }
        for (int step = version; step < SchemaVersion; step++)
        {
            Execute(c, tx, s_steps[step]);
        }
        Execute(c, tx, "DELETE FROM schema_version");
        Execute(c, tx, $"INSERT INTO schema_version (version) VALUES ({SchemaVersion})");
        tx.Commit();
    }

    private static void Execute(NpgsqlConnection c, NpgsqlTransaction tx, string sql)
    {
        using var cmd = new NpgsqlCommand(sql, c, tx);
        cmd.ExecuteNonQuery();
    }
}
