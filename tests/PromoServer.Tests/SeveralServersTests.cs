/*
 * Starts three server processes on one new PostgreSQL database, sends them reports in parallel and
 * compares what each one counts with what the clients were told was stored. Some reports go to two
 * servers at once under the same rid, so the shared database has to recognise a repeat whichever
 * server it came through. The expected counts are built from the OK answers, then checked against
 * each server's JSON and against the rows themselves. The cluster comes from the collection
 * fixture; the servers belong to the test and are disposed in its finally block.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;

namespace LimoStrike.PromoServer.Tests;

/// <summary>A deployment's shape: several server processes on one PostgreSQL database.</summary>
[Trait("Category", "Slow")]
[Collection(PostgresCollection.Name)]
public sealed class SeveralServersTests(PrivatePostgres postgres) : IDisposable
{
    private readonly TestContent _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public async Task Three_servers_on_one_database_count_every_acknowledged_report_once_on_each()
    {
        // An empty database of its own lets the test compare exact totals. Port 0 gives each
        // server a free port, which ServerProcess reads from its first output line.
        string database = postgres.CreateDatabase();
        // Started together, so they also meet over making the schema.
        ServerProcess[] servers = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => ServerProcess.StartAsync(
            "--postgres", database, "--content", _content.Root, "--urls", "http://127.0.0.1:0", "--reports-per-minute", "0")));
        try
        {
            using HttpClient http = Http.Client();
            // Up to 30 workers write here at once. The rid is the key, so two OK answers for a
            // repeated report leave one entry.
            var acknowledged = new ConcurrentDictionary<string, string>();
            // 600 reports, a third to each server; every tenth is sent again to the next server at the same
            // time, as a client that gave up on one would.
            await Parallel.ForEachAsync(Enumerable.Range(0, 600), new ParallelOptions { MaxDegreeOfParallelism = 30 }, async (i, ct) =>
            {
                // For example, i = 20 is a click for com.p6 with rid r20, sent to server 2 and,
                // being a tenth, also to server 0.
                string package = $"com.p{i % 7}";
                string rid = $"r{i}";
                string report = PromoPaths.StatisticsReport(package, click: i % 4 == 0, rid);
                var sends = new List<Task<HttpResponseMessage>> { http.GetAsync(servers[i % 3].At(report), ct) };
                if (i % 10 == 0)
                {
                    sends.Add(http.GetAsync(servers[(i + 1) % 3].At(report), ct));
                }
                foreach (HttpResponseMessage answer in await Task.WhenAll(sends))
                {
                    // One OK from either server is enough to make the report count as
                    // acknowledged.
                    if (answer.StatusCode == HttpStatusCode.OK)
                    {
                        acknowledged[rid] = package + (i % 4 == 0 ? " click" : " impression");
                    }
                    answer.Dispose();
                }
            });

            // There were 660 requests but 600 different rids, 150 of them clicks, and each rid
            // needs at least one OK.
            Assert.Equal(600, acknowledged.Count);
            // A value such as "com.p6 click" splits into the package to group by and the kind to
            // count.
            var expected = acknowledged.Values.GroupBy(v => v.Split(' ')[0]).ToDictionary(
                g => g.Key, g => (g.Count(v => v.EndsWith(" impression")), g.Count(v => v.EndsWith(" click"))));
            foreach (ServerProcess server in servers)
            {
                using JsonDocument page = JsonDocument.Parse(await http.GetStringAsync(server.At(PromoPaths.StatisticsJson)));
                // "total" is the number of packages, not of reports.
                Assert.Equal(7, page.RootElement.GetProperty("total").GetInt32());
                Dictionary<string, (int, int)> counted = page.RootElement.GetProperty("packages").EnumerateArray().ToDictionary(
                    p => p.GetProperty("package").GetString()!, p => (p.GetProperty("impressions").GetInt32(), p.GetProperty("clicks").GetInt32()));
                // Sorted on both sides because the order of a dictionary's entries is not defined.
                Assert.Equal(expected.OrderBy(kv => kv.Key), counted.OrderBy(kv => kv.Key));
            }
            // The 60 repeats must not have left rows of their own, even if the servers' counts
            // agree.
            Assert.Equal(600, PrivatePostgres.Scalar(database, "SELECT count(*) FROM reports"));
        }
        finally
        {
            foreach (ServerProcess server in servers)
            {
                await server.DisposeAsync();
            }
        }
    }
}
