/*
 * Drives the main menu as a player would and checks what it shows and what it asks of the outside.
 * Most tests take a game from Menu, which stands one frame after the scene has loaded, then tap
 * buttons by caption, hold keys or call the menu handler. Results are read from scene objects,
 * from the ad kit's banner state and from the recorded ad and link calls, whose order matters in
 * several tests. The last two tests cover the notice about stored progress that could not be read.
 */
using LimoStrike.Engine;
using LimoStrike.Game.FrontEnd;
using LimoStrike.Game.HouseAds;
using LimoStrike.Game.Platform;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Tests.FrontEnd;

/// <summary>
/// Each test makes and disposes its own game, so banner calls, time scale and open dialogues do not
/// leak from one test into the next.
/// </summary>
public sealed class MainMenuTests
{
    // The menu's own exit dialogue: with no exit feed the house exit panel never takes its place (it has its own tests).
    private static readonly Dictionary<string, string> NoExitFeed = new() { [HouseAdSettings.ExitFeed] = "" };

    /// <summary>
    /// Loads the menu without running frames and then runs exactly one, so tests begin at a known
    /// frame. The caller owns the game and must dispose it.
    /// </summary>
    private static TestGame Menu()
    {
        var game = new TestGame(settings: NoExitFeed);
        game.Load(SceneCatalogue.MainMenu, frames: 0);
        game.Tick();
        return game;
    }

    private static SceneObject ExitDialog(TestGame game) => game.Object("MainMenuCanvas/ExitDialog");

    [Fact]
    public void The_menu_opens_with_the_banner_of_placement_one()
    {
        using TestGame game = Menu();
        // Index 0 makes this the first ad call of the run, so no other banner may be requested
        // before it.
        Assert.Equal("ads.showBanner(1)", game.Calls("ads")[0]);
        Assert.True(game.Sdk.BannerShown);
        Assert.Equal(1, game.Sdk.BannerPlacement);
    }

    [Fact]
    public void Held_back_key_opens_the_exit_dialogue_once_and_again_after_it_was_hidden()
    {
        using TestGame game = Menu();
        // Forgets the banner call made as the menu opened, so the lists below hold only what the
        // dialogue causes.
        game.Runtime.Calls.Clear();

        game.Runtime.Input.SetKey(Key.Escape, true);
        game.Tick(10);
        Assert.True(ExitDialog(game).ActiveSelf);
        // The dialogue's banner controller fires on each opening; one opening over ten held frames.
        Assert.Equal(new[] { "ads.hideBanner()", "ads.showBanner(2)" }, game.Calls("ads"));

        // Escape is still held down here. Hiding the dialogue lets the next frame open it again,
        // so the menu reacts to the key being down and not only to the moment it is pressed.
        game.Find<MainMenuUIHandler>().ShowExitDialog(false);
        Assert.False(ExitDialog(game).ActiveSelf);
        game.Tick();
        Assert.True(ExitDialog(game).ActiveSelf);
        // The calls add up since the clear: two for the first opening, two for hiding, which
        // brings placement 1 back, and two for the second opening.
        Assert.Equal(
            new[] { "ads.hideBanner()", "ads.showBanner(2)", "ads.hideBanner()", "ads.showBanner(1)", "ads.hideBanner()", "ads.showBanner(2)" },
            game.Calls("ads"));
    }

    [Fact]
    public void The_exit_dialogues_buttons_quit_or_carry_on()
    {
        using TestGame game = Menu();
        Assert.True(InterfaceQuery.FindButton(game.Runtime, "EXIT")!.Tap());
        Assert.True(ExitDialog(game).ActiveSelf);
        Assert.True(InterfaceQuery.FindButton(game.Runtime, "NO, PLAY ON")!.Tap());
        Assert.False(ExitDialog(game).ActiveSelf);
        // Declining to quit closes the dialogue and also returns the banner to the menu's own
        // placement.
        Assert.Equal(1, game.Sdk.BannerPlacement);
        Assert.False(game.Runtime.QuitRequested);

        game.Find<MainMenuUIHandler>().ShowExitDialog(true);
        Assert.True(InterfaceQuery.FindButton(game.Runtime, "YES, QUIT")!.Tap());
        Assert.True(game.Runtime.QuitRequested);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void Play_shows_loading_sets_time_running_and_loads_the_mission_screen(float scaleBefore)
    {
        using TestGame game = Menu();
        // A scale of 0 stands for time stopped and 0.25 for slowed time. Play must set it to 1
        // from either, not merely leave a running clock alone.
        game.Runtime.Time.Scale = scaleBefore;

        Assert.True(InterfaceQuery.FindButton(game.Runtime, "PLAY")!.Tap());
        Assert.True(game.Object("MainMenuCanvas/Loading").ActiveSelf);
        Assert.Equal(1f, game.Runtime.Time.Scale);
        // The tap itself only shows the loading panel and sets the time scale; the mission screen
        // is the current scene after the next frame.
        game.Tick();
        Assert.Equal(SceneCatalogue.MissionSelection, game.Runtime.Scenes.CurrentName);
    }

    [Fact]
    public void The_open_privacy_panel_covers_the_native_ad_and_the_makers_games()
    {
        using TestGame game = Menu();
        game.TickSeconds(2f);
        game.TapButton("PRIVACY");
        game.TapButton("Read our privacy policy >");
        game.Tick();

        // Widgets come in the order they are drawn, so a higher index lies on top. A card at 40
        // covers a button at 25.
        List<Widget> drawn = InterfaceQuery.WidgetsInDrawOrder(game.Runtime);
        int card = drawn.FindIndex(w => w.SceneObject.Path == "MainMenuCanvas/PrivacyPanel/Card");
        Assert.True(card >= 0, "the privacy panel is not shown");
        foreach (string name in new[] { "btn_CallToAction", "btn_CrossPromo" })
        {
            int under = drawn.FindIndex(w => w.SceneObject.Name == name);
            // FindIndex gives -1 for a missing button, which would pass the next check without
            // proving anything, so its presence is checked first.
            Assert.True(under >= 0, $"{name} is not shown on the menu");
            Assert.True(under < card, $"{name} is drawn over the privacy panel");
            // Hit-tests the middle of the covered button. The expression is non-null only when the
            // tap would land on that very button; a hit on the panel or on nothing counts as
            // covered.
            Assert.Null(InterfaceQuery.HitTest(game.Runtime, drawn[under].Rect.Center) is Button b && b.SceneObject.Name == name ? b : null);
        }
    }

    [Fact]
    public void Privacy_more_games_and_feedback_reach_the_outside()
    {
        // The privacy page is set to a known address so the opened link can be compared exactly.
        using var game = new TestGame(settings: new Dictionary<string, string> { [FrontEndSettings.PrivacyPage] = "https://zorbel.example/p", [HouseAdSettings.ExitFeed] = "" });
        game.Load(SceneCatalogue.MainMenu, frames: 0);
        game.Tick();
        MainMenuUIHandler menu = game.Find<MainMenuUIHandler>();

        // The three calls are checked by position below, so their order here must match the
        // indexes.
        menu.ShowPrivacyPolicy();
        menu.ShowMoreApps();
        menu.FeedBack();

        // Without its feed built, more games means the store's developer page.
        List<string> urls = game.Calls("url");
        Assert.Equal("url.open(https://zorbel.example/p)", urls[0]);
        Assert.Equal("url.open(" + HouseAdSettings.DefaultDeveloperPage + ")", urls[1]);
        // Only the start of the mail link is compared, up to where the subject begins.
        Assert.StartsWith("url.open(mailto:" + AdMediationSdk.DefaultSupportEmail + "?subject=", urls[2]);
        Assert.Equal(3, urls.Count);
    }

    [Fact]
    public void Main_menu_says_once_a_run_that_the_stored_progress_was_kept_aside()
    {
        string data = Directory.CreateTempSubdirectory("odd-prefs").FullName;
        // Plain text is put where the database belongs before the store opens, so opening finds a
        // file it cannot read and keeps it aside.
        File.WriteAllText(Path.Combine(data, "prefs.db"), "not a database");
        var log = new EngineLog();
        // The store and the game share one log and one data folder. The game is declared last and
        // so is disposed first, while its store is still open.
        using (SqlitePreferenceStore prefs = SqlitePreferenceStore.Open(data, log))
        using (var game = new TestGame(prefs: prefs, dataDirectory: data, log: log))
        {
            // Exactly one kept copy may exist. Its name is not known beforehand, so it is read
            // from the folder and used in the expected message.
            string kept = Path.GetFileName(Assert.Single(Directory.GetFiles(data, "prefs.db.2*")));

            game.Load(SceneCatalogue.MainMenu);

            Assert.True(game.Shown("MainMenuCanvas/ProgressNotice"));
            Assert.Equal($"Saved progress could not be read; it was kept as {kept}", game.Object("MainMenuCanvas/ProgressNotice/Text").GetComponent<Text>()!.Value);
            game.TapButton("btn_ProgressOk");
            Assert.False(game.Shown("MainMenuCanvas/ProgressNotice"));
            // Leaves for another scene and comes back within the same run, to show that the
            // dismissed notice does not return with a freshly loaded menu.
            game.Load(SceneCatalogue.MissionSelection);
            game.Load(SceneCatalogue.MainMenu);
            Assert.False(game.Shown("MainMenuCanvas/ProgressNotice"));
        }
        // The folder goes only after the block above has disposed the game and the store that use
        // it.
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void Main_menu_says_nothing_about_a_store_in_order()
    {
        using TestGame game = Menu();
        Assert.False(game.Shown("MainMenuCanvas/ProgressNotice"));
        // Null stands for no message, which is the result for a store in normal order.
        Assert.Null(ProgressNotice.TextFor(PreferenceStoreStatus.Normal));
        // When both troubles apply, the kept file comes on the first line and the reason for not
        // saving on the second, although the status takes them the other way round.
        Assert.Equal("Saved progress could not be read; it was kept as prefs.db.x\nProgress will not be saved this time: the disk is full.",
            ProgressNotice.TextFor(new PreferenceStoreStatus("the disk is full", "prefs.db.x")));
    }
}
