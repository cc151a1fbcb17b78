/*
 * Sends a fixed number of GETs from concurrent clients and measures them. Drive runs one task per
 * client, and the tasks draw request numbers from a shared counter until none are left, so a
 * faster client sends more. Latencies go into one array, which is sorted before Phase receives it
 * because Percentile reads by position.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;

namespace LimoStrike.Bench.Promo;

/// <summary>
/// Loopback load for the promotion server's benches: C clients, each with its own connection and one
/// request at a time, share N requests; the phase's rate and latency percentiles come back.
/// </summary>
internal static class LoadDriver
{
    public static async Task<Phase> Drive(int clients, int requests, Func<int, Uri> address)
    {
        // Increment returns the new value, so starting at -1 makes the first request number 0.
        int next = -1;
        int ok = 0;
        int failed = 0;
        var latencies = new double[requests];
        HttpClient[] handlers = Enumerable.Range(0, clients).Select(_ => Client()).ToArray();
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(handlers.Select(http => Task.Run(async () =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < requests)
            {
                long start = Stopwatch.GetTimestamp();
                try
                {
                    using HttpResponseMessage r = await http.GetAsync(address(i));
                    await r.Content.ReadAsByteArrayAsync();
                    // Only status 200 counts as ok; another success code such as 204 counts as
                    // failed.
                    Interlocked.Increment(ref r.StatusCode == HttpStatusCode.OK ? ref ok : ref failed);
                }
                catch (HttpRequestException)
                {
                    Interlocked.Increment(ref failed);
                }
                // Failed requests are timed too and enter the percentiles. No lock is needed,
                // since each i goes to one task.
                latencies[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        })));
        clock.Stop();
        foreach (HttpClient h in handlers)
        {
            h.Dispose();
        }
        Array.Sort(latencies);
        return new Phase(requests, ok, failed, clock.Elapsed.TotalSeconds, latencies);
    }

    public static HttpClient Client() =>
        new(new SocketsHttpHandler { MaxConnectionsPerServer = 1 }) { Timeout = TimeSpan.FromSeconds(30) };

    public static void Print(string name, Phase p) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: {p.Sent} requests in {p.Seconds:0.000} s = {p.PerSecond:0} per second; latency p50 {p.Percentile(0.5):0.00} ms, p95 {p.Percentile(0.95):0.00} ms, p99 {p.Percentile(0.99):0.00} ms; {p.Failed} failed"));

    /// <summary>
    /// The fallback also applies when the name comes last or its value is not a positive integer,
    /// so "--clients 0" gives the fallback.
    /// </summary>
    public static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int v) && v > 0 ? v : fallback;
    }

    public sealed record Phase(int Sent, int Ok, int Failed, double Seconds, double[] Latencies)
    {
        public double PerSecond => Sent / Seconds;

        /// <summary>
        /// With 200 latencies, q 0.5 reads index 100; q 1 would give 200, which Min holds to 199.
        /// </summary>
        public double Percentile(double q) => Latencies.Length == 0 ? 0 : Latencies[Math.Min(Latencies.Length - 1, (int)(q * Latencies.Length))];
    }
}
