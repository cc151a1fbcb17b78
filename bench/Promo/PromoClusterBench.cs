using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using LimoStrike.PromoServer;
using LimoStrike.PromoServer.Tests;
using Microsoft.Data.Sqlite;
using Npgsql;
using static LimoStrike.Bench.Promo.LoadDriver;

namespace LimoStrike.Bench.Promo;

/// <summary>
/// The statistics past one machine: server programs (each its own process, as deployed) taking reports from
/// C clients. First one server on SQLite, then three on one PostgreSQL database (a private cluster with
/// every commit synced, as SQLite's), then three again with one killed (SIGKILL) a third of the way in.
/// Each report carries its own id; a client whose server does not answer sends the same report to the next
/// server until one acknowledges it. After each phase the rows are read from the database: every
/// acknowledged id must be there once. Last, each store gets 40,000 packages and the first, a middle and
/// the last statistics page are timed.
///
///     dotnet run -c Release --project bench -- promo-cluster [--reports 30000] [--clients 50]
/// </summary>
public static class PromoClusterBench
{
    private const int Packages = 40_000;

    public static int Run(string[] args) =>
        RunAsync(Option(args, "--reports", 30_000), Option(args, "--clients", 50)).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(int reports, int clients)
    {
        string folder = Directory.CreateTempSubdirectory("promo-cluster-").FullName;
        string content = PromoServerHost.FindDefaultContentRoot();
        bool allGood = true;
        try
        {
            string sqlite = Path.Combine(folder, "stats.db");
            Result single;
            await using (ServerProcess server = await ServerProcess.StartAsync("--db", sqlite, "--content", content, "--urls", "http://127.0.0.1:0", "--reports-per-minute", "0"))
            {
                single = await Load("SQLite, one server", [server], reports, clients, killAfter: null);
                await PageTimes("SQLite", server, clients);
            }
            allGood &= Check(single, SqliteIds(sqlite));

            using PrivatePostgres postgres = PrivatePostgres.Durable();
            string shared = postgres.CreateDatabase();
            string killed = postgres.CreateDatabase();
            Result three;
            ServerProcess[] servers = await StartThree(shared, content);
            try
            {
                three = await Load("PostgreSQL, three servers", servers, reports, clients, killAfter: null);
                await PageTimes("PostgreSQL", servers[1], clients);
            }
            finally
            {
                foreach (ServerProcess s in servers)
                {
                    await s.DisposeAsync();
                }
            }
            allGood &= Check(three, PostgresIds(shared));

            Result kill;
            servers = await StartThree(killed, content);
            try
            {
                kill = await Load("PostgreSQL, three servers, one killed", servers, reports, clients, killAfter: reports / 3);
            }
            finally
            {
                foreach (ServerProcess s in servers)
                {
                    await s.DisposeAsync();
                }
            }
            allGood &= Check(kill, PostgresIds(killed));

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"reports per second: SQLite one server {single.PerSecond:0}, PostgreSQL three servers {three.PerSecond:0} ({three.PerSecond / single.PerSecond:0.00}x), with one killed {kill.PerSecond:0} ({kill.PerSecond / single.PerSecond:0.00}x)"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        return allGood ? 0 : 1;
    }

    private static async Task<ServerProcess[]> StartThree(string database, string content) =>
        await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => ServerProcess.StartAsync(
            "--postgres", database, "--content", content, "--urls", "http://127.0.0.1:0", "--reports-per-minute", "0")));

    /// <summary>
    /// Client c starts on server c mod n; a report that gets no answer (its server gone) goes again, with
    /// the same id, to the next server that is still up.
    /// </summary>
    private static async Task<Result> Load(string name, ServerProcess[] servers, int reports, int clients, int? killAfter)
    {
        // Each server's code compiled and its connections opened first; these reports have no "b" id and
        // are not looked for afterwards.
        foreach (ServerProcess server in servers)
        {
            await Drive(clients, 1_000, i => server.At(PromoPaths.StatisticsReport("com.zorbel.warm", click: false, $"w{i:x}{server.Address.Port}")));
        }
        var acknowledged = new ConcurrentDictionary<string, byte>();
        bool[] down = new bool[servers.Length];
        int next = -1;
        int done = 0;
        int resent = 0;
        int refused = 0;
        HttpClient[] http = Enumerable.Range(0, clients).Select(_ => Client()).ToArray();
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            int at = c % servers.Length;
            int i;
            while ((i = Interlocked.Increment(ref next)) < reports)
            {
                string rid = $"b{i:x}";
                string report = PromoPaths.StatisticsReport($"com.zorbel.p{i % 8}", click: i % 7 == 0, rid);
                for (int attempt = 0; ; attempt++)
                {
                    while (Volatile.Read(ref down[at]))
                    {
                        at = (at + 1) % servers.Length;
                    }
                    try
                    {
                        using HttpResponseMessage r = await http[c].GetAsync(servers[at].At(report));
                        if (r.StatusCode == HttpStatusCode.OK)
                        {
                            acknowledged[rid] = 0;
                            break;
                        }
                        Interlocked.Increment(ref refused);
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                    {
                        // Gone mid-request: whether it stored the report or not, the id makes sending it again safe.
                        Volatile.Write(ref down[at], true);
                    }
                    Interlocked.Increment(ref resent);
                    if (attempt > 20)
                    {
                        throw new InvalidOperationException($"report {rid} found no server to take it");
                    }
                }
                if (Interlocked.Increment(ref done) == killAfter)
                {
                    servers[0].Kill();
                    Console.WriteLine($"{name}: killed server 0 ({servers[0].Address}) after {done} acknowledged reports");
                }
            }
        })));
        clock.Stop();
        foreach (HttpClient h in http)
        {
            h.Dispose();
        }
        var result = new Result(name, reports, acknowledged.Keys.ToHashSet(), resent, refused, clock.Elapsed.TotalSeconds);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: {reports} reports from {clients} clients in {result.Seconds:0.00} s = {result.PerSecond:0} per second; {result.Acknowledged.Count} acknowledged, {resent} sent again, {refused} refused"));
        return result;
    }

    private static bool Check(Result result, (long Rows, HashSet<string> Ids) stored)
    {
        int lost = result.Acknowledged.Count(id => !stored.Ids.Contains(id));
        long twice = stored.Rows - stored.Ids.Count;
        Console.WriteLine($"{result.Name}: rows {stored.Rows}, distinct ids {stored.Ids.Count}; acknowledged but not stored: {lost}; stored twice: {twice}");
        return lost == 0 && twice == 0 && result.Acknowledged.Count == result.Sent && stored.Rows == result.Sent;
    }

    /// <summary>40,000 packages (one report each), then the first, a middle and the last page, HTML and JSON.</summary>
    private static async Task PageTimes(string store, ServerProcess server, int clients)
    {
        await Drive(clients, Packages, i => server.At(PromoPaths.StatisticsReport($"com.bench.package{i:00000}", click: false)));
        using HttpClient http = Client();
        foreach (string path in new[] { PromoPaths.StatisticsPage, PromoPaths.StatisticsJson })
        {
            foreach (int page in new[] { 1, 200, 401 })
            {
                // The first ask warms the query; the second is the one timed.
                await http.GetByteArrayAsync(server.At($"{path}?page={page}"));
                var clock = Stopwatch.StartNew();
                byte[] body = await http.GetByteArrayAsync(server.At($"{path}?page={page}"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{store} {path}?page={page}: {body.Length} bytes in {clock.Elapsed.TotalMilliseconds:0.0} ms"));
            }
        }
    }

    private static (long, HashSet<string>) SqliteIds(string database)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = "SELECT rid FROM reports WHERE rid LIKE 'b%';";
        return Ids(cmd.ExecuteReader());
    }

    private static (long, HashSet<string>) PostgresIds(string connection)
    {
        using var c = new NpgsqlConnection(connection);
        c.Open();
        using var cmd = new NpgsqlCommand("SELECT rid FROM reports WHERE rid LIKE 'b%'", c);
        return Ids(cmd.ExecuteReader());
    }

    private static (long, HashSet<string>) Ids(System.Data.Common.DbDataReader reader)
    {
        using (reader)
        {
            long rows = 0;
            var ids = new HashSet<string>();
            while (reader.Read())
            {
                rows++;
                ids.Add(reader.GetString(0));
            }
            return (rows, ids);
        }
    }

    private sealed record Result(string Name, int Sent, HashSet<string> Acknowledged, int Resent, int Refused, double Seconds)
    {
        public double PerSecond => Sent / Seconds;
    }
}
