using LimoStrike.Engine;
using LimoStrike.Game.Consent;
using LimoStrike.Game.Platform;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Tests.Consent;

/// <summary>What the SDK hears at start-up, run after run on one device.</summary>
public sealed class ConsentStartUpTests
{
    /// <summary>
    /// Passing the store of an earlier run makes this the next start on the same device; without
    /// one the run counts as a fresh install.
    /// </summary>
    private static TestGame Start(IPreferenceStore? prefs = null, IDictionary<string, string>? settings = null)
    {
        var game = new TestGame(settings, prefs: prefs);
        game.Load(SceneCatalogue.StartUp, frames: 0);
        game.Tick();
        return game;
    }

    /// <summary>
    /// The first game is disposed before its store is used again, as it would be when the player
    /// quits, so the answer has to outlive the game.
    /// </summary>
    private static IPreferenceStore Answered(Action<ConsentScript> answer)
    {
        using TestGame first = Start();
        answer(first.Find<ConsentScript>());
        return first.Prefs;
    }

    public static TheoryData<string, string, bool> FirstRunAnswers => new()
    {
        // buttons tapped on the first start, the flag the SDK keeps for that run
        { "accepted", "I AGREE", true },
        { "no then decline", "NO, THANKS|DECLINE", false },
    };

    /// <summary>
    /// The assembled first start: nothing starts the SDK while the question is open, so the answer is its first
    /// initialise and takes effect in this run, not only at the next start.
    /// </summary>
    [Theory]
    [MemberData(nameof(FirstRunAnswers))]
    public void Fresh_install_asks_and_the_answer_reaches_the_sdk_in_the_same_run(string _, string taps, bool personalised)
    {
        using TestGame game = Start();

        Assert.True(game.Object("ConsentDialog/dialog").ActiveInHierarchy);
        Assert.Contains("Initailizing start called...", game.Log);
        // Well past the start-up screen's own start: still waiting for the player.
        game.TickSeconds(2f);
        Assert.False(game.Sdk.IsInitialised);
        Assert.DoesNotContain(game.Calls("ads"), c => c.StartsWith("ads.initialise", StringComparison.Ordinal));

        foreach (string label in taps.Split('|'))
        {
            game.TapButton(label);
            game.Tick();
        }
        Assert.True(game.Sdk.IsInitialised);
        Assert.Equal(personalised, game.Sdk.PersonalisedAds);
        Assert.Equal(new[] { $"ads.initialise({personalised})" }, game.Calls("ads").Where(c => c.StartsWith("ads.initialise", StringComparison.Ordinal)));
        Assert.Equal(personalised ? new[] { "analytics.initialise()" } : Array.Empty<string>(), game.Calls("analytics"));
    }

    /// <summary>
    /// Declining straight away is the one answer here that leads to the question again: "no" and
    /// the privacy page mark it as dealt with, while Decline alone does not.
    /// </summary>
    public static TheoryData<string, Action<ConsentScript>, bool, bool> Answers => new()
    {
        // answer in the first run, question shown again, personalised ads on the next start
        { "accepted", c => c.Yes(), false, true },
        { "no then decline", c => { c.No(); c.Decline(); }, false, false },
        { "privacy page without an answer", c => c.openPrivacyPolicy(), false, false },
        { "decline straight away", c => c.Decline(), true, false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_next_start_passes_the_stored_answer(string _, Action<ConsentScript> answer, bool askedAgain, bool personalised)
    {
        IPreferenceStore prefs = Answered(answer);

        using TestGame game = Start(prefs);

        Assert.Equal(askedAgain, game.Object("ConsentDialog/dialog").ActiveInHierarchy);
        // Both the dialog (when answered) and the start-up screen pass the same flag; the first call is the one the SDK keeps.
        List<string> inits = game.Calls("ads").Where(c => c.StartsWith("ads.initialise")).ToList();
        Assert.All(inits, c => Assert.Equal($"ads.initialise({personalised})", c));
        // Asked again, the question is open once more: the SDK waits for this run's answer.
        Assert.Equal(askedAgain ? 0 : 2, inits.Count);
        Assert.Equal(!askedAgain, game.Sdk.IsInitialised);
        Assert.Equal(personalised, game.Sdk.PersonalisedAds);
        Assert.Equal(personalised, game.Log.Contains("Consent Given as True"));
        Assert.Equal(!askedAgain && !personalised, game.Log.Contains("Consent Given as False"));
        Assert.Equal(personalised ? new[] { "analytics.initialise()" } : Array.Empty<string>(), game.Calls("analytics"));
    }

    [Fact]
    public void The_dialog_starts_before_the_start_up_screen()
    {
        IPreferenceStore prefs = Answered(c => c.Yes());
        using TestGame game = Start(prefs);

        List<string> ads = game.Calls("ads");
        int consentCall = game.Log.IndexOf("Consent Given as True");
        Assert.True(consentCall >= 0);
        Assert.Equal("ads.initialise(True)", ads[0]);
        // The test device is registered straight after the first initialise call, so the dialog's
        // call has come before the set-up done by the start-up screen.
        Assert.Equal("ads.registerTestDevice(" + AdMediationSdk.DefaultTestDevice + ")", ads[1]);
    }

    [Fact]
    public void The_dialog_survives_scene_loads_and_is_not_stacked_on_return()
    {
        using TestGame game = Start();
        ConsentScript consent = game.Find<ConsentScript>();
        // Long enough for the start-up screen to move on to the main menu by itself.
        game.TickSeconds(6.1f);
        Assert.Equal(SceneCatalogue.MainMenu, game.Runtime.Scenes.CurrentName);
        Assert.Same(consent, game.Find<ConsentScript>());
        Assert.True(game.Object("ConsentDialog/dialog").ActiveInHierarchy);

        game.Runtime.Scenes.Load(0);
        game.Tick(2);
        // The dialog kept from the first load must be the only one after the second, or two of
        // them would answer for the same question.
        Assert.Single(game.Runtime.Scenes.AllObjects(), o => o.GetComponent<ConsentScript>() != null);
    }

    [Fact]
    public void Coming_from_other_scene_skips_the_start_up_step_once_and_is_cleared_on_quit()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.ComingFromOtherScene, 1);
        using (TestGame game = Start(prefs))
        {
            // The flag holds back both the dialog and the start-up step of this run.
            Assert.False(game.Object("ConsentDialog/dialog").ActiveInHierarchy);
            Assert.DoesNotContain("Initailizing start called...", game.Log);
            // The flag is used up by the start, so the next one runs as normal.
            Assert.Equal(0, prefs.GetInt(PrefKeys.ComingFromOtherScene));
            // Raised again so that disposing the game has something to clear; the check after the
            // block looks for that.
            prefs.SetInt(PrefKeys.ComingFromOtherScene, 1);
        }
        Assert.Equal(0, prefs.GetInt(PrefKeys.ComingFromOtherScene));
    }
}
