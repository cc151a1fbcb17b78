using System.Threading.Channels;

namespace LimoStrike.PromoServer.Statistics;

/// <summary>
/// Where the reports go. One writer task per process owns the writing connection and commits whatever has
/// queued up as one transaction, so concurrent requests never race each other for the database and each
/// request is answered only after its row is committed. The new reports are added to per-package-per-day
/// counts and per-package totals, which the pages read, so no page ever scans the raw reports and the raw
/// reports can be pruned without changing a count: in the same transaction (SQLite, one writer), or
/// through a pending table rolled up before every page (PostgreSQL, where several servers write at once).
///
/// A report may carry a client's report id: a second report with an id already stored is acknowledged but
/// not stored again, so a client that retries a report it never heard back about counts it once.
/// </summary>
internal abstract class StatisticsStore : IAsyncDisposable
{
    /// <summary>The schema this server writes; the version table says which one a database holds.</summary>
    public const int SchemaVersion = 2;

    protected const int MaxBatch = 512;

    private readonly Channel<PendingReport> _queue = Channel.CreateUnbounded<PendingReport>(new UnboundedChannelOptions { SingleReader = true });
    private Task _writerTask = Task.CompletedTask;

    protected StatisticsStore(ILogger logger)
    {
        Logger = logger;
    }

    /// <summary>"SQLite /path/promo-stats.db" or "PostgreSQL host:port/database", for the start-up line.</summary>
    public abstract string Description { get; }

    /// <summary>The SQLite file, or null for a database server.</summary>
    public virtual string? DatabasePath => null;

    protected ILogger Logger { get; }

    /// <summary>Queues one report; the task ends when it is committed (or faults when the write failed).</summary>
    public Task RecordAsync(string package, ReportKind kind, DateTime atUtc, string? rid = null)
    {
        var pending = new PendingReport(package, kind, atUtc, rid, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!_queue.Writer.TryWrite(pending))
        {
            return Task.FromException(new ObjectDisposedException(GetType().Name));
        }
        return pending.Done.Task;
    }

    /// <summary>Raw report rows (pruned ones gone).</summary>
    public abstract long Count();

    /// <summary>Every raw report row, oldest first.</summary>
    public abstract IReadOnlyList<StatisticsReport> Reports();

    /// <summary>Every package's totals, most impressions first, then by name.</summary>
    public abstract IReadOnlyList<PackageStatistics> Summary();

    /// <summary>Page <paramref name="page"/> (from 1) of <paramref name="pageSize"/> packages, most impressions first.</summary>
    public abstract Task<StatisticsSlice> PageAsync(int page, int pageSize, CancellationToken cancellationToken);

    /// <summary>Removes raw reports older than <paramref name="beforeUtc"/>; the counts stay. Returns how many went.</summary>
    public abstract Task<long> PruneAsync(DateTime beforeUtc, CancellationToken cancellationToken);

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _writerTask.ConfigureAwait(false);
        await CloseAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// Commits one batch: every report whose id is not stored yet, and the same reports added to the daily
    /// counts and the totals. Throws when nothing of it was committed.
    /// </summary>
    protected abstract Task WriteBatchAsync(IReadOnlyList<PendingReport> batch);

    protected abstract ValueTask CloseAsync();

    /// <summary>Starts the writer; called by the store once its writing connection is ready.</summary>
    protected void StartWriter() => _writerTask = Task.Run(WriteLoopAsync);

    /// <summary>
    /// The reports of a batch added up per package and UTC day, in package and day order: every writer
    /// takes the count rows' locks in the same order, so writers of several processes do not deadlock.
    /// </summary>
    protected static List<DailyCount> AddUp(IEnumerable<(string Package, ReportKind Kind, DateTime AtUtc)> reports)
    {
        var counts = new Dictionary<(string, DateOnly), (long Impressions, long Clicks)>();
        foreach ((string package, ReportKind kind, DateTime at) in reports)
        {
            var key = (package, DateOnly.FromDateTime(at));
            counts.TryGetValue(key, out var n);
            counts[key] = kind == ReportKind.Click ? (n.Impressions, n.Clicks + 1) : (n.Impressions + 1, n.Clicks);
        }
        return counts
            .Select(kv => new DailyCount(kv.Key.Item1, kv.Key.Item2, kv.Value.Impressions, kv.Value.Clicks))
            .OrderBy(c => c.Package, StringComparer.Ordinal)
            .ThenBy(c => c.Day)
            .ToList();
    }

    protected static string KindName(ReportKind kind) => kind == ReportKind.Click ? "click" : "impression";

    protected static ReportKind ParseKind(string name) => name == "click" ? ReportKind.Click : ReportKind.Impression;

    protected static int PageCount(long total, int pageSize) => (int)Math.Clamp((total + pageSize - 1) / pageSize, 1, int.MaxValue);

    private async Task WriteLoopAsync()
    {
        var batch = new List<PendingReport>(MaxBatch);
        ChannelReader<PendingReport> reader = _queue.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxBatch && reader.TryRead(out PendingReport? p))
            {
                batch.Add(p);
            }
            try
            {
                await WriteBatchAsync(batch).ConfigureAwait(false);
                foreach (PendingReport p in batch)
                {
                    p.Done.TrySetResult();
                }
            }
            catch (Exception e)
            {
                // Whatever broke the write, the batch rolled back: every request in it hears of the failure
                // (and answers 500), none counts as stored, and the writer goes on with the next batch.
                Logger.LogError(e, "statistics write of {Count} reports failed", batch.Count);
                foreach (PendingReport p in batch)
                {
                    p.Done.TrySetException(e);
                }
            }
        }
    }

    protected sealed record PendingReport(string Package, ReportKind Kind, DateTime AtUtc, string? Rid, TaskCompletionSource Done);

    protected sealed record DailyCount(string Package, DateOnly Day, long Impressions, long Clicks);
}
