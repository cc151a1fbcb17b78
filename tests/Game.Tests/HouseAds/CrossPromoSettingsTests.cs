/*
 * Checks how the server and statistics addresses are chosen from the settings and joined with the
 * widget's paths. No game or server is started; only the list shipped on disk has to exist.
 */
using LimoStrike.Engine;
using LimoStrike.Game.HouseAds;

namespace LimoStrike.Game.Tests.HouseAds;

/// <summary>Where the widget's addresses start, from the settings a player's file may hold.</summary>
public sealed class CrossPromoSettingsTests
{
    /// <summary>
    /// The rows go from no setting, to the promotion server alone, to both, where the statistics
    /// root wins. Trailing slashes are dropped, even two of them.
    /// </summary>
    [Theory]
    [InlineData(null, null, "http://127.0.0.1:5780")]
    [InlineData("http://10.0.0.2:5780/", null, "http://10.0.0.2:5780")]
    [InlineData("http://10.0.0.2:5780/", "http://stats.example.com//", "http://stats.example.com")]
    public void Statistics_go_to_their_own_root_else_the_promotion_server_else_the_local_one(string? server, string? own, string expected)
    {
        Assert.Equal(expected, CrossPromoSettings.StatisticsRootAddress(Make(server, CrossPromoSettings.StatisticsRoot, own)));
    }

    /// <summary>
    /// Empty settings must give a file address that leads to a real file. The same join is then
    /// tried with a web root that ends in a slash.
    /// </summary>
    [Fact]
    public void Offline_the_list_is_read_from_the_shipped_folder_without_a_doubled_slash()
    {
        string root = CrossPromoSettings.ServerRootAddress(new Settings());
        string list = CrossPromoAddresses.SettingsFile(root, is3DGame: true, "Android");

        Assert.StartsWith("file:///", list);
        Assert.DoesNotContain("//Frumbly", list);
        Assert.True(File.Exists(new Uri(list).LocalPath), list);
        Assert.Equal("http://10.0.0.2:5780/Frumbly/CrossPromotion/2D/Android/icons/a.b_c.png",
            CrossPromoAddresses.Icon(CrossPromoSettings.ServerRootAddress(Make("http://10.0.0.2:5780/", CrossPromoSettings.ServerRoot, null)), false, "Android", "a.b_c"));
    }

    /// <summary>
    /// A null argument leaves its setting unset instead of storing an empty text, so the fallback
    /// is what gets tested.
    /// </summary>
    private static Settings Make(string? server, string key, string? own)
    {
        var s = new Settings();
        if (server != null)
        {
            s.Set(CrossPromoSettings.PromoServer, server);
        }
        if (own != null)
        {
            s.Set(key, own);
        }
        return s;
    }
}
