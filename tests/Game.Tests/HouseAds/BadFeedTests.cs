/*
 * Runs the house ads against a real promotion server that hands out damaged feeds and pictures. A
 * table maps each case name to a setup, which writes files, sets faults and returns the game
 * settings, and to the button counts and log text expected. The single theory looks up a case,
 * starts a game with those settings, loads the main menu, taps the buttons and then checks counts,
 * log, opened addresses and files. The server is shared by the cases, so each writes its feed in
 * its own folder and faults are cleared after each. The helpers at the end build a PNG with a huge
 * claimed size.
 */
using System.Buffers.Binary;
using System.Text;
using LimoStrike.Game.HouseAds;
using LimoStrike.PromoServer;

namespace LimoStrike.Game.Tests.HouseAds;

/// <summary>
/// Hostile and broken feeds and pictures served by the real promotion server. Every case ends without an
/// exception, with nothing written outside the cache folder, nothing opened that is not a web or mail
/// address, and the good entries of the feed built.
/// </summary>
public sealed class BadFeedTests : IClassFixture<PromoSite>
{
    /// <summary>
    /// One instance serves all cases of the class, so a fault left on it would reach the next case.
    /// </summary>
    private readonly PromoSite _site;

    public BadFeedTests(PromoSite site) => _site = site;

    /// <summary>
    /// One case: what it puts on the server, then how many buttons the interstitial, the exit row and the
    /// strip end with (-1: that panel is not built), and a line the log must hold.
    /// </summary>
    private sealed record Case(Func<PromoSite, string, Dictionary<string, string>> Setup, int Interstitial, int Exit, int Strip, string LogPart);

    private static string Good(string game) => FeedText.Good(game, "/bad_" + game + ".jpg");

    /// <summary>
    /// Points three panels at one address, so a document for it needs both entry keys: the
    /// interstitial and exit row read "interstitial", the strip reads "buttons". Each call returns
    /// a new dictionary, which a case may change without touching another.
    /// </summary>
    private static Dictionary<string, string> Feeds(string address) => new()
    {
        [HouseAdSettings.InterstitialFeed] = address,
        [HouseAdSettings.ExitFeed] = address,
        [HouseAdSettings.LocalAdsFeed] = address,
    };

    private static Dictionary<string, string> Doc(PromoSite site, string dir, string document) => Feeds(site.Write(dir + "/feed.json", document));

    /// <summary>A feed of the case's own picture (<paramref name="bytes"/>, served with an optional fault) between two good entries.</summary>
    private static Dictionary<string, string> WithPicture(PromoSite site, string dir, byte[] bytes, PromoFault? fault = null)
    {
        // The same path keys the file, the fault and the feed entry; if they differed, the fault
        // would never hit the picture.
        string path = "/" + dir + "/picture.jpg";
        site.Write(path, bytes);
        if (fault != null)
        {
            site.Server.SetFault(path, fault);
        }
        // Slashes in the folder become underscores because a file name holding a folder separator
        // is refused: cases/bad/picture-stalls gives /cases_bad_picture-stalls.jpg. The picture
        // cases expect 3 buttons, since an entry keeps its button when only its picture fails.
        return Doc(site, dir, FeedText.Both(Good("skybarge"), FeedText.Entry(path, "/" + dir.Replace('/', '_') + ".jpg", FeedText.Store + "own"), Good("lavalane")));
    }

    /// <summary>
    /// Starts from a real shipped picture, so the damage a case adds is the only reason for its
    /// refusal.
    /// </summary>
    private static byte[] Shipped(string name) => File.ReadAllBytes(Path.Combine(PromoServerHost.FindDefaultContentRoot(), "houseads", "pictures", name));

    /// <summary>
    /// The key is also the test's name and its folder, so keys must stay distinct once spaces turn
    /// to dashes. Setups run only when their case does. Exit counts depend on an entry's position:
    /// the good lavalane entry, sixth in "entries missing keys" and tenth in the traversal case,
    /// gets no exit button although the interstitial and strip build it.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["malformed json"] = new((s, d) => Doc(s, d, "{\"interstitial\": [ {\"image\": "), -1, -1, -1, "the feed is not valid JSON"),
        ["no entry array"] = new((s, d) => Doc(s, d, "{\"apps\": []}"), -1, -1, -1, "the feed has no \"interstitial\""),
        ["entry key not an array"] = new((s, d) => Doc(s, d, "{\"interstitial\": {\"image\": \"x\"}, \"buttons\": \"x\"}"), -1, -1, -1, "not an array"),
        ["top level not an object"] = new((s, d) => Doc(s, d, "[1, 2, 3]"), -1, -1, -1, "the feed is a JSON array, not an object"),
        ["entries missing keys"] = new((s, d) => Doc(s, d, FeedText.Both(
            Good("skybarge"),
            "{\"image\": \"/houseads/pictures/neongoat-banner.jpg\", \"link\": \"https://store.example.com/x\"}",
            "{\"filename\": \"/nokey.jpg\", \"link\": \"https://store.example.com/y\"}",
            "{\"image\": null, \"filename\": [], \"link\": {}}",
            "\"just a text\"",
            Good("lavalane"))), 2, 1, 2, "entry 1 has no text for \"filename\""),
        ["numbers for texts"] = new((s, d) => Doc(s, d, FeedText.Both(
            "{\"image\": 12, \"filename\": 7, \"link\": 5}",
            Good("skybarge"))), 2, 2, 2, "URL refused (only http, https and mailto are opened): 5"),
        ["feed answers 404"] = new((s, d) => Feeds(s.Address("/" + d + "/missing.json")), -1, -1, -1, "ERROR: 404 Not Found"),
        ["feed answers 500"] = new((s, d) =>
        {
            // The feed itself is valid, so only the fault can keep the panels from being built.
            Dictionary<string, string> f = Doc(s, d, FeedText.Both(Good("skybarge")));
            s.Server.SetFault("/" + d + "/feed.json", PromoFault.Answer(500));
            return f;
        }, -1, -1, -1, "ERROR: 500 Internal Server Error"),
        ["feed stalls"] = new((s, d) =>
        {
            Dictionary<string, string> f = Doc(s, d, FeedText.Both(Good("skybarge")));
            s.Server.SetFault("/" + d + "/feed.json", PromoFault.Stall(20000));
            // Shortened so the game gives up long before the stall ends; the expected log line
            // quotes this same 0.5.
            f[HouseAdSettings.TimeoutSeconds] = "0.5";
            return f;
        }, -1, -1, -1, "timed out after 0.5 s"),
        ["feed over 1 MB"] = new((s, d) => Doc(s, d, "{\"padding\": \"" + new string('x', 1_100_000) + "\", \"interstitial\": []}"), -1, -1, -1, "refused: the answer is over the 1048576 bytes allowed"),
        ["picture truncated"] = new((s, d) => WithPicture(s, d, Shipped("cratecannon-banner.jpg"), PromoFault.Truncate(2000)), 3, 3, 3, "picture.jpg refused"),
        ["picture breaks off"] = new((s, d) => WithPicture(s, d, Shipped("cratecannon-banner.jpg"), PromoFault.Abort(3000)), 3, 3, 3, "picture.jpg not loaded"),
        ["text served as a picture"] = new((s, d) => WithPicture(s, d, Encoding.UTF8.GetBytes("<html>not a picture</html>")), 3, 3, 3, "are not a PNG or JPEG picture"),
        ["30000 x 30000 PNG header"] = new((s, d) => WithPicture(s, d, PngHeader(30000, 30000)), 3, 3, 3, "the picture is 30000 x 30000 pixels, over the 4096 x 4096 allowed"),
        ["picture over 4 MB"] = new((s, d) => WithPicture(s, d, [.. Shipped("cratecannon-banner.jpg"), .. new byte[4_300_000]]), 3, 3, 3, "refused: the answer is over the 4194304 bytes allowed"),
        ["picture stalls"] = new((s, d) =>
        {
            Dictionary<string, string> f = WithPicture(s, d, Shipped("cratecannon-banner.jpg"), PromoFault.Stall(20000));
            // The limit holds for feeds and pictures alike. Here the feed must still arrive within
            // it, as all three entries are expected to have buttons.
            f[HouseAdSettings.TimeoutSeconds] = "0.5";
            return f;
        }, 3, 3, 3, "timed out after 0.5 s"),
        ["traversal and absolute file names"] = new((s, d) => Doc(s, d, FeedText.Both(
            FeedText.Entry(FeedText.Picture("skybarge-banner.jpg"), "../evil.jpg", FeedText.Store + "1"),
            FeedText.Entry(FeedText.Picture("skybarge-banner.jpg"), "/../evil.jpg", FeedText.Store + "2"),
            FeedText.Entry(FeedText.Picture("skybarge-banner.jpg"), "/tmp/evil.jpg", FeedText.Store + "3"),
            FeedText.Entry(FeedText.Picture("skybarge-banner.jpg"), "//evil.jpg", FeedText.Store + "4"),
            FeedText.Entry(FeedText.Picture("skybarge-banner.jpg"), "C:\\evil.jpg", FeedText.Store + "5"),
            FeedText.Entry(FeedText.Picture("skybarge-banner.jpg"), "..", FeedText.Store + "6"),
            FeedText.Entry(FeedText.Picture("skybarge-banner.jpg"), "/", FeedText.Store + "7"),
            FeedText.Entry(FeedText.Picture("skybarge-banner.jpg"), "evil\u0000.jpg", FeedText.Store + "8"),
            FeedText.Entry(FeedText.Picture("skybarge-banner.jpg"), "/.hidden", FeedText.Store + "9"),
            Good("lavalane"))), 1, -1, 1, "is not a bare file name (it holds a folder separator)"),
        ["links that are not web or mail"] = new((s, d) => Doc(s, d, FeedText.Both(
            FeedText.Entry(FeedText.Picture("skybarge-banner.jpg"), "/l1.jpg", "file:///etc/passwd"),
            FeedText.Entry(FeedText.Picture("skybarge-banner.jpg"), "/l1.jpg", "javascript:alert(1)"),
            FeedText.Entry(FeedText.Picture("skybarge-banner.jpg"), "/l1.jpg", "data:text/html,<b>hi</b>"),
            FeedText.Entry(FeedText.Picture("skybarge-banner.jpg"), "/l1.jpg", "http:nohost"),
            FeedText.Entry(FeedText.Picture("skybarge-banner.jpg"), "/l1.jpg", "mailto:games@zorbel.example"))), 5, 5, 5, "URL refused (only http, https and mailto are opened): javascript:alert(1)"),
        ["picture addresses that are not web pictures"] = new((s, d) => Doc(s, d, FeedText.Both(
            FeedText.Entry("file:///etc/passwd", "/p1.jpg", FeedText.Store + "1"),
            FeedText.Entry("javascript:alert(1)", "/p2.jpg", FeedText.Store + "2"),
            FeedText.Entry("data:image/png;base64,iVBORw0KGgo=", "/p3.jpg", FeedText.Store + "3"),
            Good("lavalane"))), 4, 4, 4, "is outside the game's content folders"),
        ["10000 entries"] = new((s, d) =>
        {
            // Short entries (an absolute picture address goes out as written), so ten thousand stay under the feed limit.
            string picture = s.Write("tk/p.png", Shipped("neongoat-icon.png"));
            // The feed limit of 1,048,576 bytes leaves about 104 per entry. The fixed text and
            // comma take 55, so the picture address may have at most 49 characters.
            string entries = "[" + string.Join(",", Enumerable.Repeat("{\"image\":\"" + picture + "\",\"filename\":\"n\",\"link\":\"https://a.example\"}", 10_000)) + "]";
            // The two keys go out in separate documents: 20,000 entries at 55 bytes or more would
            // pass the feed limit, and the case would test the size refusal instead of the entry
            // count.
            string panels = s.Write(d + "/panels.json", "{\"interstitial\":" + entries + "}");
            return new Dictionary<string, string>
            {
                [HouseAdSettings.InterstitialFeed] = panels,
                [HouseAdSettings.ExitFeed] = panels,
                [HouseAdSettings.LocalAdsFeed] = s.Write(d + "/list.json", "{\"buttons\":" + entries + "}"),
            };
        }, HouseAdLimits.MaxEntries, HouseAdScenes.ExitButtonCount, HouseAdLimits.MaxEntries, "lists 10000 entries; the first 100 are built"),
    };

    /// <summary>
    /// Hands the theory plain names, which a test runner can list and run one by one, and leaves
    /// the delegates in the table.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Bad_input_is_refused_safely_and_the_rest_of_the_feed_builds(string name)
    {
        Case c = Cases[name];
        string dir = "cases/bad/" + name.Replace(' ', '-');
        // The finally runs even when an assertion fails, and after the game is disposed, so no
        // fault outlives its case.
        try
        {
            using var game = new HouseAdGame(_site, c.Setup(_site, dir));
            game.LoadMainMenu().Settle();

            // The log says what went wrong when the counts are off.
            Assert.True(c.Interstitial == (JSON_Interstitials.initializedInterstitials ? game.InterstitialButtons.Count : -1), string.Join("\n", game.Log.Where(l => !l.Contains('{'))));
            // Only active buttons count here, while the other two panels count all they have; -1
            // stands for a panel that was not initialised.
            Assert.Equal(c.Exit, JSON_Interstitials.exitInterstitialinitialized ? game.ExitButtons.Count(b => b.SceneObject.ActiveSelf) : -1);
            Assert.Equal(c.Strip, game.List.initialized ? game.StripButtons.Count : -1);

            // Must come before the checks below: entries with refused links still get buttons, so
            // their addresses are put to the test only by tapping.
            TapEverything(game);
            Assert.Contains(game.Log, l => l.Contains(c.LogPart, StringComparison.Ordinal));
            Assert.All(game.OpenedUrls, url => Assert.True(Engine.UrlOpener.IsOpenable(url), url));
            // Repeats the check without the engine's own rule, so a loosened IsOpenable would
            // still be caught.
            Assert.All(game.OpenedUrls, url => Assert.Matches("^(https?://|mailto:)", url));
            Assert.Empty(game.FilesOutsideTheCache());
            // Looks for the traversal case's file names directly in the temp folder; a leftover
            // evil* file from elsewhere fails it as well.
            Assert.Empty(Directory.GetFiles(Path.GetTempPath(), "evil*"));
            game.AssertNoExceptionLines();
        }
        finally
        {
            _site.Server.ClearFaults();
        }
    }

    private static void TapEverything(HouseAdGame game)
    {
        // Both calls are made even in cases where no panel was built, so they must cope with that
        // without an exception.
        LocalInterstitialCall.CallAd();
        LocalInterstitialCall.CallMoreApps();
        // Takes the exit row unfiltered, so its inactive buttons are tapped too.
        foreach (Engine.Button b in game.InterstitialButtons.Concat(game.ExitButtons).Concat(game.StripButtons))
        {
            b.Tap();
        }
    }

    /// <summary>A PNG that claims <paramref name="width"/> x <paramref name="height"/> pixels and holds almost none.</summary>
    internal static byte[] PngHeader(int width, int height)
    {
        var png = new List<byte> { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };
        // The header's 13 bytes are width and height, big-endian, then bit depth 8 and colour type
        // 6 (RGBA); the last three stay zero for the standard compression and filter and no
        // interlacing. At 30000 x 30000 that claims 3.6 billion bytes of pixels.
        byte[] ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        // Nine bytes of data cannot fill the claimed size, so the expected message about 4096 x
        // 4096 has to come from the header.
        Chunk(png, "IDAT", [0x78, 0x9C, 0x63, 0x00, 0x00, 0x00, 0x01, 0x00, 0x01]);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(List<byte> png, string type, byte[] data)
    {
        byte[] length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.AddRange(length);
        // The checksum covers type and data but not the length, and the length counts the data
        // alone. IEND therefore has length 0 and a checksum over its four letters.
        byte[] typed = [.. Encoding.ASCII.GetBytes(type), .. data];
        png.AddRange(typed);
        byte[] crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        png.AddRange(crc);
    }

    /// <summary>
    /// Computes the CRC-32 that PNG prescribes, bit by bit without a table. It has to be right, or
    /// a reader could refuse the picture for its checksum before its size matters.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                // Works from the lowest bit up, with the polynomial in reversed bit order: 2
                // becomes 1, while 1 becomes 0xEDB88320.
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }
        return ~crc;
    }
}
