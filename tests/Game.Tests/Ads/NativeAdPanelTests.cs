/*
 * Builds one ad panel in a small test scene, moves game time forward in chosen steps and checks
 * what the panel logs, which "native" calls it makes and what its texts and pictures hold. Panel()
 * prepares the scene with the settings of the test, and NativeLog() narrows the game log to the
 * ad's own lines. The tests follow the ad through a full load, the choice of placement,
 * destruction before loading and a failed load. Loading is timed by settings in seconds, so the
 * size and order of the ticks decide which stage each check sees.
 */
using LimoStrike.Engine;
using LimoStrike.Game.Ads;
using LimoStrike.Game.Platform;
using LimoStrike.Game.UI;

namespace LimoStrike.Game.Tests.Ads;

/// <summary>The native-ad panel against the test network, stepped frame by frame.</summary>
public sealed class NativeAdPanelTests
{
    /// <summary>
    /// The caller's dictionary is changed in place: the lockstep key is set to "true" over any
    /// value already there, and the other settings stay as given. The scene is loaded with frames:
    /// 0, so a test first sees the panel before it has asked for any frame itself.
    /// </summary>
    private static TestGame Panel(NativeAdIDs place, Dictionary<string, string>? settings = null)
    {
        settings ??= new Dictionary<string, string>();
        settings[WebRequest.LockstepSetting] = "true";
        var game = new TestGame(settings: settings, scenes: new Dictionary<string, Action<SceneContent>>
        {
            ["test"] = scene =>
            {
                SceneObject canvas = UiKit.Canvas("Canvas");
                NativeAdPanel.Build(scene.Runtime, canvas, "NativeAdPanel", Rect.Center(0, 0, 300, 250), place);
                scene.Add(canvas);
            },
        });
        game.Load("test", frames: 0);
        return game;
    }

    /// <summary>
    /// Keeps the log's order, so tests can compare whole sequences, skip the lines already checked
    /// or look at the last one.
    /// </summary>
    private static List<string> NativeLog(TestGame game) => game.Log.Where(l => l.StartsWith("Native ad", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Panel_fills_its_texts_after_the_loaded_notification_and_each_picture_on_the_pass_after_it_arrives()
    {
        using TestGame game = Panel(NativeAdIDs.MainMenu, new Dictionary<string, string>
        {
            [NativeAdNetwork.LoadSecondsSetting] = "0.5",
            [NativeAdNetwork.CoverDelaySetting] = "0.2",
            [NativeAdNetwork.IconDelaySetting] = "1.0",
        });
        NativeAdTest panel = game.Find<NativeAdTest>();

        // No tick has been asked for yet, so these lines and the calls below come from loading the
        // scene alone.
        Assert.Equal(new[] { "Native ad ready to load", "Native ad loading", "Native ad placement: LS_NATIVE_MAINMENU" }, NativeLog(game));
        // The order is part of the check: the panel is registered and the four handlers are set
        // before loadAd, so no notification can come before its handler.
        Assert.Equal(new[]
        {
            "native.create(LS_NATIVE_MAINMENU)",
            "native.registerGameObjectForImpression(LS_NATIVE_MAINMENU, Canvas/NativeAdPanel, 1)",
            "native.setHandler(LS_NATIVE_MAINMENU, loaded)",
            "native.setHandler(LS_NATIVE_MAINMENU, failed)",
            "native.setHandler(LS_NATIVE_MAINMENU, impression)",
            "native.setHandler(LS_NATIVE_MAINMENU, clicked)",
            "native.loadAd(LS_NATIVE_MAINMENU)",
        }, game.Calls("native"));

        // Until loaded, the scene's texts stay.
        game.TickSeconds(0.45f);
        // 0.45 s have passed of the 0.5 s set for loading.
        Assert.Equal("Advertisement", panel.title!.Value);
        Assert.Equal("LEARN MORE", panel.callToAction!.Value);
        Assert.DoesNotContain("Native ad loaded", NativeLog(game));

        // Brings the total to about 0.55 s, just past the load time.
        game.TickSeconds(0.1f);
        Assert.Equal(NativeAdNetwork.TestTitle, panel.title.Value);
        Assert.Equal(NativeAdNetwork.TestSocialContext, panel.socialContext!.Value);
        Assert.Equal(NativeAdNetwork.TestCallToAction, panel.callToAction.Value);
        // Skip(3) drops the three start-up lines compared above. "Images loaded" is logged here
        // although no cover is on the panel yet, as the next check shows, so that line cannot be
        // used to tell when a picture appears.
        Assert.Equal(new[] { "Native ad loaded", "Native ad images loading", "Native ad images loaded", "Native ad logged an impression" }, NativeLog(game).Skip(3));
        Assert.Null(panel.coverImage!.Sprite);

        // The cover comes 0.2 s after loading, the icon 1 s after: the cover shows first.
        game.TickSeconds(0.4f);
        // About 0.95 s in: the cover was due at 0.5 + 0.2 = 0.7 s, the icon is due at 0.5 + 1.0 =
        // 1.5 s.
        Assert.NotNull(panel.coverImage.Sprite);
        Assert.Null(panel.iconImage!.Sprite);
        // Brings the total to about 1.75 s, past the 1.5 s at which the icon is due.
        game.TickSeconds(0.8f);
        Assert.Equal(NativeTestAdArt.IconSize, panel.iconImage.Sprite!.Texture.Width);
        Assert.Equal(NativeTestAdArt.CoverWidth, panel.coverImage.Sprite!.Texture.Width);
        Assert.NotNull(panel.adChoices!.badge!.Sprite);
        // Set again on every pass, not only the first.
        panel.coverImage.Sprite = null;
        game.Tick();
        Assert.NotNull(panel.coverImage.Sprite);
        // Many passes have run by now, yet the impression may be notified just once.
        Assert.Single(game.Calls("native"), c => c.Contains("impression)", StringComparison.Ordinal) && c.StartsWith("native.notify", StringComparison.Ordinal));

        // The call to action is the ad's one clickable element.
        game.TapButton("btn_CallToAction");
        Assert.Contains("Native ad clicked", NativeLog(game));
        Assert.Equal(new[] { "url.open(" + NativeAdNetwork.DefaultClickUrl + ")" }, game.Calls("url"));
    }

    /// <summary>
    /// All three settings are given in each case, each with its own value, so a panel that read the
    /// wrong key would create an ad with a visibly wrong identifier.
    /// </summary>
    [Theory]
    [InlineData(NativeAdIDs.MainMenu, "first-id")]
    [InlineData(NativeAdIDs.LevelComplete, "second-id")]
    [InlineData(NativeAdIDs.LevelFail, "third-id")]
    public void Panel_loads_the_identifier_of_its_placement(NativeAdIDs place, string expected)
    {
        using TestGame game = Panel(place, new Dictionary<string, string>
        {
            [NativeAdPanel.PlacementSetting(NativeAdIDs.MainMenu)] = "first-id",
            [NativeAdPanel.PlacementSetting(NativeAdIDs.LevelComplete)] = "second-id",
            [NativeAdPanel.PlacementSetting(NativeAdIDs.LevelFail)] = "third-id",
        });

        Assert.Equal("native.create(" + expected + ")", game.Calls("native")[0]);
        Assert.Contains("Native ad placement: " + expected, game.Log);
    }

    [Fact]
    public void Destroying_the_panel_before_it_loads_still_disposes_the_ad()
    {
        using TestGame game = Panel(NativeAdIDs.LevelComplete);
        // Two frames start the panel but leave the ad unloaded; the last check of this test
        // confirms it.
        game.Tick(2);

        game.Runtime.Destroy(game.Object("Canvas/NativeAdPanel"));
        // Time runs on after the destruction, so a notification from the load under way would have
        // a chance to show up in the calls.
        game.TickSeconds(1f);

        List<string> calls = game.Calls("native");
        // Only the last two calls matter: the ad is asked whether it is valid, answers True, and
        // is then disposed, with nothing called on it afterwards.
        Assert.Equal(new[] { "native.isValid(LS_NATIVE_LEVELCOMPLETE, True)", "native.dispose(LS_NATIVE_LEVELCOMPLETE)" }, calls.Skip(calls.Count - 2));
        Assert.DoesNotContain(calls, c => c.StartsWith("native.notify", StringComparison.Ordinal));
        Assert.Equal("Native ad panel destroyed", NativeLog(game)[^1]);
        Assert.DoesNotContain("Native ad loaded", NativeLog(game));
    }

    [Fact]
    public void A_network_that_fails_leaves_the_scene_content_and_logs_the_error()
    {
        using TestGame game = Panel(NativeAdIDs.LevelFail, new Dictionary<string, string> { [NativeAdNetwork.FailToLoadSetting] = "true" });
        NativeAdTest panel = game.Find<NativeAdTest>();

        game.TickSeconds(2f);

        Assert.Contains("Native ad failed to load with error: " + NativeAdNetwork.NoFillError, game.Log);
        Assert.Equal("Advertisement", panel.title!.Value);
        Assert.Null(panel.coverImage!.Sprite);
        // No downloads begun, no impression counted.
        Assert.DoesNotContain(game.Calls("native"), c => c.StartsWith("native.load", StringComparison.Ordinal) && c.Contains("Image(", StringComparison.Ordinal));
        // Notify calls that mention "failed" are expected here and let through; any other would
        // mean the panel was told of a load or an impression.
        Assert.DoesNotContain(game.Calls("native"), c => c.StartsWith("native.notify", StringComparison.Ordinal) && !c.Contains("failed", StringComparison.Ordinal));
        // No retry.
        Assert.Single(game.Calls("native"), c => c.StartsWith("native.loadAd", StringComparison.Ordinal));
    }
}
