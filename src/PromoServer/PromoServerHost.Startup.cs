/*
 * Brings a server up and keeps its stored reports pruned. StartAsync checks options, builds the
 * web host, opens the statistics store, wires both into a PromoServerHost, calls Configure and
 * starts listening; only then are the real addresses known and the pruning loop started. A failure
 * after the host is built disposes what exists so far. The loop runs until DisposeAsync cancels
 * _stopping, and DisposeAsync waits for it before closing the store. ClientAddress supplies the
 * one form of the client's address that both the rate limiter and the statistics access check use.
 */
using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using LimoStrike.PromoServer.Statistics;

namespace LimoStrike.PromoServer;

/// <summary>Starting a server: the web host, the statistics store, the content and the faults.</summary>
public sealed partial class PromoServerHost
{
    /// <summary>How often old raw reports are looked for when <see cref="PromoServerOptions.KeepReportsDays"/> is set.</summary>
    private static readonly TimeSpan s_pruneEvery = TimeSpan.FromHours(1);

    /// <summary>
    /// The returned host is already listening and belongs to the caller, who must dispose it. The
    /// token covers the start only; cancelling it later does not stop the server.
    /// </summary>
    public static async Task<PromoServerHost> StartAsync(PromoServerOptions? options = null, CancellationToken cancellationToken = default)
    {
        options ??= new PromoServerOptions();
        string contentRoot = Path.GetFullPath(options.ContentRoot ?? FindDefaultContentRoot());
        if (!Directory.Exists(contentRoot))
        {
            throw new DirectoryNotFoundException($"content folder '{contentRoot}' does not exist");
        }
        if (options.ReportsPerMinute < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(options), options.ReportsPerMinute, "reports a minute must be 0 (no limit) or more");
        }
        // The pattern does not match null, so "keep everything" passes while 0 and negative
        // numbers are refused.
        if (options.KeepReportsDays is < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(options), options.KeepReportsDays, "days to keep raw reports must be 1 or more");
        }
        var proxies = new List<IPAddress>();
        foreach (string proxy in options.KnownProxies)
        {
            proxies.Add(IPAddress.TryParse(proxy, out IPAddress? address) ? address : throw new ArgumentException($"proxy '{proxy}' is not an IP address", nameof(options)));
        }
        // A blank connection string counts as not set. A real one wins over DatabasePath.
        bool postgres = !string.IsNullOrWhiteSpace(options.PostgresConnection);
        // True only when the file name is made up here. DisposeAsync then deletes the file with
        // its -wal and -shm companions; a file named by the caller is left in place.
        bool ownsDatabase = !postgres && options.DatabasePath is null;
        string databasePath = options.DatabasePath ?? Path.Combine(Path.GetTempPath(), $"limostrike-promo-{Guid.NewGuid():N}.db");

        // The empty builder brings no server and no logging, so everything the host needs is added
        // explicitly below.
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
            // Registered after the default console lifetime, and the last registration wins.
            // Without it, the host would react to Ctrl+C meant for the program around it.
            builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();
        }
        if (options.Urls is { } urls)
        {
            builder.WebHost.UseUrls(urls);
        }
        else
        {
            // With port 0 the system picks the port, and it is known only after the start, when it
            // is read back into Addresses.
            builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, options.Port));
        }
        builder.Services.Configure<ForwardedHeadersOptions>(o =>
        {
            // The headers count only when the request comes from a known proxy. The addresses
            // below are added to the built-in entries, which cover loopback.
            o.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
            foreach (IPAddress proxy in proxies)
            {
                o.KnownProxies.Add(proxy);
            }
        });
        if (options.ReportsPerMinute > 0)
        {
            int perMinute = options.ReportsPerMinute;
            builder.Services.AddRateLimiter(o =>
            {
                o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
                // Each client address has its own one-minute window; requests without an address
                // share the one under "". With a limit of 600, the 601st report in a window is
                // refused at once, as nothing is queued. Although this is the global limiter,
                // Configure applies it to the reports path alone.
                o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context => RateLimitPartition.GetFixedWindowLimiter(
                    ClientAddress(context)?.ToString() ?? "",
                    _ => new FixedWindowRateLimiterOptions { PermitLimit = perMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
                o.OnRejected = async (rejected, token) =>
                {
                    if (rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan wait))
                    {
                        // Rounded up because the header holds whole seconds: 12.3 becomes 13,
                        // where 12 would invite a retry before the window ends.
                        rejected.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(wait.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                    }
                    await Text(rejected.HttpContext, StatusCodes.Status429TooManyRequests, "too many reports from this address; try again later");
                };
            });
        }

        WebApplication app = builder.Build();
        ILogger logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("PromoServer");
        StatisticsStore statistics;
        // No host object owns the app yet, so it has to be disposed here when the store cannot be
        // opened.
        try
        {
            statistics = postgres
                ? new PostgresStatisticsStore(options.PostgresConnection!, logger)
                : new SqliteStatisticsStore(databasePath, logger);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        var faults = new FaultsFile(Path.Combine(contentRoot, PromoPaths.FaultsFileName), logger);
        var host = new PromoServerHost(app, statistics, faults, new ContentFiles(contentRoot, logger), options, ownsDatabase);
        // Has to come before the start, which builds the request pipeline from what has been
        // added.
        host.Configure(logger);
        try
        {
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            // From here on the host owns the app, the store and the faults file, so its own
            // dispose cleans up all of them, including a temporary database.
            await host.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        // Read after the start, when the server has filled in the ports it really bound. The
        // trailing slash makes each one a base address that Address can append a relative path to.
        host.Addresses = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>()
            .Addresses.Select(a => new Uri(a.EndsWith('/') ? a : a + "/")).ToArray();
        host.BaseAddress = host.Addresses[0];
        if (options.KeepReportsDays is int days)
        {
            // Kept in a field so that DisposeAsync can wait for the loop before it disposes the
            // store the loop uses.
            host._pruning = host.PruneLoopAsync(TimeSpan.FromDays(days), logger);
        }
        return host;
    }

    /// <summary>content/promo of the repository (or its copy beside the program).</summary>
    public static string FindDefaultContentRoot()
    {
        // Climbs from the program's folder to the drive root first, then does the same from the
        // current directory, so a build output deep inside the repository still finds it.
        foreach (string start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (DirectoryInfo? dir = new(start); dir is not null; dir = dir.Parent)
            {
                // Both must be there, so an unrelated content/promo folder higher up is not taken
                // for the repository's.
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
            // One such part anywhere in the relative path is enough: "pictures/_old/a.png" is
            // skipped. Folders above the source do not count, as only the relative path is split.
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

    /// <summary>The client as the forwarded-headers step left it: the proxy's client when a known proxy forwarded the request.</summary>
    private static IPAddress? ClientAddress(HttpContext context)
    {
        IPAddress? address = context.Connection.RemoteIpAddress;
        return address is { IsIPv4MappedToIPv6: true } ? address.MapToIPv4() : address;
    }

    /// <summary>Removes raw reports past their days at start and then every hour, until the host stops.</summary>
    private async Task PruneLoopAsync(TimeSpan keep, ILogger logger)
    {
        CancellationToken stopping = _stopping.Token;
        using var every = new PeriodicTimer(s_pruneEvery);
        // The body runs before the first wait, so a server that is restarted often still prunes.
        do
        {
            try
            {
                // The limit is worked out anew each round: with 30 days kept, a round on 31 March
                // removes what is older than the same time on 1 March.
                await _statistics.PruneAsync(DateTime.UtcNow - keep, stopping).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException)
            {
                // The next round tries again; the counts do not depend on it.
                logger.LogWarning("pruning old reports failed: {Message}", e.Message);
            }
        }
        while (await WaitTick(every, stopping).ConfigureAwait(false));
    }

    /// <summary>
    /// Turns the cancellation into false, so the loop ends normally and DisposeAsync's wait for it
    /// does not throw.
    /// </summary>
    private static async Task<bool> WaitTick(PeriodicTimer timer, CancellationToken stopping)
    {
        try
        {
            return await timer.WaitForNextTickAsync(stopping).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }
}
