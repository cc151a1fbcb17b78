using LimoStrike.Engine;
using LimoStrike.Game.HouseAds;
using LimoStrike.PromoServer;
using ZorbelCrossPromoSystem;

namespace LimoStrike.Game.Tests.HouseAds;

/// <summary>The cross-promotion widget stepped frame by frame against the real promotion server.</summary>
public sealed class CrossPromoWidgetTests
{
    private const string Tortoise = "com.zorbel.turbotortoise";
    private const string Barge = "com.zorbel.skybarge";
    private const string Lava = "com.zorbel.lavalane";

    /// <summary>
    /// The sprite carries the package id as its name, so this tells which promotion is up; null
    /// means none has been shown yet.
    /// </summary>
    private static string? Shown(CustomCrossPromo w) => w.GetComponent<Image>()!.Sprite?.Name;

    [Fact]
    public async Task Widget_rotates_every_three_seconds_and_reports_each_package_once_per_enabling()
    {
        await using CrossPromoWorld world = await CrossPromoWorld.StartAsync();
        TestGame game = world.Play();
        CustomCrossPromo widget = world.Widgets[0];

        world.TickUntilPromotionsCounted();
        // The shipped 3D list names our own game too: its icon is fetched, never shown.
        Assert.Equal(new[] { Tortoise, Barge, Lava }, CrossPromoWorld.Promotions());
        Assert.Equal(1, world.Server.RequestCount(PromoPaths.CrossPromotionIcon(true, CrossPromoWidget.OwnPackage)));
        Assert.Contains("Promotions3", game.Log);

        // The first promotion shows as soon as the icons are in, then one every 3 seconds.
        game.Tick();
        var seen = new List<string?> { Shown(widget) };
        Assert.Equal(Color.White, widget.GetComponent<Image>()!.Color);
        game.TickSeconds(2.9f);
        Assert.Equal(Tortoise, Shown(widget));
        for (int step = 0; step < 4; step++)
        {
            game.TickSeconds(step == 0 ? 0.1f : 3f);
            seen.Add(Shown(widget));
            Assert.Equal(Color.White, widget.GetComponent<Image>()!.Color);
        }
        Assert.Equal(new[] { Tortoise, Barge, Lava, Tortoise, Barge }, seen);
        Assert.Equal(new[] { (Tortoise, "impression"), (Barge, "impression"), (Lava, "impression") }, world.Reports());

        // Enabled again: the rotation goes on where it stood, at once, and each package shown is reported once more.
        widget.Enabled = false;
        game.TickSeconds(6f);
        Assert.Equal(Barge, Shown(widget));
        widget.Enabled = true;
        game.Tick();
        Assert.Equal(Lava, Shown(widget));
        game.TickSeconds(3f);
        Assert.Equal(Tortoise, Shown(widget));
        // A report's answer is in by the frame after the step that sent it.
        game.Tick();
        Assert.Equal(5, world.Reports().Count);
        Assert.Equal(new[] { (Lava, "impression"), (Tortoise, "impression") }, world.Reports().Skip(3));
        Assert.Equal(1, world.Server.RequestCount(PromoPaths.CrossPromotionSettings(true)));

        // Each report names itself with an id of its own, the one its address carries, so sending that
        // address again (as a retry would) stores nothing more.
        string[] sent = game.Runtime.Calls.Of("web", "get").Select(c => (string)c.Args[0]!).Where(a => a.Contains(PromoPaths.StatisticsEndpoint, StringComparison.Ordinal)).ToArray();
        string[] ids = world.Server.StatisticsReports().Select(r => r.Rid!).ToArray();
        Assert.All(ids, id => Assert.Matches("^[0-9a-f]{32}$", id));
        Assert.Equal(ids.Length, ids.Distinct().Count());
        Assert.Equal(ids.Order(), sent.Select(a => a[(a.IndexOf("&rid=", StringComparison.Ordinal) + 5)..]).Order());
        using var http = new HttpClient();
        using HttpResponseMessage again = await http.GetAsync(sent[0]);
        Assert.Equal(System.Net.HttpStatusCode.OK, again.StatusCode);
        Assert.Equal(5, world.Reports().Count);
    }

    [Fact]
    public async Task Two_widgets_share_one_fetch_and_a_later_widget_makes_no_request_and_starts_at_the_first()
    {
        await using CrossPromoWorld world = await CrossPromoWorld.StartAsync();
        TestGame game = world.Play(widgets: 3, active: 2);

        world.TickUntilPromotionsCounted();
        game.Tick();
        Assert.Equal(new[] { Tortoise, Barge, Lava }, CrossPromoWorld.Promotions());
        Assert.Equal(1, world.Server.RequestCount(PromoPaths.CrossPromotionSettings(true)));
        Assert.Equal(4, world.Server.RequestCountUnder(PromoPaths.CrossPromotion3DBase + "Android/icons/"));
        Assert.Equal(Tortoise, Shown(world.Widgets[0]));
        Assert.Equal(Tortoise, Shown(world.Widgets[1]));
        game.TickSeconds(3f);
        Assert.Equal(Barge, Shown(world.Widgets[1]));

        world.Server.ResetRequestCounts();
        world.Widgets[2].SceneObject.Parent!.SetActive(true);
        Assert.Equal(Tortoise, Shown(world.Widgets[2]));
        game.TickSeconds(3.05f);
        Assert.Equal(Barge, Shown(world.Widgets[2]));
        Assert.Equal(Lava, Shown(world.Widgets[0]));
        // Only its own impression report went out.
        Assert.Equal(new[] { PromoPaths.StatisticsEndpoint }, world.Server.RequestCounts().Keys);
        Assert.Single(game.Log, l => l.StartsWith("Promotions", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Widget_whose_screen_closes_mid_fetch_hands_the_rest_to_the_next_widget()
    {
        await using CrossPromoWorld world = await CrossPromoWorld.StartAsync();
        TestGame game = world.Play(widgets: 2, active: 1);

        // The first widget's screen closes while it waits for the second icon.
        while (!world.Widgets[0].url.EndsWith(Barge + ".png", StringComparison.Ordinal))
        {
            game.Tick();
        }
        world.Widgets[0].SceneObject.Parent!.SetActive(false);
        world.Widgets[1].SceneObject.Parent!.SetActive(true);
        world.TickUntilPromotionsCounted();
        game.Tick(2);

        Assert.Equal(new[] { Tortoise, Barge, Lava }, CrossPromoWorld.Promotions());
        Assert.Equal(1, world.Server.RequestCount(PromoPaths.CrossPromotionSettings(true)));
        // The icon that was on its way is asked for again (the first ask may still be reaching the server); the one before it is not.
        SpinWait.SpinUntil(() => world.Server.RequestCount(PromoPaths.CrossPromotionIcon(true, Barge)) == 2, TimeSpan.FromSeconds(5));
        Assert.Equal(1, world.Server.RequestCount(PromoPaths.CrossPromotionIcon(true, Tortoise)));
        Assert.Equal(2, world.Server.RequestCount(PromoPaths.CrossPromotionIcon(true, Barge)));
        Assert.Equal(1, world.Server.RequestCount(PromoPaths.CrossPromotionIcon(true, Lava)));
        Assert.Equal(Tortoise, Shown(world.Widgets[1]));
    }

    [Fact]
    public async Task A_2D_game_reads_its_list_and_icons_below_the_2D_base()
    {
        await using CrossPromoWorld world = await CrossPromoWorld.StartAsync();
        TestGame game = world.Play(is3DGame: false);

        world.TickUntilPromotionsCounted();
        // Both sides are sorted, so the test does not depend on the order of lines in the shipped
        // list.
        Assert.Equal(new[] { "com.zorbel.cratecannon", "com.zorbel.pocketharbor", "com.zorbel.neongoat" }.Order(), CrossPromoWorld.Promotions().Order());
        Assert.All(world.Server.RequestCounts().Keys, path => Assert.StartsWith("/Frumbly/CrossPromotion/2D/Android/", path));
        Assert.Contains(game.Runtime.Calls.Of("web", "get"), c => (string)c.Args[0]! == world.Root + "/Frumbly/CrossPromotion/2D/Android/Settings/crossPromo.txt");
        // After the pass the url still holds the last icon fetched, that of the last promotion.
        Assert.EndsWith("/Frumbly/CrossPromotion/2D/Android/icons/" + CrossPromoWorld.Promotions()[^1] + ".png", world.Widgets[0].url);
    }

    [Fact]
    public async Task Tap_reports_a_click_opens_the_store_page_and_records_the_event_but_only_once_a_promotion_shows()
    {
        await using CrossPromoWorld world = await CrossPromoWorld.StartAsync();
        TestGame game = world.Play(settings: new Dictionary<string, string> { [CrossPromoSettings.StorePage] = "https://store.example.com/apps/details?hl=en" });

        // Before the icons are in nothing shows, and a tap opens nothing.
        game.TapButton("btn_CrossPromo");
        game.Tick(2);
        Assert.Empty(game.Calls("url"));
        Assert.Empty(game.Calls("analytics"));
        Assert.Empty(world.Reports());

        world.TickUntilPromotionsCounted();
        game.Tick();
        game.TickSeconds(3f);
        game.TapButton("btn_CrossPromo");
        game.TapButton("btn_CrossPromo");
        game.Tick(2);
        Assert.Equal(Enumerable.Repeat("url.open(https://store.example.com/apps/details?hl=en&id=" + Barge + ")", 2), game.Calls("url"));
        Assert.Equal(2, game.Calls("analytics").Count(c => c == "analytics.designEvent(CustomCrossPromotionClicked, 1)"));
        Assert.Equal(2, game.Calls("analytics").Count(c => c == "analytics.customEvent(CustomCrossPromotionClicked)"));
        Assert.Equal(2, world.Reports().Count(r => r == (Barge, "click")));
        Assert.Equal(4, world.Reports().Count);
    }
}
