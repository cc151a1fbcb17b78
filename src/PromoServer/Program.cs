/*
 * Starts the promotion server from the command line and stays up until the host reports shutdown.
 * Settings gather in one PromoServerOptions object: FromEnvironment fills it first, then the
 * argument loop in Main writes over it, so that order is what gives the command line precedence.
 * Numbers from both sources go through Whole, which keeps their ranges alike. Only when all
 * settings are accepted is the host started, its addresses printed and its shutdown awaited.
 */
using System.Globalization;

namespace LimoStrike.PromoServer;

public static class Program
{
    private const string Usage = """
        Usage: dotnet run --project src/PromoServer [-- options]
          --content DIR              folder to serve (default: content/promo of the repository)
          --db FILE                  SQLite statistics database (default: promo-stats.db in the user's LimoStrike data folder)
          --postgres CONNECTION      keep the statistics in PostgreSQL instead (several servers may share it);
                                     or the environment variable ConnectionStrings__Statistics
          --urls URLS                listen addresses, e.g. http://127.0.0.1:6000 (default: http://127.0.0.1:5780)
          --stats-key KEY            key of /stats and /stats.json (or Statistics__Key); without one they answer
                                     only on this machine
          --reports-per-minute N     reports one client address may send a minute, 0 for no limit (default: 600;
                                     or Statistics__ReportsPerMinute)
          --keep-reports-days N      remove raw reports older than N days, keeping their counts (default: keep all;
                                     or Statistics__KeepReportsDays)
          --known-proxy ADDRESS      a reverse proxy whose X-Forwarded-For is believed, besides this machine's own
                                     (repeatable; or Statistics__KnownProxies, comma-separated)
          --help                     this text
        """;

    /// <summary>
    /// Options that must be followed by a value. A name added here also needs its own case in the
    /// switch of Main, or its value ends up in Urls through the default branch.
    /// </summary>
    private static readonly string[] s_valued = ["--content", "--db", "--postgres", "--urls", "--stats-key", "--reports-per-minute", "--keep-reports-days", "--known-proxy"];

    /// <summary>
    /// Exit codes: 0 after a normal shutdown or --help, 1 when the host fails to start, 2 for a bad
    /// setting, which is reported before anything is started.
    /// </summary>
    public static async Task<int> Main(string[] args)
    {
        var options = new PromoServerOptions { HandleConsoleSignals = true };
        if (FromEnvironment(options) is string badVariable)
        {
            Console.Error.WriteLine(badVariable);
            return 2;
        }
        var seen = new HashSet<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Checked only where an option name is expected: in "--db --help" the second word is
            // taken as the database path.
            if (arg is "--help" or "-h")
            {
                Console.WriteLine(Usage);
                return 0;
            }
            if (!s_valued.Contains(arg))
            {
                Console.Error.WriteLine($"unknown option '{arg}'\n{Usage}");
                return 2;
            }
            if (i + 1 >= args.Length)
            {
                Console.Error.WriteLine($"{arg} needs a value");
                return 2;
            }
            // Short-circuiting keeps --known-proxy out of the set, so it may be repeated; for
            // other options Add returns false the second time.
            if (arg != "--known-proxy" && !seen.Add(arg))
            {
                Console.Error.WriteLine($"{arg} is given twice");
                return 2;
            }
            // Moves the index onto the value, so the loop's own increment then lands on the next
            // option name.
            string value = args[++i];
            switch (arg)
            {
                case "--content":
                    options.ContentRoot = value;
                    break;
                case "--db":
                    options.DatabasePath = value;
                    break;
                case "--postgres":
                    options.PostgresConnection = value;
                    break;
                case "--stats-key":
                    options.StatisticsKey = value;
                    break;
                case "--reports-per-minute":
                    if (Whole(value, 0) is not int perMinute)
                    {
                        Console.Error.WriteLine("--reports-per-minute takes a whole number from 0");
                        return 2;
                    }
                    options.ReportsPerMinute = perMinute;
                    break;
                case "--keep-reports-days":
                    if (Whole(value, 1) is not int days)
                    {
                        Console.Error.WriteLine("--keep-reports-days takes a whole number from 1");
                        return 2;
                    }
                    options.KeepReportsDays = days;
                    break;
                case "--known-proxy":
                    options.KnownProxies.Add(value);
                    break;
                // Only --urls gets here, because names outside s_valued were refused above and the
                // other listed ones have their own case.
                default:
                    options.Urls = value;
                    break;
            }
        }
        // The set holds command line options only, so --db together with a connection string from
        // the environment is no conflict; the next step settles that case.
        if (seen.Contains("--db") && seen.Contains("--postgres"))
        {
            Console.Error.WriteLine("--db and --postgres exclude each other");
            return 2;
        }
        if (seen.Contains("--db"))
        {
            // The command line wins over a connection string in the environment.
            options.PostgresConnection = null;
        }
        // A blank connection string counts as none. The default path is filled in only if --db
        // left it null; the Create option makes the system's data folder when missing, not the
        // "LimoStrike" folder below it.
        if (string.IsNullOrWhiteSpace(options.PostgresConnection))
        {
            options.DatabasePath ??= Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "LimoStrike", "promo-stats.db");
        }

        PromoServerHost host;
        try
        {
            // Failures of the listed kinds, such as a missing content folder or an unreachable
            // database, become one line and exit code 1; other exceptions pass through unhandled.
            host = await PromoServerHost.StartAsync(options);
        }
        catch (Exception e) when (e is DirectoryNotFoundException or IOException or InvalidOperationException or ArgumentException
            or System.Data.Common.DbException or System.Net.Sockets.SocketException or TimeoutException)
        {
            Console.Error.WriteLine($"promotion server failed to start: {e.Message}");
            return 1;
        }
        // Disposes the host once the wait below ends, also when something in the block throws.
        await using (host)
        {
            foreach (Uri address in host.Addresses)
            {
                Console.WriteLine($"Promotion server listening on {address}");
            }
            Console.WriteLine($"content: {host.ContentRoot}");
            Console.WriteLine($"statistics: {host.StatisticsStoreDescription} (page: {host.Address(PromoPaths.StatisticsPage)})");
            Console.WriteLine("Ctrl+C stops it.");
            await host.WaitForShutdownAsync();
        }
        return 0;
    }

    /// <summary>
    /// The settings a deployment gives as environment variables (ASP.NET's names: "__" for ":"); the
    /// command line wins over them. A message when one cannot be used.
    /// </summary>
    private static string? FromEnvironment(PromoServerOptions options)
    {
        IConfiguration config = new ConfigurationBuilder().AddEnvironmentVariables().Build();
        options.PostgresConnection = config.GetConnectionString("Statistics");
        options.StatisticsKey = config["Statistics:Key"];
        // An unset variable reads as null and leaves the option's existing value alone; one that
        // is set but not a valid number stops the start.
        if (config["Statistics:ReportsPerMinute"] is string perMinute)
        {
            if (Whole(perMinute, 0) is not int n)
            {
                return "Statistics__ReportsPerMinute takes a whole number from 0";
            }
            options.ReportsPerMinute = n;
        }
        if (config["Statistics:KeepReportsDays"] is string days)
        {
            if (Whole(days, 1) is not int n)
            {
                return "Statistics__KeepReportsDays takes a whole number from 1";
            }
            options.KeepReportsDays = n;
        }
        if (config["Statistics:KnownProxies"] is string proxies)
        {
            // Blank items are dropped after trimming, so "a, ,b" adds a and b. Proxies given on
            // the command line are added to these instead of replacing them.
            foreach (string proxy in proxies.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                options.KnownProxies.Add(proxy);
            }
        }
        return null;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "-1", "+5" and " 5" give null, as does a number
    /// beyond the int range. With least 1, "0" gives null and "30" gives 30.
    /// </summary>
    private static int? Whole(string text, int least) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= least ? n : null;
}
