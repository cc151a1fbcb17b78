/*
 * Checks which hide and show calls reach the ad SDK as a panel with a BannerAdsManager opens,
 * closes or goes with its scene. Two tests take a bare panel from PanelWith and switch it on and
 * off themselves; two others load real scenes. The runtime records calls from the start of the
 * game, so a test that compares a whole list clears it just before the step it measures.
 */
using LimoStrike.Engine;
using LimoStrike.Game.Ads;
using LimoStrike.Game.FrontEnd;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Tests.FrontEnd;

public sealed class BannerControllerTests
{
    /// <summary>
    /// Hands back a running game and its still closed panel; the caller owns the game and disposes
    /// it.
    /// </summary>
    private static (TestGame Game, SceneObject Panel) PanelWith(bool isShownBanner, int followUp = 1)
    {
        var game = new TestGame();
        var panel = new SceneObject("Panel");
        // Inactive before it is instantiated, so the controller's fields are set before the test
        // first opens the panel.
        panel.SetActive(false);
        BannerAdsManager banner = panel.AddComponent<BannerAdsManager>();
        banner.bannerIndex = 2;
        banner.isShownBanner = isShownBanner;
        banner.isShownbannerIndex = followUp;
        game.Runtime.Instantiate(panel);
        return (game, panel);
    }

    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, true, 1)]
    public void Closing_the_panel_leaves_no_banner_or_the_follow_up(bool isShownBanner, bool bannerAfter, int placementAfter)
    {
        (TestGame game, SceneObject panel) = PanelWith(isShownBanner);
        using (game)
        {
            panel.SetActive(true);
            Assert.True(game.Sdk.BannerShown);
            Assert.Equal(2, game.Sdk.BannerPlacement);

            panel.SetActive(false);
            Assert.Equal(bannerAfter, game.Sdk.BannerShown);
            // With no banner left there is no placement to compare, so the 0 in the first row is
            // not checked.
            if (bannerAfter)
            {
                Assert.Equal(placementAfter, game.Sdk.BannerPlacement);
            }
        }
    }

    [Fact]
    public void Closing_and_reopening_issues_hide_show_hide_show()
    {
        (TestGame game, SceneObject panel) = PanelWith(isShownBanner: true, followUp: 1);
        using (game)
        {
            panel.SetActive(true);
            game.Runtime.Calls.Clear();

            panel.SetActive(false);
            panel.SetActive(true);

            // Closing hides 2 and shows follow-up 1; reopening hides 1 and shows 2 again.
            Assert.Equal(new[] { "ads.hideBanner()", "ads.showBanner(1)", "ads.hideBanner()", "ads.showBanner(2)" }, game.Calls("ads"));
        }
    }

    [Fact]
    public void A_panel_that_goes_with_its_scene_hides_the_banner()
    {
        using var game = new TestGame();
        game.Load(SceneCatalogue.MainMenu, frames: 0);
        game.Tick();
        game.Find<MainMenuUIHandler>().ShowExitDialog(true);
        game.Runtime.Calls.Clear();

        // The exit dialogue is still open here. Its going with the scene must give the same pair
        // of calls as closing it by hand.
        game.Load(SceneCatalogue.MissionSelection, frames: 0);

        Assert.Equal(new[] { "ads.hideBanner()", "ads.showBanner(1)" }, game.Calls("ads"));
    }

    [Fact]
    public void The_start_up_scene_opens_without_the_banner_of_the_scene_before()
    {
        using var game = new TestGame();
        game.Load(SceneCatalogue.MainMenu, frames: 0);
        game.Tick();
        Assert.True(game.Sdk.BannerShown);

        game.Load(SceneCatalogue.StartUp, frames: 0);
        game.Tick();

        Assert.False(game.Sdk.BannerShown);
        Assert.Equal("ads.hideBanner()", game.Calls("ads").Last());
    }

    [Fact]
    public void The_marker_makes_no_calls()
    {
        using var game = new TestGame();
        var o = new SceneObject("Marker");
        o.AddComponent(new BannerHideShowCall { addID = 3 });
        game.Runtime.Instantiate(o);
        game.Tick(3);
        o.SetActive(false);
        game.Runtime.Destroy(o);
        game.Tick();
        Assert.Empty(game.Runtime.Calls.All);
    }
}
