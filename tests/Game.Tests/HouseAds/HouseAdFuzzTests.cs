/*
 * Feeds damaged documents and pictures to the house-ad code at three levels: the parser with its
 * name and link checks, the picture decoder, and the whole main menu. FeedMutator makes the damage
 * from fixed seeds, so a failing case comes back on the next run. The first two tests also count
 * outcomes, to prove that the damage produced both good and refused input.
 */
using LimoStrike.Engine;
using LimoStrike.Game.HouseAds;
using LimoStrike.PromoServer;

namespace LimoStrike.Game.Tests.HouseAds;

/// <summary>Damaged feeds and pictures, a few thousand of each: nothing gets out as an exception (bench/ runs many more).</summary>
public sealed class HouseAdFuzzTests : IClassFixture<PromoSite>
{
    private readonly PromoSite _site;

    public HouseAdFuzzTests(PromoSite site) => _site = site;

    private static string Shipped(string relative) => File.ReadAllText(Path.Combine(PromoServerHost.FindDefaultContentRoot(), "houseads", relative));

    [Fact]
    public void Damaged_feed_documents_parse_to_entries_or_an_error_and_their_file_names_to_cache_paths_or_a_reason()
    {
        var mutator = new FeedMutator(16);
        string[] originals = [Shipped("interstitial.json"), Shipped("exit.json"), Shipped("localads.json")];
        using var game = new TestGame();
        int feeds = 0;
        for (int i = 0; i < 3000; i++)
        {
            // The index walks the three documents in turn. Every third one is localads.json, whose
            // list is under "buttons"; the other two use "interstitial".
            string doc = mutator.Document(originals[i % originals.Length]);
            string key = i % 3 == 2 ? "buttons" : "interstitial";
            HouseAdFeed feed = HouseAdFeed.Parse(doc, key);
            // An entry that cannot be used stays in the list as null, so the count equals the
            // listed number, capped at MaxEntries, unless the whole document is an error.
            Assert.True(feed.Error != null || feed.Entries.Count == Math.Min(feed.Listed, HouseAdLimits.MaxEntries));
            foreach (FeedEntry? e in feed.Entries)
            {
                if (e != null && HouseAdCache.TryPath(game.Runtime, e.Filename, out string path, out _))
                {
                    // GetFullPath resolves any ".." first, so a name that climbed out of the cache
                    // folder would show a different parent here.
                    Assert.Equal(HouseAdCache.Folder(game.Runtime), Path.GetDirectoryName(Path.GetFullPath(path)));
                }
                if (e != null)
                {
                    // The results are ignored on purpose: these two calls only have to return
                    // without throwing on a damaged link or image address.
                    UrlOpener.IsOpenable(e.Link);
                    HouseAdLimits.Resolve("http://127.0.0.1:5780/houseads/interstitial.json", e.Image);
                }
            }
            feeds += feed.Error == null ? 1 : 0;
        }
        // The damage must leave both kinds behind, or the run tested only one side.
        Assert.InRange(feeds, 300, 2700);
    }

    [Fact]
    public void Damaged_pictures_decode_or_are_refused_with_a_reason()
    {
        var mutator = new FeedMutator(61);
        Texture2D small = Texture2D.Solid(24, 16, new Color(200, 80, 40));
        // Two real pictures and a bare PNG header for 40 by 30 pixels, so damage also starts from
        // a file that announces a picture.
        byte[][] originals =
        [
            ImageCodec.EncodePng(small),
            ImageCodec.EncodeJpeg(small, 75),
            BadFeedTests.PngHeader(40, 30),
        ];
        int decoded = 0;
        for (int i = 0; i < 3000; i++)
        {
            PictureOutcome outcome = PictureJob.Decode(mutator.Bytes(originals[i % originals.Length]), "fuzz");
            Assert.Null(outcome.Unexpected);
            // Exactly one of the two is set: a texture, or a failure that says why there is none.
            Assert.True(outcome.Texture != null ^ outcome.Failure != null);
            decoded += outcome.Succeeded ? 1 : 0;
        }
        // At least one picture must decode and at least one must be refused.
        Assert.InRange(decoded, 1, 2999);
    }

    /// <summary>
    /// Only the feed is damaged here; all three panels read the same document. The count is low
    /// because each case starts a whole game.
    /// </summary>
    [Fact]
    public void Damaged_feeds_served_to_the_whole_menu_build_what_they_can_without_an_exception()
    {
        var mutator = new FeedMutator(7);
        string original = FeedText.Both(FeedText.Good("skybarge"), FeedText.Good("lavalane"), FeedText.Good("neongoat"));
        for (int i = 0; i < 24; i++)
        {
            string address = _site.Write($"cases/fuzz/{i}.json", mutator.Document(original));
            using var game = new HouseAdGame(_site, new Dictionary<string, string>
            {
                [HouseAdSettings.InterstitialFeed] = address,
                [HouseAdSettings.ExitFeed] = address,
                [HouseAdSettings.LocalAdsFeed] = address,
            });
            game.LoadMainMenu().Settle();
            game.AssertNoExceptionLines();
            Assert.Empty(game.FilesOutsideTheCache());
        }
    }
}
