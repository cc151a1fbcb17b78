using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Primitives;
using LimoStrike.PromoServer.Statistics;

namespace LimoStrike.PromoServer;

/// <summary>
/// The promotion server running in this process: what <c>dotnet run</c> starts, and what tests start on a
/// free loopback port to talk to as a real peer. Dispose stops it.
/// </summary>
public sealed class PromoServerHost : IAsyncDisposable, IDisposable
{
    /// <summary>Longest package id the statistics endpoint stores.</summary>
    public const int MaxPackageLength = 256;

    private readonly WebApplication _app;
    private readonly StatisticsStore _statistics;
    private readonly FaultsFile _faults;
    private readonly ContentFiles _files;
    private readonly bool _ownsDatabase;
    private readonly ConcurrentDictionary<string, int> _requestCounts = new(StringComparer.Ordinal);
    private int _disposed;

    private PromoServerHost(WebApplication app, StatisticsStore statistics, FaultsFile faults, ContentFiles files, bool ownsDatabase)
    {
        _app = app;
        _statistics = statistics;
        _faults = faults;
        _files = files;
        _ownsDatabase = ownsDatabase;
    }

    /// <summary>"http://127.0.0.1:port/" (the first address when several were asked for).</summary>
    public Uri BaseAddress { get; private set; } = null!;

    /// <summary>Every address the server listens on.</summary>
    public IReadOnlyList<Uri> Addresses { get; private set; } = [];

    public string ContentRoot => _files.Root;

    public string DatabasePath => _statistics.DatabasePath;

    /// <summary>The faults file this server reads on every request.</summary>
    public string FaultsPath => _faults.Path;

    public static async Task<PromoServerHost> StartAsync(PromoServerOptions? options = null, CancellationToken cancellationToken = default)
    {
        options ??= new PromoServerOptions();
        string contentRoot = Path.GetFullPath(options.ContentRoot ?? FindDefaultContentRoot());
        if (!Directory.Exists(contentRoot))
        {
            throw new DirectoryNotFoundException($"content folder '{contentRoot}' does not exist");
        }
        bool ownsDatabase = options.DatabasePath is null;
        string databasePath = options.DatabasePath ?? Path.Combine(Path.GetTempPath(), $"limostrike-promo-{Guid.NewGuid():N}.db");

        WebApplicationBuilder builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = contentRoot });
        builder.WebHost.UseKestrelCore();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        // A failed start is thrown to the caller; the host need not print the same trace first.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.None);
        // A stalled request must not hold up the end of a test for the default half minute.
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
        if (!options.HandleConsoleSignals)
        {
            builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();
        }
        if (options.Urls is { } urls)
        {
            builder.WebHost.UseUrls(urls);
        }
        else
        {
            builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, options.Port));
        }

        WebApplication app = builder.Build();
        ILogger logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("PromoServer");
        StatisticsStore statistics;
        try
        {
            statistics = new StatisticsStore(databasePath, logger);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        var faults = new FaultsFile(Path.Combine(contentRoot, PromoPaths.FaultsFileName), logger);
        var host = new PromoServerHost(app, statistics, faults, new ContentFiles(contentRoot), ownsDatabase);
        host.Configure(logger);
        try
        {
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await host.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        host.Addresses = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>()
            .Addresses.Select(a => new Uri(a.EndsWith('/') ? a : a + "/")).ToArray();
        host.BaseAddress = host.Addresses[0];
        return host;
    }

    /// <summary>content/promo of the repository (or its copy beside the program).</summary>
    public static string FindDefaultContentRoot()
    {
        foreach (string start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (DirectoryInfo? dir = new(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "LimoStrike.sln")) && Directory.Exists(Path.Combine(dir.FullName, "content", "promo")))
                {
                    return Path.Combine(dir.FullName, "content", "promo");
                }
            }
        }
        string beside = Path.Combine(AppContext.BaseDirectory, "content", "promo");
        if (Directory.Exists(beside))
        {
            return beside;
        }
        throw new DirectoryNotFoundException("no content/promo folder found; pass a content folder");
    }

    /// <summary>
    /// Copies the shipped content (<see cref="FindDefaultContentRoot"/>) into <paramref name="destination"/>,
    /// for a test that changes a feed or a picture; returns the destination.
    /// </summary>
    public static string CopyDefaultContentTo(string destination)
    {
        string source = FindDefaultContentRoot();
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(source, file);
            if (relative.Split(Path.DirectorySeparatorChar).Any(part => part.StartsWith('_') || part.StartsWith('.')))
            {
                continue;
            }
            string target = Path.Combine(destination, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        return destination;
    }

    /// <summary>The address of a path on this server ("/houseads/exit.json").</summary>
    public Uri Address(string pathAndQuery) => new(BaseAddress, pathAndQuery.TrimStart('/'));

    /// <summary>Requests seen for one path (query not included), whatever they were answered.</summary>
    public int RequestCount(string path) => _requestCounts.TryGetValue(path, out int n) ? n : 0;

    /// <summary>Requests seen for every path that starts with <paramref name="prefix"/> ("/houseads/pictures/").</summary>
    public int RequestCountUnder(string prefix) =>
        _requestCounts.Where(kv => kv.Key.StartsWith(prefix, StringComparison.Ordinal)).Sum(kv => kv.Value);

    public IReadOnlyDictionary<string, int> RequestCounts() => new Dictionary<string, int>(_requestCounts, StringComparer.Ordinal);

    public void ResetRequestCounts() => _requestCounts.Clear();

    /// <summary>Rows in the statistics table (each answered report is committed before its answer).</summary>
    public long StatisticsRowCount() => _statistics.Count();

    public IReadOnlyList<StatisticsReport> StatisticsReports() => _statistics.Reports();

    public IReadOnlyList<PackageStatistics> StatisticsSummary() => _statistics.Summary();

    /// <summary>
    /// Waits until at least <paramref name="rows"/> reports are stored, for clients that fire a report and
    /// do not wait for its answer. False when the time runs out first.
    /// </summary>
    public async Task<bool> WaitForStatisticsRowsAsync(long rows, TimeSpan timeout)
    {
        DateTime end = DateTime.UtcNow + timeout;
        while (true)
        {
            if (_statistics.Count() >= rows)
            {
                return true;
            }
            if (DateTime.UtcNow >= end)
            {
                return false;
            }
            await Task.Delay(20).ConfigureAwait(false);
        }
    }

    /// <summary>Makes <paramref name="path"/> (or a prefix ending in "*") misbehave; null puts it right.</summary>
    public void SetFault(string path, PromoFault? fault) => _faults.Set(path, fault);

    public void ClearFaults() => _faults.Clear();

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }
        try
        {
            await _app.StopAsync().ConfigureAwait(false);
        }
        finally
        {
            await _app.DisposeAsync().ConfigureAwait(false);
            await _statistics.DisposeAsync().ConfigureAwait(false);
            if (_ownsDatabase)
            {
                foreach (string suffix in new[] { "", "-wal", "-shm" })
                {
                    File.Delete(_statistics.DatabasePath + suffix);
                }
            }
        }
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    /// <summary>Blocks until Ctrl+C or SIGTERM (with <see cref="PromoServerOptions.HandleConsoleSignals"/>).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => _app.WaitForShutdownAsync(cancellationToken);

    private void Configure(ILogger logger)
    {
        CancellationToken stopping = _app.Lifetime.ApplicationStopping;
        _app.Use(async (HttpContext context, RequestDelegate next) =>
        {
            string path = context.Request.Path.Value ?? "/";
            _requestCounts.AddOrUpdate(path, 1, (_, n) => n + 1);
            if (!HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method))
            {
                context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
                context.Response.Headers.Allow = "GET, HEAD";
                return;
            }
            PromoFault? fault = _faults.Find(path);
            if (fault is not null && fault.DelayMs > 0)
            {
                using var both = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
                try
                {
                    await Task.Delay(fault.DelayMs, both.Token);
                }
                catch (OperationCanceledException)
                {
                    context.Abort();
                    return;
                }
            }
            if (fault?.Status is int status)
            {
                await Text(context, status, $"fault: {status}");
                return;
            }
            context.Items[typeof(PromoFault)] = fault;
            await next(context);
        });

        _app.Run(context => (context.Request.Path.Value ?? "/") switch
        {
            PromoPaths.StatisticsEndpoint => ReportAsync(context),
            PromoPaths.StatisticsPage => PageAsync(context),
            _ => ServeFileAsync(context),
        });

        async Task ReportAsync(HttpContext context)
        {
            if (!HttpMethods.IsGet(context.Request.Method))
            {
                // A HEAD asks about the answer; it must not count as a report.
                context.Response.Headers.Allow = "GET";
                await Text(context, StatusCodes.Status405MethodNotAllowed, "reports are GET requests");
                return;
            }
            IQueryCollection query = context.Request.Query;
            if (!One(query, "package_id", out string? package) || package.Length == 0 || package.Length > MaxPackageLength
                || !One(query, "click", out string? click) || !One(query, "impression", out string? impression))
            {
                await Text(context, StatusCodes.Status400BadRequest, "expected package_id, click and impression once each");
                return;
            }
            ReportKind kind;
            if (click == "0" && impression == "1")
            {
                kind = ReportKind.Impression;
            }
            else if (click == "1" && impression == "0")
            {
                kind = ReportKind.Click;
            }
            else
            {
                await Text(context, StatusCodes.Status400BadRequest, "a report is click=0&impression=1 or click=1&impression=0");
                return;
            }
            try
            {
                await _statistics.RecordAsync(package, kind, DateTime.UtcNow);
            }
            catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or ObjectDisposedException)
            {
                logger.LogError("report of {Package} not stored: {Message}", package, e.Message);
                await Text(context, StatusCodes.Status500InternalServerError, "not stored");
                return;
            }
            await Text(context, StatusCodes.Status200OK, "OK");
        }

        Task PageAsync(HttpContext context)
        {
            context.Response.Headers.CacheControl = "no-store";
            // The page carries outside text (package names): no script may run in it, whatever slips through.
            context.Response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'";
            context.Response.ContentType = "text/html; charset=utf-8";
            return context.Response.WriteAsync(StatisticsPage.Render(_statistics.Summary()));
        }
    }

    private static Task Text(HttpContext context, int status, string line)
    {
        context.Response.StatusCode = status;
        if (status < 200 || status is 204 or 304)
        {
            return Task.CompletedTask;
        }
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(line + "\n");
    }

    private async Task ServeFileAsync(HttpContext context)
    {
        CancellationToken stopping = _app.Lifetime.ApplicationStopping;
        string? file = _files.Resolve(context.Request.Path.Value ?? "/");
        if (file is null)
        {
            await Text(context, StatusCodes.Status404NotFound, "not found");
            return;
        }
        var requestUri = new Uri($"{context.Request.Scheme}://{context.Request.Host}{context.Request.PathBase}{context.Request.Path}");
        byte[] body = ContentFiles.Body(file, requestUri);
        var fault = context.Items[typeof(PromoFault)] as PromoFault;
        HttpResponse response = context.Response;
        response.ContentType = ContentFiles.ContentType(file);
        response.Headers.CacheControl = "no-cache";
        if (fault?.TruncateBytes is int keep)
        {
            body = body[..Math.Clamp(keep, 0, body.Length)];
        }
        response.ContentLength = body.Length;
        if (HttpMethods.IsHead(context.Request.Method))
        {
            return;
        }
        if (fault?.AbortAfterBytes is int sent)
        {
            await response.Body.WriteAsync(body.AsMemory(0, Math.Clamp(sent, 0, body.Length)));
            await response.Body.FlushAsync();
            // The flush only hands the bytes to the transport; give it a moment to put them on the wire.
            // Then close our side in order (FIN, not reset), so the client reads what was sent and then
            // meets the early end, as with a server that died mid-transfer.
            await Task.Delay(100, stopping);
            context.Features.Get<IConnectionSocketFeature>()?.Socket.Shutdown(SocketShutdown.Send);
            context.Abort();
            return;
        }
        await response.Body.WriteAsync(body);
    }

    private static bool One(IQueryCollection query, string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? value)
    {
        value = null;
        if (!query.TryGetValue(key, out StringValues values) || values.Count != 1)
        {
            return false;
        }
        value = values[0];
        return value is not null;
    }

    /// <summary>Lifetime for hosts inside another program: no console hooks, no start-up banner.</summary>
    private sealed class QuietLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
