/*
 * Runs the promotion server from the command line: arguments fill a PromoServerOptions,
 * PromoServerHost.StartAsync turns it into a listening host, and the process then waits for a stop
 * signal. Parsing ends before anything starts, so a rejected argument leaves no server or database
 * behind. The exit code is 0 for help or a normal stop, 1 for a caught start failure and 2 for bad
 * arguments.
 */
namespace LimoStrike.PromoServer;

public static class Program
{
    private const string Usage = """
        Usage: dotnet run --project src/PromoServer [-- options]
          --content DIR   folder to serve (default: content/promo of the repository)
          --db FILE       statistics database (default: promo-stats.db in the user's LimoStrike data folder)
          --urls URLS     listen addresses, e.g. http://127.0.0.1:6000 (default: http://127.0.0.1:5780)
          --help          this text
        """;

    public static async Task<int> Main(string[] args)
    {
        // Without this flag the host installs a lifetime with no console hooks, and Ctrl+C would
        // not end the wait below.
        var options = new PromoServerOptions { HandleConsoleSignals = true };
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            if (arg is "--help" or "-h")
            {
                Console.WriteLine(Usage);
                return 0;
            }
            if (arg is not ("--content" or "--db" or "--urls"))
            {
                Console.Error.WriteLine($"unknown option '{arg}'\n{Usage}");
                return 2;
            }
            if (i + 1 >= args.Length)
            {
                Console.Error.WriteLine($"{arg} needs a value");
                return 2;
            }
            // Takes the next argument unchecked and steps past it, so "--db --help" names a file
            // "--help"; a repeated option keeps its last value.
            string value = args[++i];
            switch (arg)
            {
                case "--content":
                    options.ContentRoot = value;
                    break;
                case "--db":
                    options.DatabasePath = value;
                    break;
                // Only --urls can get here.
                default:
                    options.Urls = value;
                    break;
            }
        }
        // Must be set before the start: given null, the host uses a temporary database and deletes
        // it on disposal.
        options.DatabasePath ??= Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "LimoStrike", "promo-stats.db");

        PromoServerHost host;
        try
        {
            host = await PromoServerHost.StartAsync(options);
        }
        catch (Exception e) when (e is DirectoryNotFoundException or IOException or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException)
        {
            Console.Error.WriteLine($"promotion server failed to start: {e.Message}");
            return 1;
        }
        // Disposal stops the server and then closes the statistics, even if the wait throws.
        await using (host)
        {
            foreach (Uri address in host.Addresses)
            {
                Console.WriteLine($"Promotion server listening on {address}");
            }
            Console.WriteLine($"content: {host.ContentRoot}");
            Console.WriteLine($"statistics: {host.DatabasePath} (page: {host.Address(PromoPaths.StatisticsPage)})");
            Console.WriteLine("Ctrl+C stops it.");
            await host.WaitForShutdownAsync();
        }
        return 0;
    }
}
