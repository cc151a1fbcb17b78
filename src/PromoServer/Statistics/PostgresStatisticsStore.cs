using Npgsql;
using NpgsqlTypes;

namespace LimoStrike.PromoServer.Statistics;

/// <summary>
/// The reports in PostgreSQL, for a deployment of several server processes on one database. Each process
/// has its own writer; a batch is one statement (the reports, and what they add to each package's day in
/// pending_counts), so it is one round trip and commits whole or not at all. The report id's unique index
/// makes a report sent to two processes count once: the second insert waits for the first to commit and
/// then does nothing.
///
/// The counts themselves are rolled up from pending_counts into daily_counts and package_totals every
/// second by whichever server gets there first, and before every page is read, so a page is always
/// current. The writers of several servers then never wait for each other's row locks (every batch would
/// otherwise update the same few popular packages' rows) and their commits go to the disk together.
/// </summary>
internal sealed class PostgresStatisticsStore : StatisticsStore
{
    // Taken by every process that checks the schema, so two starting at once take turns.
    private const long SchemaLock = 0x4C696D6F5374;

    // Held by the one roll-up at a time, so two never take each other's rows in different orders.
    private const long RollUpLock = 0x4C696D6F5375;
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
        CREATE TABLE pending_counts (
            package text COLLATE "C" NOT NULL,
            day date NOT NULL,
            impressions bigint NOT NULL,
            clicks bigint NOT NULL
        );
        INSERT INTO daily_counts (package, day, impressions, clicks)
            SELECT package, (reported_at AT TIME ZONE 'UTC')::date,
                   count(*) FILTER (WHERE kind = 'impression'), count(*) FILTER (WHERE kind = 'click')
            FROM reports GROUP BY 1, 2;
        INSERT INTO package_totals (package, impressions, clicks)
            SELECT package, sum(impressions), sum(clicks) FROM daily_counts GROUP BY 1;
        """,
    ];

    // What the stored reports add comes along in the same statement; rows of a batch are new rows only.
    private const string WriteSql = """
        WITH stored AS (
            INSERT INTO reports (package, kind, reported_at, rid)
            SELECT * FROM unnest(@package, @kind, @at, @rid)
            ON CONFLICT (rid) DO NOTHING
            RETURNING package, kind, reported_at
        )
        INSERT INTO pending_counts (package, day, impressions, clicks)
        SELECT package, (reported_at AT TIME ZONE 'UTC')::date,
               count(*) FILTER (WHERE kind = 'impression'), count(*) FILTER (WHERE kind = 'click')
        FROM stored GROUP BY 1, 2;
        """;

    // Takes what is pending and adds it to the counts, in package order.
    private const string RollUpSql = """
        WITH moved AS (
            DELETE FROM pending_counts RETURNING package, day, impressions, clicks
        ), daily AS (
            INSERT INTO daily_counts (package, day, impressions, clicks)
            SELECT package, day, sum(impressions), sum(clicks) FROM moved GROUP BY 1, 2 ORDER BY 1, 2
            ON CONFLICT (package, day) DO UPDATE
                SET impressions = daily_counts.impressions + excluded.impressions, clicks = daily_counts.clicks + excluded.clicks
        )
        INSERT INTO package_totals (package, impressions, clicks)
        SELECT package, sum(impressions), sum(clicks) FROM moved GROUP BY 1 ORDER BY 1
        ON CONFLICT (package) DO UPDATE
            SET impressions = package_totals.impressions + excluded.impressions, clicks = package_totals.clicks + excluded.clicks;
        """;

    private static readonly TimeSpan s_rollUpEvery = TimeSpan.FromSeconds(1);


    private readonly NpgsqlDataSource _source;
    private readonly string _description;
    private readonly CancellationTokenSource _stopping = new();
    private readonly Task _rollingUp;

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
        _rollingUp = RollUpLoopAsync();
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
        RollUpAsync(wait: true, CancellationToken.None).GetAwaiter().GetResult();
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
        await RollUpAsync(wait: true, cancellationToken).ConfigureAwait(false);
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
                // Two processes given the same report ids at once can meet head on; the statement rolled back
                // whole, so running it again is safe.
                Logger.LogWarning("statistics write of {Count} reports met {State}; trying again", batch.Count, e.SqlState);
            }
        }
    }

    protected override async ValueTask CloseAsync()
    {
        await _stopping.CancelAsync().ConfigureAwait(false);
        await _rollingUp.ConfigureAwait(false);
        _stopping.Dispose();
        await _source.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// Adds what is pending to the counts. <paramref name="wait"/>: for a roll-up another server is doing,
    /// then do one's own (a page must see every report acknowledged before it); otherwise leave it to them.
    /// </summary>
    private async Task RollUpAsync(bool wait, CancellationToken cancellationToken)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                await using NpgsqlConnection c = await _source.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
                await using NpgsqlTransaction tx = await c.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
                await using (var take = new NpgsqlCommand(wait ? $"SELECT true FROM (SELECT pg_advisory_xact_lock({RollUpLock})) AS taken" : $"SELECT pg_try_advisory_xact_lock({RollUpLock})", c, tx))
                {
                    object? taken = await take.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false);
                    if (taken is not true)
                    {
                        return;
                    }
                }
                await using (var rollUp = new NpgsqlCommand(RollUpSql, c, tx))
                {
                    await rollUp.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
                }
                await tx.CommitAsync(cancellationToken).ConfigureAwait(false);
                return;
            }
            catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure && attempt < MaxAttempts)
            {
                Logger.LogWarning("statistics roll-up met {State}; trying again", e.SqlState);
            }
        }
    }

    private async Task RollUpLoopAsync()
    {
        CancellationToken stopping = _stopping.Token;
        using var every = new PeriodicTimer(s_rollUpEvery);
        try
        {
            while (await every.WaitForNextTickAsync(stopping).ConfigureAwait(false))
            {
                try
                {
                    await RollUpAsync(wait: false, stopping).ConfigureAwait(false);
                }
                catch (Exception e) when (e is NpgsqlException or InvalidOperationException && !stopping.IsCancellationRequested)
                {
                    // Nothing is lost: what is pending stays pending for the next round or the next page.
                    Logger.LogWarning("statistics roll-up failed: {Message}", e.Message);
                }
            }
        }
        catch (OperationCanceledException)
        {
            // The store is closing.
        }
    }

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
