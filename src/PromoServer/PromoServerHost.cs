using System.Collections.Concurrent;
using LimoStrike.PromoServer.Statistics;

namespace LimoStrike.PromoServer;

/// <summary>
/// The promotion server running in this process: what <c>dotnet run</c> starts, and what tests start on a
/// free loopback port to talk to as a real peer. Dispose stops it.
///
/// One class over several files: starting it (PromoServerHost.Startup.cs), what it answers
/// (PromoServerHost.Endpoints.cs) and what tests read and set on it (PromoServerHost.Probes.cs).
/// </summary>
public sealed partial class PromoServerHost : IAsyncDisposable, IDisposable
{
    /// <summary>Longest package id the statistics endpoint stores.</summary>
    public const int MaxPackageLength = 256;

    /// <summary>Longest report id ("rid") the statistics endpoint takes.</summary>
    public const int MaxRidLength = 64;

    /// <summary>Packages on one statistics page.</summary>
    public const int StatisticsPageSize = 100;

    private readonly WebApplication _app;
    private readonly StatisticsStore _statistics;
    private readonly FaultsFile _faults;
    private readonly ContentFiles _files;
    private readonly StatisticsAccess _access;
    private readonly PromoServerOptions _options;
    private readonly bool _ownsDatabase;
    private readonly ConcurrentDictionary<string, int> _requestCounts = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stopping = new();
    private Task _pruning = Task.CompletedTask;
    private int _disposed;

    private PromoServerHost(WebApplication app, StatisticsStore statistics, FaultsFile faults, ContentFiles files, PromoServerOptions options, bool ownsDatabase)
    {
        _app = app;
        _statistics = statistics;
        _faults = faults;
        _files = files;
        _options = options;
        _access = new StatisticsAccess(options.StatisticsKey);
        _ownsDatabase = ownsDatabase;
    }

    /// <summary>"http://127.0.0.1:port/" (the first address when several were asked for).</summary>
    public Uri BaseAddress { get; private set; } = null!;

    /// <summary>Every address the server listens on.</summary>
    public IReadOnlyList<Uri> Addresses { get; private set; } = [];

    public string ContentRoot => _files.Root;

    /// <summary>The SQLite file of the statistics, or null when they are kept in PostgreSQL.</summary>
    public string? DatabasePath => _statistics.DatabasePath;

    /// <summary>Where the statistics are kept, as the start-up line says it.</summary>
    public string StatisticsStoreDescription => _statistics.Description;

    /// <summary>The faults file this server watches.</summary>
    public string FaultsPath => _faults.Path;

    /// <summary>The address of a path on this server ("/houseads/exit.json").</summary>
    public Uri Address(string pathAndQuery) => new(BaseAddress, pathAndQuery.TrimStart('/'));

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }
        _stopping.Cancel();
        try
        {
            await _app.StopAsync().ConfigureAwait(false);
        }
        finally
        {
            await _pruning.ConfigureAwait(false);
            await _app.DisposeAsync().ConfigureAwait(false);
            await _statistics.DisposeAsync().ConfigureAwait(false);
            _faults.Dispose();
            _stopping.Dispose();
            if (_ownsDatabase && _statistics.DatabasePath is string file)
            {
                foreach (string suffix in new[] { "", "-wal", "-shm" })
                {
                    File.Delete(file + suffix);
                }
            }
        }
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    /// <summary>Blocks until Ctrl+C or SIGTERM (with <see cref="PromoServerOptions.HandleConsoleSignals"/>).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => _app.WaitForShutdownAsync(cancellationToken);

    /// <summary>Lifetime for hosts inside another program: no console hooks, no start-up banner.</summary>
    private sealed class QuietLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
