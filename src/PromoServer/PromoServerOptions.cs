namespace LimoStrike.PromoServer;

public sealed class PromoServerOptions
{
    /// <summary>The port <c>dotnet run</c> listens on when nothing else is asked for.</summary>
    public const int DefaultPort = 5780;

    /// <summary>Folder served as the server root; null finds content/promo of the repository.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>SQLite file of the statistics; null uses a fresh temporary file that goes with the host.</summary>
    public string? DatabasePath { get; set; }

    /// <summary>Port on 127.0.0.1; 0 lets the system pick a free one (read it back from <see cref="PromoServerHost.BaseAddress"/>).</summary>
    public int Port { get; set; } = DefaultPort;

    /// <summary>ASP.NET-style listen addresses ("http://127.0.0.1:6000;http://[::1]:6000"); overrides <see cref="Port"/>.</summary>
    public string? Urls { get; set; }

    /// <summary>Stop on Ctrl+C / SIGTERM (the command line does; hosts inside tests do not).</summary>
    public bool HandleConsoleSignals { get; set; }
}
