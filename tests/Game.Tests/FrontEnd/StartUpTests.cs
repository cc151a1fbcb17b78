/*
 * Checks the start-up scene by loading it into a TestGame with no frames run and then ticking it
 * by hand, so game time moves only as far as a test asks. The tests cover what the first tick
 * does, the six-second hand-over to the main menu, and the title art. Each test builds its own
 * game, and stored preferences must be filled in before that game loads the scene.
 */
using LimoStrike.Engine;
using LimoStrike.Game.FrontEnd;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Tests.FrontEnd;

public sealed class StartUpTests
{
    [Fact]
    public void Start_up_runs_time_registers_the_test_device_and_hands_over_after_six_seconds()
    {
        using var game = new TestGame(settings: new Dictionary<string, string> { [FrontEndSettings.TestDevice] = "0123456789ABCDEF0123456789ABCDEF" });
        // Stopped before the scene loads, so the scale of 1 asserted below can only come from the
        // start-up screen's first tick.
        game.Runtime.Time.Scale = 0f;
        game.Load(SceneCatalogue.StartUp, frames: 0);
        game.Tick();

        Assert.Equal(1f, game.Runtime.Time.Scale);
        Assert.Equal(new[] { "0123456789ABCDEF0123456789ABCDEF" }, game.Sdk.TestDevices);
        // A fresh install: the question is open, so the SDK is left for the consent dialog to start with the answer.
        Assert.Equal(new[] { "ads.registerTestDevice(0123456789ABCDEF0123456789ABCDEF)", "ads.hideBanner()" }, game.Calls("ads"));

        // 6 s of game time at 60 frames a second: still here a frame before, gone right after.
        game.TickSeconds(6f - 2 * TestGame.Frame);
        // The first tick plus 358 frames make 359 of the 360 that six seconds take; the two ticks
        // below carry it to 361.
        Assert.Equal(SceneCatalogue.StartUp, game.Runtime.Scenes.CurrentName);
        game.Tick(2);
        Assert.Equal(SceneCatalogue.MainMenu, game.Runtime.Scenes.CurrentName);
        Assert.Equal(1, game.Runtime.Scenes.CurrentBuildIndex);
    }

    /// <summary>
    /// Only the row with both preferences at 1 expects true, so reading just one of them would fail
    /// a row.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 1, true)]
    [InlineData(1, 0, false)]
    [InlineData(0, 1, false)]
    public void The_start_up_screen_passes_the_stored_answer_not_a_fixed_yes(int showConsent, int setConsent, bool expected)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.ShowConsent, showConsent);
        prefs.SetInt(PrefKeys.SetConsent, setConsent);
        // Skips the dialog's own start-up call, so the SDK hears the start-up screen first.
        prefs.SetInt(PrefKeys.ComingFromOtherScene, 1);
        using var game = new TestGame(prefs: prefs);
        game.Load(SceneCatalogue.StartUp, frames: 0);
        game.Tick();

        // The whole filtered list is compared, so a second initialise call fails too. The bool is
        // formatted as True or False.
        Assert.Equal(new[] { $"ads.initialise({expected})" }, game.Calls("ads").Where(c => c.StartsWith("ads.initialise")));
        Assert.Equal(expected, game.Sdk.PersonalisedAds);
    }

    [Fact]
    public void Hand_over_does_not_wait_for_the_sdk_and_stands_still_while_time_is_stopped()
    {
        using var game = new TestGame();
        game.Load(SceneCatalogue.StartUp, frames: 0);
        game.Tick();
        // Time is stopped after the first tick because that tick sets the scale back to 1. Ten
        // seconds of frames would pass the six-second mark if unscaled time counted.
        game.Runtime.Time.Scale = 0f;
        game.TickSeconds(10f);
        Assert.Equal(SceneCatalogue.StartUp, game.Runtime.Scenes.CurrentName);
        game.Runtime.Time.Scale = 1f;
        game.TickSeconds(6.1f);
        Assert.Equal(SceneCatalogue.MainMenu, game.Runtime.Scenes.CurrentName);
    }

    [Fact]
    public void Start_up_screen_shows_the_title_art_and_fills_its_bar()
    {
        using var game = new TestGame();
        game.Load(SceneCatalogue.StartUp, frames: 0);
        game.TickSeconds(3f);

        Image art = game.Object("SplashCanvas").GetComponent<Image>()!;
        Assert.Same(TitleArt.Sprite, art.Sprite);
        Assert.Equal("LIMO STRIKE", game.Object("SplashCanvas/Title").GetComponent<Text>()!.Value);
        // Three of six seconds is half a bar; the margin of 0.05 equals 0.3 s.
        Assert.InRange(game.Object("SplashCanvas/Bar").GetComponent<Image>()!.FillAmount, 0.45f, 0.55f);
    }

    [Fact]
    public void Title_art_is_painted_the_same_on_every_run_and_is_not_blank()
    {
        Texture2D a = TitleArt.Paint();
        Texture2D b = TitleArt.Paint();
        Assert.Equal(a.Rgba, b.Rgba);
        Assert.Equal((TitleArt.Width, TitleArt.Height), (a.Width, a.Height));
        // A picture, not a fill: many distinct colours, fully opaque.
        var colours = new HashSet<int>();
        // The step of 388 bytes is 97 whole four-byte pixels, so i stays on a red byte and i + 3
        // on its alpha.
        for (int i = 0; i < a.Rgba.Length; i += 4 * 97)
        {
            // Packs a pixel into one int for the set: 16, 32, 48 becomes 0x102030.
            colours.Add(a.Rgba[i] << 16 | a.Rgba[i + 1] << 8 | a.Rgba[i + 2]);
            Assert.Equal(255, a.Rgba[i + 3]);
        }
        Assert.True(colours.Count > 500, $"only {colours.Count} colours");
    }
}
