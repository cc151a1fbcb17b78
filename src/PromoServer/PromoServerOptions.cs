namespace LimoStrike.PromoServer;

public sealed class PromoServerOptions
{
    /// <summary>The port <c>dotnet run</c> listens on when nothing else is asked for.</summary>
    public const int DefaultPort = 5780;

    /// <summary>Reports one client address may send a minute unless told otherwise.</summary>
    public const int DefaultReportsPerMinute = 600;

    /// <summary>Folder served as the server root; null finds content/promo of the repository.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>SQLite file of the statistics; null uses a fresh temporary file that goes with the host.</summary>
    public string? DatabasePath { get; set; }

    /// <summary>
    /// A PostgreSQL connection string ("Host=db;Database=promo;Username=promo;Password=..."); when set, the
    /// statistics go there instead of SQLite, and several servers may share it.
    /// </summary>
    public string? PostgresConnection { get; set; }

    /// <summary>Port on 127.0.0.1; 0 lets the system pick a free one (read it back from <see cref="PromoServerHost.BaseAddress"/>).</summary>
    public int Port { get; set; } = DefaultPort;

    /// <summary>ASP.NET-style listen addresses ("http://127.0.0.1:6000;http://[::1]:6000"); overrides <see cref="Port"/>.</summary>
    public string? Urls { get; set; }

    /// <summary>Stop on Ctrl+C / SIGTERM (the command line does; hosts inside tests do not).</summary>
    public bool HandleConsoleSignals { get; set; }

    /// <summary>
    /// The key the statistics pages ask for (header "X-Stats-Key", or the cookie their form sets). Without
    /// one they answer only to clients on this machine.
    /// </summary>
    public string? StatisticsKey { get; set; }

    /// <summary>Reports one client address may send a minute; more are answered 429. 0: no limit.</summary>
    public int ReportsPerMinute { get; set; } = DefaultReportsPerMinute;

    /// <summary>Raw reports older than this many days are removed (the counts stay); null keeps them all.</summary>
    public int? KeepReportsDays { get; set; }

    /// <summary>
    /// Addresses of reverse proxies besides this machine's own whose "X-Forwarded-For" names the client
    /// (for the rate limit and the loopback rule of the statistics pages).
    /// </summary>
    public IList<string> KnownProxies { get; } = new List<string>();
}
