/*
 * Opens each named screen in a fresh game and checks which button holds the focus. The test first
 * chooses settings and a stored preference to suit the screen, since these decide what may lie on
 * top of it, and then Open drives the game there. The focused button is compared with the expected
 * text by label or by object name, and the focus must also be visible.
 */
using LimoStrike.Engine;
using LimoStrike.Game.FrontEnd;
using LimoStrike.Game.HouseAds;
using LimoStrike.Game.Level;
using LimoStrike.Game.Platform;
using LimoStrike.Game.Progress;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Tests.Options;

/// <summary>
/// Every screen and dialogue opens with its main action focused, so Enter (or the pad's A) straight away
/// does what the player most likely wants, and never something that cannot be undone.
/// </summary>
public sealed class ScreenFocusTests
{
    /// <summary>
    /// Pairs a screen, which is the key into Open's switch, with the label or scene object name of
    /// the button expected to have the focus. "Mission1" and "Level1" are object names, "PLAY" is a
    /// label.
    /// </summary>
    public static TheoryData<string, string> Screens() => new()
    {
        { "consent question", "I AGREE" },
        { "main menu, first run", "OK" },
        { "main menu", "PLAY" },
        { "exit dialogue", "NO, PLAY ON" },
        { "more games panel", "CLOSE" },
        { "test interstitial", "CLOSE" },
        { "settings", "GAME" },
        { "mission screen", "Mission1" },
        { "level screen", "Level1" },
        { "briefing", "PLAY" },
        { "pause", "RESUME" },
        { "level complete", "NEXT" },
        { "time up", "RESTART" },
        { "sky run paused", "RESUME" },
        { "sky run over", "RESTART" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_screens_main_action_has_the_focus_when_it_opens(string screen, string expected)
    {
        // The interstitial is ready for its own case only. In the "pause" case it would otherwise
        // open over the dialogue and the focus would not be on RESUME.
        var settings = new Dictionary<string, string>
        {
            [WebRequest.LockstepSetting] = "true",
            [Reachability.Setting] = "online",
            [AdMediationSdk.InterstitialReadySetting] = screen == "test interstitial" ? "true" : "false",
        };
        if (screen == "exit dialogue")
        {
            // The menu's own dialogue: without the exit feed the house exit panel does not take its place.
            settings[HouseAdSettings.ExitFeed] = "";
        }
        using var game = new TestGame(settings);
        // The privacy notice is marked as accepted before the screen opens, or its OK button would
        // hold the focus on the main menu. The two first-start cases leave the preference unset.
        if (screen != "main menu, first run" && screen != "consent question")
        {
            game.Prefs.SetInt(PrefKeys.PrivacyPolicy, 1);
        }
        Open(game, screen);

        Button? focused = game.Runtime.Focus.Current;

        Assert.NotNull(focused);
        // Either match will do, so one table serves buttons known by their text and those known by
        // their object.
        Assert.Contains(expected, new[] { focused.Label, focused.SceneObject.Name });
        Assert.True(game.Runtime.Focus.Visible);
    }

    private static void Open(TestGame game, string screen)
    {
        switch (screen)
        {
            case "consent question":
                game.Load(SceneCatalogue.StartUp);
                break;
            // Both names take the same steps; the privacy preference set beforehand is what makes
            // one end on OK and the other on PLAY.
            case "main menu, first run":
            case "main menu":
                MainMenu(game);
                break;
            case "exit dialogue":
                MainMenu(game).ShowExitDialog(true);
                game.Tick();
                break;
            case "more games panel":
                MainMenu(game).ShowMoreApps();
                game.Tick();
                break;
            case "test interstitial":
                MainMenu(game);
                AdMediation.ShowInterstitial(3);
                // Waits until the advertisement can be closed, as its CLOSE button is the one
                // expected to have the focus.
                game.TickSeconds(AdMediationOverlay.CloseDelay + 0.1f);
                break;
            case "settings":
                MainMenu(game);
                game.TapButton("SETTINGS");
                game.Tick();
                break;
            case "mission screen":
                game.Load(SceneCatalogue.MissionSelection);
                break;
            case "level screen":
                game.Load(SceneCatalogue.LevelSelection);
                break;
            case "briefing":
                // Loading alone is enough: the level waits at its briefing until PLAY is pressed.
                game.Load("level1");
                break;
            case "pause":
                Level(game).Pause();
                game.Tick();
                break;
            case "level complete":
                // With the enemies gone the level counts as won, and two frames later the success
                // dialogue must be up.
                foreach (SceneObject? enemy in Level(game)._enemies)
                {
                    game.Runtime.Destroy(enemy);
                }
                game.Tick(2);
                Assert.True(game.Shown("Canvas/SuccessDialogue"));
                // While the win is celebrated the keys skip the celebration, as a tap anywhere does.
                Assert.Equal(LevelCompleteDialogue.SkipName, game.Runtime.Focus.Current?.SceneObject.Name);
                // This Enter is spent on skipping the celebration. The scene must still be level1
                // afterwards, which shows the same press did not go on to NEXT.
                game.PressAndRelease(Key.Enter);
                Assert.Equal("level1", game.Runtime.Scenes.CurrentName);
                break;
            case "time up":
                // Despite its name the field acts as the time left: at 0 the level is lost, and
                // the time-up dialogue follows within two frames.
                Level(game).timePassed = 0f;
                game.Tick(2);
                Assert.True(game.Shown("Canvas/TimeUpDialogue"));
                break;
            case "sky run paused":
                game.Load(SceneCatalogue.EndlessRun);
                game.Find<GamePlayUIHandler>().PauseGame();
                game.Tick();
                break;
            case "sky run over":
                game.Load(SceneCatalogue.EndlessRun);
                // Asks for the game-over dialogue directly, so no run has to be played to its end.
                game.Find<GamePlayUIHandler>().ShowGameOverDialog(true);
                game.Tick();
                break;
            default:
                throw new ArgumentException(screen);
        }
    }

    private static MainMenuUIHandler MainMenu(TestGame game) => ScreenWays.MainMenu(game);

    private static GameSetup Level(TestGame game) => ScreenWays.Level(game);
}
