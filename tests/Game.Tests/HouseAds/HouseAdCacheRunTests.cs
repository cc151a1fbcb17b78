/*
 * Runs the main menu twice on one data folder and compares how many pictures the server was asked
 * for. The first run has to fill the cache and be disposed before the second starts, because the
 * second may only read what the first left on disk.
 */
using LimoStrike.Game.HouseAds;

namespace LimoStrike.Game.Tests.HouseAds;

/// <summary>Two starts of the game on one data folder against the promotion server: the first fetches, the second reads the cache.</summary>
public sealed class HouseAdCacheRunTests : IClassFixture<PromoSite>
{
    private readonly PromoSite _site;

    public HouseAdCacheRunTests(PromoSite site) => _site = site;

    [Fact]
    public void Second_start_builds_every_panel_from_the_cache_without_a_picture_request()
    {
        // HouseAdGame deletes only a folder it created itself, so a folder shared by two games is
        // made and removed by the test.
        string parent = Directory.CreateTempSubdirectory("limostrike-houseads-runs-").FullName;
        string data = Path.Combine(parent, "data");
        int coldPictures;
        using (var cold = new HouseAdGame(_site, dataDirectory: data))
        {
            // The site's counter keeps running across games, so each run is measured as a
            // difference.
            int before = _site.PictureRequests;
            cold.LoadMainMenu().Settle();

            coldPictures = _site.PictureRequests - before;
            Assert.True(JSON_Interstitials.initializedInterstitials);
            Assert.True(JSON_Interstitials.exitInterstitialinitialized);
            Assert.True(cold.List.initialized);
            // Six interstitial, four exit and six strip pictures make 16 requests, and 16 files
            // means no two entries share a file name.
            Assert.Equal(6 + 4 + 6, coldPictures);
            Assert.Equal(16, Directory.GetFiles(cold.CacheFolder).Length);
            // A JPEG starts with the byte 0xFF, so an error page saved as a picture would fail
            // here.
            Assert.All(Directory.GetFiles(cold.CacheFolder), f => Assert.Equal(0xFF, File.ReadAllBytes(f)[0]));
            cold.AssertNoExceptionLines();
        }

        using var warm = new HouseAdGame(_site, dataDirectory: data);
        int warmBefore = _site.PictureRequests;
        warm.LoadMainMenu().Settle();

        Assert.Equal(0, _site.PictureRequests - warmBefore);
        Assert.Equal(6, warm.InterstitialButtons.Count);
        Assert.Equal(4, warm.ExitButtons.Count(b => b.SceneObject.ActiveSelf));
        Assert.Equal(6, warm.StripButtons.Count);
        Assert.Equal(16, warm.Log.Count(l => l.StartsWith("Loading from the device", StringComparison.Ordinal)));
        Assert.DoesNotContain(warm.Log, l => l.Contains("Downloading from the web", StringComparison.Ordinal));
        warm.AssertNoExceptionLines();
        Directory.Delete(parent, recursive: true);
    }
}
