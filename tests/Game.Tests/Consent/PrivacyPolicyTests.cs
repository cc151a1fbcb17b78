/*
 * Covers the main menu's privacy parts: the notice of the first start, the link, the policy panel
 * with its close button, and the way back to the consent question. PrivacyPolicyHandler switches
 * these parts, hides the banner while the panel is open and keeps the static isPanelActive flag,
 * which a timer lowers 2 s after closing. Tests tap buttons by label where the player's path
 * matters and call the handler directly where timing or single switches do. Passing one game's
 * preference store to the next game stands for a second start on the same device.
 */
using LimoStrike.Engine;
using LimoStrike.Game.Consent;
using LimoStrike.Game.FrontEnd;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Tests.Consent;

public sealed class PrivacyPolicyTests
{
    /// <summary>
    /// Without a store the game begins as on a fresh install; with one it continues from what an
    /// earlier run saved. The single tick after an empty load lets the menu decide about the
    /// notice, and so write its key, before the test looks.
    /// </summary>
    private static TestGame Menu(IPreferenceStore? prefs = null)
    {
        var game = new TestGame(prefs: prefs);
        game.Load(SceneCatalogue.MainMenu, frames: 0);
        game.Tick();
        return game;
    }

    private static SceneObject Notice(TestGame game) => game.Object("MainMenuCanvas/PrivacyNotice");

    [Fact]
    public void The_notice_shows_on_the_first_start_only()
    {
        IPreferenceStore prefs;
        using (TestGame first = Menu())
        {
            Assert.True(Notice(first).ActiveSelf);
            Assert.Equal(3, first.Prefs.GetInt(PrefKeys.PrivacyPolicy));
            // The store is held outside the using block so that it outlives the first game and can
            // be given to the second.
            prefs = first.Prefs;

            // Back to the menu in the same run: the key is there, the notice stays away.
            first.Load(SceneCatalogue.MainMenu, frames: 0);
            first.Tick();
            Assert.False(Notice(first).ActiveSelf);
        }
        using TestGame second = Menu(prefs);
        Assert.False(Notice(second).ActiveSelf);
    }

    [Fact]
    public void Any_stored_value_hides_the_notice_and_the_first_showing_is_saved_at_once()
    {
        var stored = new MemoryPreferenceStore();
        // 0 is also what GetInt returns for a missing key, so this value hides the notice only if
        // the code asks whether the key exists rather than what it holds.
        stored.SetInt(PrefKeys.PrivacyPolicy, 0);
        using (TestGame game = Menu(stored))
        {
            Assert.False(Notice(game).ActiveSelf);
            Assert.Equal(0, stored.GetInt(PrefKeys.PrivacyPolicy));
        }

        var counting = new SaveCountingStore();
        using TestGame fresh = Menu(counting);
        // One frame of the menu has already saved: a player who closes the game right away will
        // not see the notice again. A second save in that frame would fail the test as well.
        Assert.Equal(1, counting.Saves);
    }

    [Fact]
    public void The_notice_dismisses_and_leads_to_the_policy()
    {
        using TestGame game = Menu();
        Assert.True(InterfaceQuery.FindButton(game.Runtime, "READ POLICY")!.Tap());
        Assert.False(Notice(game).ActiveSelf);
        Assert.True(game.Object("MainMenuCanvas/PrivacyPanel").ActiveSelf);
    }

    [Fact]
    public void Button_link_panel_and_close_switch_the_banner_and_the_flag()
    {
        using TestGame game = Menu();
        // The menu makes ad calls of its own as it opens. Clearing them leaves the list checked
        // below with just the hide on opening the panel and the show on closing it.
        game.Runtime.Calls.Clear();

        Assert.True(InterfaceQuery.FindButton(game.Runtime, "PRIVACY")!.Tap());
        Assert.True(game.Object("MainMenuCanvas/PrivacyLink").ActiveSelf);

        Assert.True(InterfaceQuery.FindButton(game.Runtime, "Read our privacy policy >")!.Tap());
        Assert.False(game.Object("MainMenuCanvas/PrivacyLink").ActiveSelf);
        // The menu's privacy button goes away together with the link while the panel is up, and
        // closing brings back the button but not the link.
        Assert.False(game.Object("MainMenuCanvas/btn_Privacy").ActiveSelf);
        Assert.True(game.Object("MainMenuCanvas/PrivacyPanel").ActiveSelf);
        Assert.True(PrivacyPolicyHandler.isPanelActive);
        Assert.False(game.Sdk.BannerShown);
        Assert.Contains("Hiding Banner in Utils.", game.Log);
        Assert.Contains(PrivacyText.Body, game.Object("MainMenuCanvas/PrivacyPanel/Card/Body").GetComponent<Text>()!.Value);

        Assert.True(InterfaceQuery.FindButton(game.Runtime, "FULL POLICY ONLINE")!.Tap());
        Assert.Equal(new[] { $"url.open({FrontEndSettings.DefaultPrivacyPage})" }, game.Calls("url"));

        Assert.True(InterfaceQuery.FindButton(game.Runtime, "CLOSE")!.Tap());
        Assert.False(game.Object("MainMenuCanvas/PrivacyPanel").ActiveSelf);
        Assert.True(game.Object("MainMenuCanvas/btn_Privacy").ActiveSelf);
        Assert.True(game.Sdk.BannerShown);
        Assert.Equal(1, game.Sdk.BannerPlacement);
        Assert.Equal(new[] { "ads.hideBanner()", "ads.showBanner(1)" }, game.Calls("ads"));

        // The flag stays up 2 s of game time after closing.
        game.TickSeconds(1.9f);
        Assert.True(PrivacyPolicyHandler.isPanelActive);
        game.TickSeconds(0.2f);
        Assert.False(PrivacyPolicyHandler.isPanelActive);
    }

    [Fact]
    public void Reopening_within_two_seconds_lets_the_first_timer_clear_the_flag_while_the_panel_is_open()
    {
        using TestGame game = Menu();
        PrivacyPolicyHandler handler = game.Find<PrivacyPolicyHandler>();
        handler.PrivacyPolicyLinkHandler();
        handler.PrivacyPolicyCloseButtonHandler();
        game.TickSeconds(1f);

        handler.PrivacyPolicyLinkHandler();
        Assert.True(PrivacyPolicyHandler.isPanelActive);
        // The first close started its timer at 0 s, the panel reopened at 1 s, and this brings the
        // clock to 2.1 s. Reopening does not cancel that timer, so it lowers the flag under the
        // open panel. Code that reads the flag cannot take it as proof that the panel is closed.
        game.TickSeconds(1.1f);

        Assert.True(game.Object("MainMenuCanvas/PrivacyPanel").ActiveSelf);
        Assert.False(PrivacyPolicyHandler.isPanelActive);
    }

    [Fact]
    public void The_switches_set_each_part_directly()
    {
        using TestGame game = Menu();
        PrivacyPolicyHandler handler = game.Find<PrivacyPolicyHandler>();
        handler.EnablePrivacyLink(true);
        handler.EnablePrivacyButton(false);
        handler.EnablePrivacyPanel(true);
        Assert.Equal(
            (true, false, true),
            (handler._privacyPolicyLink!.ActiveSelf, handler._privacyPolicyButton!.ActiveSelf, handler._privacyPolicyPanel!.ActiveSelf));
        // Allows the one ad call the menu may make on loading; the three switches must add none.
        // Banner handling belongs to the link and close handlers, not to EnablePrivacyPanel.
        Assert.Empty(game.Calls("ads").Skip(1));
    }

    [Fact]
    public void Ad_choices_calls_the_question_back_so_consent_can_be_withdrawn()
    {
        // Begins at the start-up scene instead of using Menu, because the consent dialog is made
        // there and carried into the menu. A game opened straight at the menu has none, as the
        // next test shows.
        using var game = new TestGame();
        game.Load(SceneCatalogue.StartUp, frames: 0);
        game.Tick();
        game.Find<ConsentScript>().Yes();
        game.TickSeconds(6.1f);
        Assert.Equal(SceneCatalogue.MainMenu, game.Runtime.Scenes.CurrentName);

        game.Find<PrivacyPolicyHandler>().PrivacyPolicyLinkHandler();
        Assert.True(InterfaceQuery.FindButton(game.Runtime, "AD CHOICES")!.Tap());
        Assert.True(game.Object("ConsentDialog/dialog").ActiveSelf);
        Assert.True(InterfaceQuery.FindButton(game.Runtime, "NO, THANKS")!.Tap());

        // Yes had stored consent as 1. The answer given from the menu overwrites it with 0, while
        // the question stays marked as dealt with.
        Assert.Equal((1, 0), (game.Prefs.GetInt(PrefKeys.ShowConsent), game.Prefs.GetInt(PrefKeys.SetConsent)));
    }

    [Fact]
    public void Ad_choices_without_the_dialog_only_notes_it()
    {
        using TestGame game = Menu();
        game.Find<PrivacyPolicyHandler>().PrivacyPolicyLinkHandler();
        Assert.True(InterfaceQuery.FindButton(game.Runtime, "AD CHOICES")!.Tap());
        Assert.Contains("Ad choices: no consent dialog in this run", game.Log);
    }

    /// <summary>
    /// Keeps values in a memory store and counts saves instead of passing them on. It starts empty,
    /// so a game given it behaves as on a first start.
    /// </summary>
    private sealed class SaveCountingStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore _inner = new();

        public int Saves { get; private set; }

        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value) => _inner.SetInt(key, value);

        public bool HasKey(string key) => _inner.HasKey(key);

        public void Save() => Saves++;

        public IReadOnlyList<KeyValuePair<string, int>> All() => _inner.All();
    }
}
