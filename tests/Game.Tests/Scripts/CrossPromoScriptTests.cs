/*
 * Runs the main-menu script against a promotion server started inside the test, then checks the
 * same events from both ends. The script's dumps show which promotion was up and which web, store
 * and analytics calls the game made; the server's own statistics show which reports arrived. The
 * server starts before the game because its address is one of the game's settings, and it outlives
 * the game so that its reports can still be read.
 */
using System.Text.Json;
using LimoStrike.Engine;
using LimoStrike.Game.HouseAds;
using LimoStrike.Game.State;
using LimoStrike.PromoServer;
using LimoStrike.PromoServer.Statistics;

namespace LimoStrike.Game.Tests.Scripts;

/// <summary>tests/scripts/crosspromo-mainmenu.txt on the real main menu, against the promotion server.</summary>
public sealed class CrossPromoScriptTests
{
    private const string Widget = "MainMenuCanvas/CrossPromoWidget/CrossPromo";

    private static int PromotionIndex(JsonElement dump) =>
        dump.GetProperty("components").EnumerateArray()
            .First(c => c.GetProperty("path").GetString() == Widget && c.GetProperty("type").GetString() == "CustomCrossPromo")
            .GetProperty("fields").GetProperty("currentPromotionIndex").GetInt32();

    /// <summary>
    /// Only the first argument of each matching call is kept, which for a web get is the address
    /// the assertions compare.
    /// </summary>
    private static List<string> Calls(JsonElement dump, string kind, string op) =>
        dump.GetProperty("calls").EnumerateArray()
            .Where(c => c.GetProperty("kind").GetString() == kind && c.GetProperty("op").GetString() == op)
            .Select(c => c.GetProperty("args")[0].GetString()!)
            .ToList();

    [Fact]
    public async Task Main_menu_rotates_three_promotions_and_a_tap_is_stored_by_the_server_and_opens_the_store_page()
    {
        // Port 0 lets the system pick a free port, so the real address is known only from
        // BaseAddress once the host has started.
        await using PromoServerHost server = await PromoServerHost.StartAsync(new PromoServerOptions { Port = 0 });
        string root = server.BaseAddress.AbsoluteUri;
        List<JsonElement> d;
        // Lockstep makes each frame wait for its web answers, so what a dump holds does not hang
        // on how fast the server replies.
        using (var game = new TestGame(settings: new Dictionary<string, string> { [CrossPromoSettings.PromoServer] = root, [WebRequest.LockstepSetting] = "true" }))
        {
            d = game.RunScript(SceneCatalogue.MainMenu, "tests/scripts/crosspromo-mainmenu.txt", frameLimit: 2000)
                .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        }

        Assert.Equal(4, d.Count);
        // The first promotion is up as soon as the icons are in, a few frames into the menu.
        string[] shown = ["com.zorbel.turbotortoise", "com.zorbel.skybarge", "com.zorbel.lavalane"];
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i, PromotionIndex(d[i]));
            // The address is matched only up to "rid=", so the value that follows is left open.
            string report = root + "ads_mgmt/controllers/set_ads_stats.php?package_id=" + shown[i] + "&click=0&impression=1&rid=";
            Assert.Single(Calls(d[i], "web", "get"), a => a.StartsWith(report, StringComparison.Ordinal));
        }
        Assert.Equal(new[] { "https://store.example.com/apps/details?id=com.zorbel.lavalane" }, Calls(d[3], "url", "open"));
        Assert.Equal(new[] { "CustomCrossPromotionClicked" }, Calls(d[3], "analytics", "designEvent"));
        Assert.Single(Calls(d[3], "web", "get"), a => a.StartsWith(root + "ads_mgmt/controllers/set_ads_stats.php?package_id=com.zorbel.lavalane&click=1&impression=0&rid=", StringComparison.Ordinal));

        // The comparison is ordered: three impressions in the order shown, then the one click on
        // the third promotion.
        Assert.Equal(
            shown.Select(p => (p, ReportKind.Impression)).Append(("com.zorbel.lavalane", ReportKind.Click)),
            server.StatisticsReports().Select(r => (r.Package, r.Kind)));
    }
}
