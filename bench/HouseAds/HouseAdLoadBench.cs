/*
 * Runs a real menu runtime against a local promotion server and turns the outcome into an exit
 * code. Run copies the server's content to a temporary folder, has WriteFeed add a generated feed
 * there, and only then starts the server. Each round calls Measure twice on one data folder, so
 * the second call finds what the first one stored, and the server's request counter shows whether
 * pictures were fetched again. Measure ticks the menu, watches three built flags and sorts frame
 * costs into two lists. Fuzz needs neither server nor runtime and comes last; its verdict is
 * combined with that of the rounds.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using LimoStrike.Engine;
using LimoStrike.Game.HouseAds;
using LimoStrike.Game.Platform;
using LimoStrike.Game.State;
using LimoStrike.Game.Tests.HouseAds;
using LimoStrike.PromoServer;

namespace LimoStrike.Bench.HouseAds;

/// <summary>
/// The main menu's house ads against the promotion server on loopback, all three feeds listing the same
/// N entries with N different pictures: a cold start (nothing cached) and a warm one (everything cached)
/// on one data folder, frames paced at 60 a second like the window. It times each feed from the menu's
/// first frame to its built flag, and every frame's cost while building against the menu's frames once
/// everything is built (the baseline of the same run). Then a fuzz run of damaged feeds and pictures.
///
///     dotnet run -c Release --project bench -- houseads [--entries 30] [--rounds 3] [--fuzz 100000]
/// </summary>
public static class HouseAdLoadBench
{
    private const double FrameMs = 1000.0 / 60.0;
    /// <summary>
    /// Matches /bench/p0.jpg, /bench/p1.jpg and so on but not /bench/feed.json, so counts under
    /// this prefix hold picture requests alone. It must stay in step with the names WriteFeed gives
    /// the pictures.
    /// </summary>
    private const string PicturePrefix = "/bench/p";

    /// <summary>
    /// Returns 0 only if each round built all feeds without logged exceptions, each warm run
    /// fetched no picture and the fuzz run let nothing escape; otherwise 1. A failed round does not
    /// stop the later ones.
    /// </summary>
    public static int Run(string[] args)
    {
        int entries = Option(args, "--entries", 30);
        int rounds = Option(args, "--rounds", 3);
        int fuzz = Option(args, "--fuzz", 100_000);

        string content = Directory.CreateTempSubdirectory("houseads-bench-site-").FullName;
        // The generated feed and pictures go into this copy, so the shipped content folder is left
        // as it was.
        CopyFolder(PromoServerHost.FindDefaultContentRoot(), content);
        string feedPath = WriteFeed(content, entries);
        int exit = 0;
        using (PromoServerHost server = PromoServerHost.StartAsync(new PromoServerOptions { ContentRoot = content, Port = 0 }).GetAwaiter().GetResult())
        {
            string feed = server.Address(feedPath).AbsoluteUri;
            Console.WriteLine($"server {server.BaseAddress}, {entries} entries with {entries} pictures, {rounds} rounds, frames paced at 60 a second");
            // The process's first menu, its feeds switched off: what the menu's own first frames cost (code run for the first time).
            Measure(server, "", "first menu, no house ads (not counted)");
            // Passes no data folder, so Measure makes and deletes its own and nothing cached here
            // can turn a round's cold run into a warm one.
            Measure(server, feed, "warm-up (not counted)");
            for (int round = 1; round <= rounds; round++)
            {
                string data = Directory.CreateTempSubdirectory("houseads-bench-data-").FullName;
                // The server's counter keeps growing, so each run's share is a difference: with 30
                // before the cold run, 60 after it and 60 after the warm one, cold is 30 and warm
                // is 60 - 30 - 30 = 0.
                int before = server.RequestCountUnder(PicturePrefix);
                Result cold = Measure(server, feed, $"round {round} cold", data);
                int coldPictures = server.RequestCountUnder(PicturePrefix) - before;
                Result warm = Measure(server, feed, $"round {round} warm", data);
                int warmPictures = server.RequestCountUnder(PicturePrefix) - before - coldPictures;
                Console.WriteLine($"round {round}: pictures fetched cold {coldPictures}, warm {warmPictures}; warm/cold time to the interstitial flag {warm.InterstitialMs / cold.InterstitialMs:0.00}");
                if (!cold.AllBuilt || !warm.AllBuilt || warmPictures != 0)
                {
                    exit = 1;
                }
                Directory.Delete(data, recursive: true);
            }
        }
        Directory.Delete(content, recursive: true);
        // Fuzz stands on the left of the && so that it runs even when a round has already failed.
        return Fuzz(fuzz) && exit == 0 ? 0 : 1;
    }

    /// <summary>
    /// Times are in milliseconds, and -1 means the flag was not seen before the frames ran out.
    /// AllBuilt is also false when the flags came up but the log holds an exception.
    /// </summary>
    private sealed record Result(double InterstitialMs, double ExitMs, double StripMs, bool AllBuilt);

    private static Result Measure(PromoServerHost server, string feed, string label, string? data = null)
    {
        // A folder passed in belongs to the caller and is left in place, because the warm run
        // needs what the cold run stored in it.
        bool ownData = data == null;
        data ??= Directory.CreateTempSubdirectory("houseads-bench-data-").FullName;
        var settings = new Settings(new Dictionary<string, string>
        {
            [HouseAdSettings.ServerRoot] = server.BaseAddress.AbsoluteUri,
            [HouseAdSettings.InterstitialFeed] = feed,
            [HouseAdSettings.ExitFeed] = feed,
            [HouseAdSettings.LocalAdsFeed] = feed,
        });
        using var runtime = BenchGame.NewRuntime(settings: settings, dataDirectory: data);
        // Started before the scene loads, so the three built times include the load, while the
        // frame costs cover Tick alone.
        var clock = Stopwatch.StartNew();
        runtime.Scenes.LoadNow(SceneCatalogue.MainMenu);
        JSON_D list = runtime.Scenes.FindComponent<JSON_D>()!;
        double interstitial = -1, exit = -1, strip = -1;
        var building = new List<double>();
        var settled = new List<double>();
        // Deadlines advance by a fixed step from here, so sleep errors do not add up. After a 40
        // ms first frame the deadlines at 16.7 and 33.3 ms have passed and the next frames run
        // without a wait until the schedule is caught up.
        double next = clock.Elapsed.TotalMilliseconds;
        // With a feed this is only an upper limit, 1200 frames or about 20 seconds; the loop
        // normally ends once 120 built frames are collected.
        int frames = feed.Length == 0 ? 60 : 60 * 20;
        for (int frame = 0; frame < frames; frame++)
        {
            double start = clock.Elapsed.TotalMilliseconds;
            runtime.Tick(1f / 60f);
            double cost = clock.Elapsed.TotalMilliseconds - start;
            double now = clock.Elapsed.TotalMilliseconds;
            if (interstitial < 0 && JSON_Interstitials.initializedInterstitials)
            {
                interstitial = now;
            }
            if (exit < 0 && JSON_Interstitials.exitInterstitialinitialized)
            {
                exit = now;
            }
            if (strip < 0 && list.initialized)
            {
                strip = now;
            }
            // A first frame that already finds everything built still goes to the building list,
            // which must not be empty because Max throws on an empty list. If a flag never comes
            // up, settled stays empty and its figures print as 0.
            bool done = interstitial >= 0 && exit >= 0 && strip >= 0;
            (done && building.Count > 0 && settled.Count < 120 ? settled : building).Add(cost);
            if (settled.Count >= 120)
            {
                break;
            }
            next += FrameMs;
            double wait = next - clock.Elapsed.TotalMilliseconds;
            if (wait > 0)
            {
                Thread.Sleep(TimeSpan.FromMilliseconds(wait));
            }
        }
        bool allBuilt = interstitial >= 0 && exit >= 0 && strip >= 0;
        if (feed.Length == 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{label}: first 60 frames max {building.Take(60).Max():0.00} ms, over 16 ms {building.Take(60).Count(c => c > 16)}"));
            GameRuntime.Use(null);
            Directory.Delete(data, recursive: true);
            return new Result(0, 0, 0, true);
        }
        bool exceptions = runtime.Log.Lines.Any(l => l.StartsWith("Exception in", StringComparison.Ordinal));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label}: built in ms: interstitial {interstitial:0}, exit {exit:0}, strip {strip:0}; frames while building {building.Count}: max {building.Max():0.00} ms, p95 {Percentile(building, 0.95):0.00} ms, over 16 ms {building.Count(c => c > 16)}; built menu frames: median {Percentile(settled, 0.5):0.000} ms, max {(settled.Count > 0 ? settled.Max() : 0):0.00} ms; building/built median {Percentile(building, 0.5) / Math.Max(1e-6, Percentile(settled, 0.5)):0.00}{(exceptions ? "; EXCEPTIONS IN LOG" : "")}"));
        GameRuntime.Use(null);
        if (ownData)
        {
            Directory.Delete(data, recursive: true);
        }
        return new Result(interstitial, exit, strip, allBuilt && !exceptions);
    }

    /// <summary>Damaged feeds through the parser and damaged pictures through the checks and the decoder; false when anything escaped.</summary>
    private static bool Fuzz(int cases)
    {
        string root = PromoServerHost.FindDefaultContentRoot();
        // The order matters: case i takes document i % 3, and the parser is asked for "buttons"
        // exactly when that is 2, the local ads feed.
        string[] feeds = ["interstitial.json", "exit.json", "localads.json"];
        string[] docs = feeds.Select(f => File.ReadAllText(Path.Combine(root, "houseads", f))).ToArray();
        byte[][] pictures =
        [
            File.ReadAllBytes(Path.Combine(root, "houseads", "pictures", "skybarge-icon.png")),
            ImageCodec.EncodeJpeg(Texture2D.Solid(64, 48, new Color(30, 90, 200)), 75),
            ImageCodec.EncodePng(Texture2D.Solid(24, 16, new Color(200, 80, 40))),
        ];
        var mutator = new FeedMutator(2026);
        int escaped = 0, parsed = 0, decoded = 0;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < cases; i++)
        {
            try
            {
                HouseAdFeed feed = HouseAdFeed.Parse(mutator.Document(docs[i % docs.Length]), i % 3 == 2 ? "buttons" : "interstitial");
                parsed += feed.Error == null ? 1 : 0;
                foreach (FeedEntry? e in feed.Entries)
                {
                    if (e != null)
                    {
                        // The results are dropped on purpose: these calls only have to return
                        // without throwing on damaged names and links.
                        HouseAdCache.TryBareName(e.Filename, out _, out _);
                        UrlOpener.IsOpenable(e.Link);
                    }
                }
                PictureOutcome outcome = PictureJob.Decode(mutator.Bytes(pictures[i % pictures.Length]), "fuzz");
                // Decode can report an unexpected exception in its outcome instead of throwing it,
                // so escapes are counted both here and in the catch below.
                escaped += outcome.Unexpected != null ? 1 : 0;
                decoded += outcome.Succeeded ? 1 : 0;
            }
            catch (Exception e)
            {
                escaped++;
                Console.WriteLine($"fuzz case {i}: {e.GetType().Name}: {e.Message}");
            }
        }
        Console.WriteLine($"fuzz: {cases} damaged feeds and pictures in {clock.Elapsed.TotalSeconds:0.0} s; feeds still read {parsed}, pictures still decoded {decoded}, escaped exceptions {escaped}");
        return escaped == 0;
    }

    /// <summary>A feed of <paramref name="entries"/> entries, each with its own picture (copies of the shipped banners), under "interstitial" and "buttons".</summary>
    private static string WriteFeed(string content, int entries)
    {
        // At least one banner must exist, since the index below is taken modulo their number. With
        // fewer banners than entries the pictures repeat in content but still differ in address
        // and file name.
        string[] banners = Directory.GetFiles(Path.Combine(content, "houseads", "pictures"), "*-banner.jpg");
        Directory.CreateDirectory(Path.Combine(content, "bench"));
        var list = new StringBuilder("[");
        for (int i = 0; i < entries; i++)
        {
            File.Copy(banners[i % banners.Length], Path.Combine(content, "bench", $"p{i}.jpg"), overwrite: true);
            list.Append(i == 0 ? "" : ",").Append($"{{\"image\":\"p{i}.jpg\",\"filename\":\"/bench_{i}.jpg\",\"link\":\"https://store.example.com/apps/details?id=bench{i}\"}}");
        }
        list.Append(']');
        File.WriteAllText(Path.Combine(content, "bench", "feed.json"), $"{{\"interstitial\":{list},\"buttons\":{list}}}");
        return "/bench/feed.json";
    }

    /// <summary>
    /// Takes the value at index floor(p * count) of the sorted list, capped at the last one: for
    /// 120 values, 0.5 gives index 60 and 0.95 gives 114. An empty list gives 0.
    /// </summary>
    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
        {
            return 0;
        }
        List<double> sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Floor(p * sorted.Count))];
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create them. It also throws on an existing
        // file, so the target must not hold any of these files yet.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }

    /// <summary>
    /// Accepts only a whole number above zero; a missing, unreadable, zero or negative value gives
    /// the fallback, so "--fuzz 0" still runs 100000 cases.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int v) && v > 0 ? v : fallback;
    }
}
