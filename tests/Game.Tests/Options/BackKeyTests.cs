/*
 * Puts a fresh game on one named screen, taps Escape once and checks that a single thing changed.
 * The screen's name drives it all: the test hands it to Arrange, which brings the game to that
 * screen and returns the check to run after the press. The test then ticks three frames, runs that
 * check and confirms the game was not asked to quit. Helpers at the end open the main menu or a
 * level and tell whether an exit panel is up.
 */
using LimoStrike.Engine;
using LimoStrike.Game.Consent;
using LimoStrike.Game.FrontEnd;
using LimoStrike.Game.HouseAds;
using LimoStrike.Game.Level;
using LimoStrike.Game.Options;
using LimoStrike.Game.Platform;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Tests.Options;

/// <summary>
/// One press of the back key does one thing on every screen: the topmost thing that can be closed closes,
/// and nothing beneath it takes the same press (an advertisement closed does not also open the quit panel).
/// </summary>
public sealed class BackKeyTests
{
    /// <summary>
    /// Each string is both the case's name and the key into Arrange's switch, so a name added here
    /// without a case there fails with an ArgumentException. Two of the names are also spelled out
    /// in the test's withAds line and must be changed there too.
    /// </summary>
    public static TheoryData<string> Screens() => new()
    {
        "main menu",
        "main menu's exit dialogue",
        "main menu's house interstitial",
        "main menu's test interstitial",
        "more games panel",
        "privacy panel",
        "settings over the main menu",
        "mission screen",
        "level screen",
        "garage",
        "level in play",
        "level paused",
        "level paused under its interstitial",
        "settings over the pause",
        "sky run in flight",
        "sky run paused",
        "consent question",
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void One_press_of_the_back_key_does_exactly_one_thing(string screen)
    {
        // Only these two cases want a test interstitial. Elsewhere it is kept from being ready,
        // because pausing shows one when it can, and in "level paused" it would take the press
        // meant for the pause dialogue.
        bool withAds = screen is "main menu's test interstitial" or "level paused under its interstitial";
        using var game = new TestGame(new Dictionary<string, string>
        {
            [WebRequest.LockstepSetting] = "true",
            [Reachability.Setting] = "online",
            [AdMediationSdk.InterstitialReadySetting] = withAds ? "true" : "false",
        });
        // The check comes back as a delegate because it has to look at the game after the press,
        // while the setup has to be finished before it.
        Action check = Arrange(game, screen);

        game.Runtime.Input.TapKey(Key.Escape);
        // Whatever the press sets off, a scene change included, has to be visible within these
        // three frames.
        game.Tick(3);

        check();
        // This holds on the main menu as well: the press there only brings up the exit question.
        Assert.False(game.Runtime.QuitRequested);
    }

    /// <summary>
    /// Leaves the game on the named screen and returns what must be true after the press. The
    /// returned lambdas read the game's state when they are called, not when they are made.
    /// </summary>
    private static Action Arrange(TestGame game, string screen)
    {
        switch (screen)
        {
            case "main menu":
                MainMenu(game, withFeeds: false);
                return () => Assert.True(ExitShown(game));
            case "main menu's exit dialogue":
                MainMenu(game, withFeeds: false).ShowExitDialog(true);
                game.Tick();
                return () => Assert.False(ExitShown(game));
            case "main menu's house interstitial":
                MainMenu(game, withFeeds: true);
                LocalInterstitialCall.CallAd();
                game.Tick();
                // Proves the panel was up before the press; otherwise the check that it is gone
                // could pass without it ever having opened.
                Assert.True(LocalInterstitialCall.InterstAdCanvas!.ActiveSelf);
                return () =>
                {
                    Assert.False(LocalInterstitialCall.InterstAdCanvas!.ActiveSelf);
                    Assert.False(ExitShown(game));
                };
            case "main menu's test interstitial":
                MainMenu(game, withFeeds: false);
                AdMediation.ShowInterstitial(3);
                // The advertisement can be closed only after its delay, so the press is held back
                // until a tenth of a second past it.
                game.TickSeconds(AdMediationOverlay.CloseDelay + 0.1f);
                return () =>
                {
                    Assert.False(game.Sdk.InterstitialShown);
                    Assert.False(ExitShown(game));
                };
            case "more games panel":
                MainMenu(game, withFeeds: true).ShowMoreApps();
                game.Tick();
                Assert.True(LocalInterstitialCall.MoreAppsCanvas!.ActiveSelf);
                return () =>
                {
                    Assert.False(LocalInterstitialCall.MoreAppsCanvas!.ActiveSelf);
                    Assert.False(LocalInterstitialCall.ExitButton!.ActiveSelf);
                };
            case "privacy panel":
                MainMenu(game, withFeeds: false);
                game.Find<PrivacyPolicyHandler>().PrivacyPolicyLinkHandler();
                game.Tick();
                return () =>
                {
                    Assert.False(game.Shown("MainMenuCanvas/PrivacyPanel"));
                    Assert.False(ExitShown(game));
                };
            case "settings over the main menu":
                MainMenu(game, withFeeds: false);
                game.TapButton("SETTINGS");
                game.Tick();
                return () =>
                {
                    // The settings are looked up by component, so null means the screen has gone
                    // from the scene and the press was spent on it.
                    Assert.Null(game.Runtime.Scenes.FindComponent<SettingsScreen>());
                    Assert.False(ExitShown(game));
                };
            case "mission screen":
                game.Load(SceneCatalogue.MissionSelection);
                return () => Assert.Equal(SceneCatalogue.MainMenu, game.Runtime.Scenes.CurrentName);
            case "level screen":
                // The level screen's back key goes home to the menu; its BACK button to the missions.
                game.Load(SceneCatalogue.LevelSelection);
                return () => Assert.Equal(SceneCatalogue.MainMenu, game.Runtime.Scenes.CurrentName);
            case "garage":
                game.Load(SceneCatalogue.Garage);
                return () => Assert.Equal(SceneCatalogue.MainMenu, game.Runtime.Scenes.CurrentName);
            case "level in play":
                Level(game);
                // A pause is two things, the dialogue shown and time stopped at scale 0. Both are
                // checked, so a dialogue over a running level fails.
                return () => Assert.True(game.Shown("Canvas/PauseDialogue") && game.Runtime.Time.Scale == 0f);
            case "level paused":
                Level(game).Pause();
                game.Tick();
                return () => Assert.True(!game.Shown("Canvas/PauseDialogue") && game.Runtime.Time.Scale == 1f);
            case "level paused under its interstitial":
                Level(game).Pause();
                // Pausing brings up the interstitial over the dialogue. After the delay one press
                // may take away the advertisement only, so the check wants the pause dialogue
                // still standing.
                game.TickSeconds(AdMediationOverlay.CloseDelay + 0.1f);
                Assert.True(game.Sdk.InterstitialShown);
                return () =>
                {
                    Assert.False(game.Sdk.InterstitialShown);
                    Assert.True(game.Shown("Canvas/PauseDialogue"));
                };
            case "settings over the pause":
                Level(game).Pause();
                game.Tick();
                game.TapButton("SETTINGS");
                game.Tick();
                return () =>
                {
                    Assert.Null(game.Runtime.Scenes.FindComponent<SettingsScreen>());
                    // Closing the settings must fall back to the pause, not resume play: the
                    // dialogue stays and the time scale stays 0.
                    Assert.True(game.Shown("Canvas/PauseDialogue") && game.Runtime.Time.Scale == 0f);
                };
            case "sky run in flight":
                game.Load(SceneCatalogue.EndlessRun);
                return () => Assert.True(game.Shown("Canvas/PauseDialogue") && game.Runtime.Time.Scale == 0f);
            case "sky run paused":
                game.Load(SceneCatalogue.EndlessRun);
                game.Find<GamePlayUIHandler>().PauseGame();
                game.Tick();
                return () => Assert.True(!game.Shown("Canvas/PauseDialogue") && game.Runtime.Time.Scale == 1f);
            case "consent question":
                game.Load(SceneCatalogue.StartUp);
                Assert.True(game.Shown("ConsentDialog/dialog"));
                // Here the one right effect is none: the question cannot be dismissed with the
                // back key, so the dialogue and the start-up scene must both still be there.
                return () =>
                {
                    Assert.True(game.Shown("ConsentDialog/dialog"));
                    Assert.Equal(SceneCatalogue.StartUp, game.Runtime.Scenes.CurrentName);
                };
            default:
                throw new ArgumentException(screen);
        }
    }

    /// <summary>
    /// The exit question can appear as the menu's own dialogue or as the house exit panel, which
    /// takes its place when the exit feed is there, so either one counts.
    /// </summary>
    private static bool ExitShown(TestGame game) => game.Shown("MainMenuCanvas/ExitDialog") || LocalInterstitialCall.ExitPanelShown;

    /// <summary>The main menu, its house panels built from the shipped feeds when asked.</summary>
    private static MainMenuUIHandler MainMenu(TestGame game, bool withFeeds)
    {
        MainMenuUIHandler menu = ScreenWays.MainMenu(game);
        // The flag does not turn the feeds on or off. With true, both feed flags must be set once
        // the menu is open, so a missing feed fails here with a clear message rather than later on
        // a panel that is not there; with false nothing is checked.
        Assert.True(!withFeeds || (JSON_Interstitials.initializedInterstitials && JSON_Interstitials.exitInterstitialinitialized), "the house-ad feeds were not built");
        return menu;
    }

    private static GameSetup Level(TestGame game) => ScreenWays.Level(game);
}
