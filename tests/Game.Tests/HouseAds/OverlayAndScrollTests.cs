/*
 * Counts frames until the first-load cover lifts, and checks how far two scrollbars move per step
 * and when they wrap to 0. The overlay tests load a main menu built by Game with LoadNow, set the
 * two feed flags by hand and advance with Tick until a panel changes state.
 * JSON_Interstitials.initializedInterstitials and LoadingFirstScene.isFirstLoading are static, so
 * they are not tied to one scene's objects, and the results depend on their values when a scene
 * opens. The scroll tests use loose objects without the overlay, one stepped by calling scroll
 * directly and the other by Tick.
 */
using LimoStrike.Engine;
using LimoStrike.Game.FrontEnd;
using LimoStrike.Game.HouseAds;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Tests.HouseAds;

/// <summary>The first-load overlay and the two auto-scrolls, on a small scene that holds only them.</summary>
public sealed class OverlayAndScrollTests
{
    /// <summary>The overlay over a scene whose local ads list is never started, so the test decides when the feeds are ready.</summary>
    private static TestGame Game(float savedFill = 0f) => new(scenes: new Dictionary<string, Action<SceneContent>>
    {
        [SceneCatalogue.MainMenu] = scene =>
        {
            var list = new SceneObject("JSON_D");
            list.AddComponent<JSON_D>();
            scene.Add(list);
            var canvas = new SceneObject("FirstLoad");
            canvas.AddComponent<Canvas>();
            LoadingFirstScene overlay = canvas.AddComponent<LoadingFirstScene>();
            overlay.loadingPanel = canvas.CreateChild("loadingPanel");
            // The bar is a component of the panel, so it vanishes with the panel, yet its
            // FillAmount can still be read after the cover has lifted.
            overlay.loadingbar = overlay.loadingPanel.AddComponent(new Image { Fill = ImageFill.Horizontal, FillAmount = savedFill });
            overlay.AdIconPanel = canvas.CreateChild("AdIconPanel", active: false);
            scene.Add(canvas);
        },
    });

    /// <summary>
    /// Looked up again on each call, because a second load of the main menu builds a new overlay
    /// and a kept reference would still point at the old one.
    /// </summary>
    private static LoadingFirstScene Overlay(TestGame game) => game.Runtime.Scenes.FindComponent<LoadingFirstScene>(includeInactive: true)!;

    /// <summary>Frames until the cover is gone, with the feeds ready from <paramref name="readyAt"/> on (never when null).</summary>
    private static int FramesUntilDone(TestGame game, int? readyAt)
    {
        LoadingFirstScene overlay = Overlay(game);
        for (int frame = 1; frame <= 3000; frame++)
        {
            // A null readyAt equals no frame number, so the flags stay unset. They are set before
            // the tick, so frame readyAt itself takes the fast step: 1000 steps of 1/2000 give
            // 0.5, then 25 steps of 1/50 give the rest, ending on frame 1025.
            if (frame == readyAt)
            {
                overlay.json_d!.initialized = true;
                JSON_Interstitials.initializedInterstitials = true;
            }
            game.Tick();
            if (!overlay.loadingPanel!.ActiveSelf)
            {
                Assert.True(overlay.AdIconPanel!.ActiveSelf);
                Assert.Equal(1f, overlay.loadingbar!.FillAmount);
                return frame;
            }
        }
        // Matches no expected count, so a cover that stays down for 3000 frames fails the
        // assertion instead of looping forever.
        return -1;
    }

    // Frame 1 starts the overlay and steps it once: with both feeds ready it is done on frame 50, with neither on 2000.
    [Theory]
    [InlineData(1, 50)]
    [InlineData(null, 2000)]
    [InlineData(1001, 1025)] // half full at the slow step, then 25 fast steps
    public void The_cover_lifts_after_50_frames_with_both_feeds_ready_and_2000_with_neither(int? readyAt, int expected)
    {
        using TestGame game = Game();
        game.Runtime.Scenes.LoadNow(SceneCatalogue.MainMenu);
        Assert.NotNull(Overlay(game).json_d);
        Assert.True(Overlay(game).loadingPanel!.ActiveSelf);

        Assert.Equal(expected, FramesUntilDone(game, readyAt));
    }

    [Fact]
    public void One_feed_ready_is_not_enough_for_the_fast_step()
    {
        using TestGame game = Game();
        game.Runtime.Scenes.LoadNow(SceneCatalogue.MainMenu);
        JSON_Interstitials.initializedInterstitials = true;
        game.Tick(100);
        // 100 slow steps of 0.0005 make 0.05, while 100 fast steps would have filled the bar twice
        // over.
        Assert.Equal(100 * LoadingFirstScene.SlowStep, Overlay(game).loadingbar!.FillAmount, 4);
    }

    [Fact]
    public void A_bar_saved_part_full_starts_empty_and_a_later_visit_lifts_the_cover_at_once()
    {
        using TestGame game = Game(savedFill: 0.4f);
        game.Runtime.Scenes.LoadNow(SceneCatalogue.MainMenu);
        Assert.True(LoadingFirstScene.isFirstLoading);
        game.Tick();
        // One slow step gives 0.0005; had the saved 0.4 been kept, the bar would read 0.4005.
        Assert.Equal(LoadingFirstScene.SlowStep, Overlay(game).loadingbar!.FillAmount, 6);

        game.Runtime.Scenes.LoadNow(SceneCatalogue.MissionSelection);
        game.Tick();
        game.Runtime.Scenes.LoadNow(SceneCatalogue.MainMenu);
        LoadingFirstScene again = Overlay(game);
        Assert.False(again.loadingPanel!.ActiveSelf);
        Assert.False(again.AdIconPanel!.ActiveSelf);
        // Behind the lifted cover the bar still fills before the icons show.
        Assert.Equal(2000, FramesUntilDoneBehindCover(game, again));
    }

    /// <summary>
    /// Watches the icon panel instead of the cover, because on a later visit the cover is already
    /// inactive before the first tick. The bar is saved at 0.4 here too, so a count of 2000 rather
    /// than 1200 shows it was emptied again.
    /// </summary>
    private static int FramesUntilDoneBehindCover(TestGame game, LoadingFirstScene overlay)
    {
        for (int frame = 1; frame <= 3000; frame++)
        {
            game.Tick();
            if (overlay.AdIconPanel!.ActiveSelf)
            {
                return frame;
            }
        }
        return -1;
    }

    [Theory]
    [InlineData(0.9896f, 0.9901f)]
    [InlineData(0.5f, 0.5005f)]
    public void The_interstitial_strip_steps_a_twentieth_of_a_percent_a_frame_and_starts_over_past_99(float from, float next)
    {
        using var game = new TestGame();
        var o = new SceneObject("loader");
        Scrollbar bar = o.AddComponent(new Scrollbar { Value = from });
        JSON_Interstitials loader = o.AddComponent(new JSON_Interstitials { horizontalScrollbar2 = bar });
        JSON_Interstitials.initializedInterstitials = true;

        // The limit is tested before the step: 0.9896 is still below 0.99, so it moves to 0.9901,
        // and the next call finds that value past the limit and returns to 0.
        loader.scroll();
        Assert.Equal(next, bar.Value, 5);
        bar.Value = 0.9901f;
        loader.scroll();
        Assert.Equal(0f, bar.Value);

        JSON_Interstitials.initializedInterstitials = false;
        bar.Value = 0.3f;
        // With the feed flag off, a call leaves the bar where it is.
        loader.scroll();
        Assert.Equal(0.3f, bar.Value);
    }

    [Fact]
    public void The_icon_strip_steps_a_tenth_of_a_percent_a_frame_and_starts_over_past_99()
    {
        using var game = new TestGame();
        SceneObject root = game.Runtime.Instantiate(new SceneObject("strip"));
        JSON_D list = root.AddComponent<JSON_D>();
        Scrollbar bar = root.AddComponent(new Scrollbar { Value = 0.989f });
        imageScroller scroller = root.AddComponent(new imageScroller { horizontalScrollbar = bar, content = root.CreateChild("content") });
        game.Tick();
        Assert.Same(list, scroller.jsonIconScript);
        Assert.Same(scroller.content, list.parent);
        Assert.False(list.initialized);

        // Not built yet: the strip stands still.
        game.Tick();
        Assert.Equal(0.989f, bar.Value);

        list.initialized = true;
        game.Tick();
        // 0.989 plus one step of 0.001 reaches the limit, so the following frame wraps to 0.
        Assert.Equal(0.990f, bar.Value, 5);
        game.Tick();
        Assert.Equal(0f, bar.Value);
    }
}
