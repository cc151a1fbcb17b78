using System.Globalization;
using LimoStrike.PromoServer;
using static LimoStrike.Bench.Promo.LoadDriver;

namespace LimoStrike.Bench.Promo;

/// <summary>
/// The server's feed and picture GETs against ASP.NET Core's static-file middleware over the same folder
/// (<see cref="StaticFilePeer"/>), both in this process, from the same clients, one phase after the other in
/// each round. The server rewrites the feed's picture addresses, the peer sends it as it is on disk. Ratios
/// above 1 mean the server answers more requests a second.
///
///     dotnet run -c Release --project bench -- promo-files [--requests 20000] [--clients 50] [--rounds 6]
/// </summary>
public static class PromoFilesBench
{
    private const string Feed = PromoPaths.InterstitialFeed;
    private const string Picture = PromoPaths.Pictures + "lavalane-banner.jpg";

    public static int Run(string[] args) =>
        RunAsync(Option(args, "--requests", 20_000), Option(args, "--clients", 50), Option(args, "--rounds", 6)).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(int requests, int clients, int rounds)
    {
        string folder = PromoServerHost.FindDefaultContentRoot();
        (Microsoft.AspNetCore.Builder.WebApplication peer, Uri peerAddress) = await StaticFilePeer.StartAsync(folder);
        int failed = 0;
        try
        {
            await using PromoServerHost server = await PromoServerHost.StartAsync(new PromoServerOptions { ContentRoot = folder, Port = 0 });
            Console.WriteLine($"server {server.BaseAddress}, peer {peerAddress}, folder {folder}, {clients} clients, {requests} requests a phase, {rounds} rounds");
            foreach (string path in new[] { Feed, Picture })
            {
                long size = (await new HttpClient().GetByteArrayAsync(server.Address(path))).Length;
                Console.WriteLine($"{path}: {size} bytes from the server");
            }
            await Drive(clients, requests / 4, _ => new Uri(peerAddress, Picture.TrimStart('/')));
            await Drive(clients, requests / 4, _ => server.Address(Picture));
            var ratios = new Dictionary<string, List<double>> { [Feed] = [], [Picture] = [] };
            for (int round = 1; round <= rounds; round++)
            {
                foreach (string path in new[] { Feed, Picture })
                {
                    // Who goes first changes every round, so a machine that speeds up or slows down over a
                    // round favours neither.
                    Phase theirs;
                    Phase ours;
                    if (round % 2 == 1)
                    {
                        theirs = await Drive(clients, requests, _ => new Uri(peerAddress, path.TrimStart('/')));
                        ours = await Drive(clients, requests, _ => server.Address(path));
                    }
                    else
                    {
                        ours = await Drive(clients, requests, _ => server.Address(path));
                        theirs = await Drive(clients, requests, _ => new Uri(peerAddress, path.TrimStart('/')));
                    }
                    Print($"round {round} {path} static-file peer", theirs);
                    Print($"round {round} {path} promotion server", ours);
                    failed += theirs.Failed + ours.Failed;
                    ratios[path].Add(ours.PerSecond / theirs.PerSecond);
                }
            }
            foreach ((string path, List<double> r) in ratios)
            {
                double median = r.Order().ElementAt(r.Count / 2);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{path}: server / peer GETs per second: {string.Join(", ", r.Select(x => x.ToString("0.00", CultureInfo.InvariantCulture)))}; median {median:0.00}"));
            }
        }
        finally
        {
            await peer.StopAsync();
            await peer.DisposeAsync();
        }
        return failed == 0 ? 0 : 1;
    }
}
