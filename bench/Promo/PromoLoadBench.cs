using System.Globalization;
using LimoStrike.PromoServer;
using static LimoStrike.Bench.Promo.LoadDriver;
using Microsoft.Data.Sqlite;

namespace LimoStrike.Bench.Promo;

/// <summary>
/// The promotion server under load on loopback: N statistics reports from C concurrent clients, each client
/// with its own connection, against the same clients fetching a small file (the baseline: the same HTTP
/// round trip without the database). The stored rows are counted from the database file after the server
/// has stopped, so "0 lost" means committed and on disk. The per-client limit is off: every client here
/// is on one loopback address.
///
///     dotnet run -c Release --project bench -- promo-load [--reports 10000] [--clients 50]
/// </summary>
public static class PromoLoadBench
{
    /// <summary>
    /// The last two names hold an apostrophe and angle brackets, which mean something in SQL and
    /// HTML, so the load also includes names that need escaping.
    /// </summary>
    private static readonly string[] s_packages =
    [
        "com.zorbel.turbotortoise", "com.zorbel.skybarge", "com.zorbel.lavalane", "com.zorbel.pocketharbor",
        "com.zorbel.cratecannon", "com.zorbel.neongoat", "com.o'brien.quotes", "<b>tag</b>",
    ];

    public static int Run(string[] args)
    {
        int reports = Option(args, "--reports", 10_000);
        int clients = Option(args, "--clients", 50);
        int rounds = Option(args, "--rounds", 3);
        return RunAsync(reports, clients, rounds).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(int reports, int clients, int rounds)
    {
        string folder = Directory.CreateTempSubdirectory("promo-load-").FullName;
        string database = Path.Combine(folder, "stats.db");
        int warmUp = Math.Min(500, reports / 10);
        int sent = 0;
        int ok = 0;
        int failed = 0;
        var ratios = new List<double>();
        await using (PromoServerHost server = await PromoServerHost.StartAsync(new PromoServerOptions { DatabasePath = database, Port = 0, ReportsPerMinute = 0 }))
        {
            Console.WriteLine($"server {server.BaseAddress}, {clients} clients, {reports} reports a round, {rounds} rounds, database {database}");
            Uri file = server.Address(PromoPaths.CrossPromotionSettings(is3DGame: true));
            Uri Report(int i) => server.Address(PromoPaths.StatisticsReport(s_packages[i % s_packages.Length], click: i % 7 == 0));

            // Warm both paths (JIT, connections, the database's first pages); the warm-up reports are stored too.
            await Drive(clients, warmUp, _ => file);
            Phase warm = await Drive(clients, warmUp, Report);
            (sent, ok, failed) = (warm.Sent, warm.Ok, warm.Failed);
            Console.WriteLine($"warm-up: {warm.Sent} reports, {warm.Ok} OK");
            for (int round = 1; round <= rounds; round++)
            {
                Phase files = await Drive(clients, reports, _ => file);
                Phase stats = await Drive(clients, reports, Report);
                (sent, ok, failed) = (sent + stats.Sent, ok + stats.Ok, failed + stats.Failed);
                Print($"round {round} file GET (baseline)", files);
                Print($"round {round} statistics reports", stats);
                long rows = server.StatisticsRowCount();
                Console.WriteLine($"round {round}: {stats.Ok} of {stats.Sent} reports answered OK; rows now {rows}, expected {ok}");
                ratios.Add(stats.PerSecond / files.PerSecond);
            }
        }

        long stored = CountRows(database);
        long lost = ok - stored;
        Console.WriteLine($"total: sent {sent} reports, {ok} answered OK, {failed} failed; rows in the database file after stop: {stored}; lost: {lost}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"reports per second / file GETs per second: {string.Join(", ", ratios.Select(r => r.ToString("0.00", CultureInfo.InvariantCulture)))}"));
        Directory.Delete(folder, recursive: true);
        return lost == 0 && failed == 0 && stored == sent ? 0 : 1;
    }

    private static long CountRows(string database)
    {
        // Read-only mode won't create a missing file, and without pooling the file is released on
        // dispose, before the folder is deleted.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM reports;";
        return (long)cmd.ExecuteScalar()!;
    }
}
