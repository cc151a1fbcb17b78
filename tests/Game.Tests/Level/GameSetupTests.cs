/*
 * Checks how the level controller opens a level, runs its countdown and decides between success
 * and the kinds of failure, along with pausing, menu buttons, rewards and unlocking. Tests build a
 * game with WithLevels, load "levelN" and act through buttons, the back key, destroyed enemies or
 * the static GameSetup flags. They then read the dialogues shown, the log, the recorded sound and
 * ad calls and the saved preferences. Outcomes are decided frame by frame, so a change needs a
 * tick before its effect can be checked. A level without enemies is won at once and one with no
 * time is lost at once, which several tests use as a shortcut to a dialogue.
 */
using LimoStrike.Engine;
using LimoStrike.Game.FrontEnd;
using LimoStrike.Game.Level;
using LimoStrike.Game.Platform;
using LimoStrike.Game.Player;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Tests.Level;

public sealed class GameSetupTests
{
    /// <summary>
    /// Keys each level's data by its number, which has to match the N in the "levelN" scene that
    /// the test loads.
    /// </summary>
    private static TestGame WithLevels(params (int Level, LevelData Data)[] levels) =>
        new(levels: levels.ToDictionary(l => l.Level, l => l.Data));

    /// <summary>
    /// Destruction takes effect at the end of a frame, so callers tick once to be rid of the
    /// enemies and once more before the controller can find none left.
    /// </summary>
    private static void DestroyEnemies(TestGame game)
    {
        foreach (SceneObject? enemy in game.Setup._enemies)
        {
            game.Runtime.Destroy(enemy);
        }
    }

    [Fact]
    public void Opening_resets_the_level_flags_and_holds_the_briefing()
    {
        using TestGame game = WithLevels((4, TestGame.Level()));
        // These statics outlive a level. Each is set to the opposite of its opening value, and
        // time is stopped, so the checks below can pass only if loading resets them.
        GameSetup.isCrashed = true;
        GameSetup.gameOver = true;
        GameSetup.isLevelFinish = true;
        GameSetup.goalAchievedCount = 3;
        GameSetup.pauseActive = false;
        GameSetup.adShow = false;
        game.Runtime.Time.Scale = 0;

        game.Load("level4");
        game.TickSeconds(1);
        game.BackKey();

        GameSetup setup = game.Setup;
        Assert.False(GameSetup.isCrashed || GameSetup.gameOver || GameSetup.isLevelFinish);
        Assert.Equal(0, GameSetup.goalAchievedCount);
        Assert.True(GameSetup.pauseActive);
        Assert.True(GameSetup.adShow);
        Assert.Equal(1f, game.Runtime.Time.Scale);
        // Still the full 120 after a second of ticking: the countdown does not run during the
        // briefing. The back key pressed before this must not open the pause dialogue either.
        Assert.Equal(120f, setup.timePassed);
        Assert.Equal(100, setup.rewardedCash);
        Assert.NotNull(setup.levelComplete);
        Assert.NotNull(setup.levelFail);
        Assert.True(game.Shown("MissionStatement"));
        Assert.False(game.Shown("PauseButton"));
        Assert.False(game.Shown("InPlay"));
        Assert.False(game.Shown("PauseDialogue"));
        Assert.Equal(new[] { "ads.hideBanner()" }, game.Calls("ads"));
        Assert.Contains("Hiding Banner in Utils.", game.Runtime.Log.Lines);
    }

    [Fact]
    public void Play_starts_the_countdown_and_the_robot_controls()
    {
        using TestGame game = WithLevels((4, TestGame.Level(maxTime: 90)));
        game.Load("level4");

        game.TapButton("PLAY");
        Assert.True(game.Shown("SwipeHint"));
        game.TickSeconds(1);

        Assert.False(game.Shown("MissionStatement"));
        Assert.True(game.Shown("InPlay"));
        Assert.True(game.Shown("PauseButton"));
        Assert.True(game.Shown("RobotControls"));
        Assert.False(game.Shown("LimoControls"));
        // 90 seconds less the one just played leaves 89, shown as 1:29.
        Assert.Equal("1:29", game.Setup.timeText!.Value);
        Assert.Equal("[0/2]", game.Setup.goalCountText!.Text);
        Assert.Equal(new[] { "sound.play(buttonClick)" }, game.Calls("sound"));
        Assert.False(GameSetup.pauseActive);

        // The swipe hint was up right after PLAY and is gone by 2.1 seconds of play.
        game.TickSeconds(1.1f);
        Assert.False(game.Shown("SwipeHint"));
    }

    /// <summary>
    /// Halves go to the even second: 59.5 becomes 60 and shows 1:00, 58.5 becomes 58, 2.5 becomes 2
    /// and 3.5 becomes 4. Time below zero shows as 0:00, so an overrun never puts a minus sign on
    /// the clock.
    /// </summary>
    [Theory]
    [InlineData(119.4f, 120f, "1:59")]
    [InlineData(59.5f, 120f, "1:00")]
    [InlineData(58.5f, 120f, "0:58")]
    [InlineData(2.5f, 90f, "0:02")]
    [InlineData(3.5f, 90f, "0:04")]
    [InlineData(600f, 600f, "10:00")]
    [InlineData(0.4f, 60f, "0:00")]
    [InlineData(-1.2f, 60f, "0:00")]
    public void Countdown_shows_a_clock_of_the_time_left_rounded_half_to_even(float left, float max, string expected) =>
        Assert.Equal(expected, GameSetup.CountdownText(left, max));

    [Fact]
    public void Goal_counter_counts_destroyed_enemies()
    {
        using TestGame game = WithLevels((4, TestGame.Level(enemies: 3)));
        game.Load("level4");
        game.TapButton("PLAY");
        game.Runtime.Destroy(game.Setup._enemies[1]);
        // The enemy goes at the end of the first frame and is counted in the second. Two of three
        // remain, so no outcome falls and adShow stays true.
        game.Tick(2);

        Assert.Equal("[1/3]", game.Setup.goalCountText!.Text);
        Assert.True(GameSetup.adShow);
    }

    [Fact]
    public void No_enemies_win_in_the_first_frame_during_the_briefing()
    {
        using TestGame game = WithLevels((3, TestGame.Level(enemies: 0)));
        game.Prefs.SetInt(PrefKeys.CashPref, 40);

        game.Load("level3");

        // The win does not wait for PLAY, so the success dialogue appears while the mission
        // statement is still up. The reward of 100 is added to the saved 40, and winning level 3
        // opens level 4.
        Assert.True(game.Shown("SuccessDialogue"));
        Assert.True(game.Shown("MissionStatement"));
        Assert.Equal(140, game.Prefs.GetInt(PrefKeys.CashPref));
        Assert.Equal(4, game.Prefs.GetInt(PrefKeys.LevelOpen));
        Assert.Equal(0f, game.Runtime.Time.Scale);
        Assert.True(GameSetup.pauseActive);
        Assert.False(GameSetup.adShow);
        Assert.Equal(new[] { "sound.play(levelComplete)" }, game.Calls("sound"));
        Assert.Empty(game.Runtime.Calls.Of("ads", "showInterstitial"));
    }

    [Fact]
    public void Zero_countdown_is_time_up_in_the_first_frame()
    {
        using TestGame game = WithLevels((3, TestGame.Level(maxTime: 0)));

        // The level keeps its default two enemies, so only the clock can end it. No reward is paid
        // for a failure.
        game.Load("level3");

        Assert.True(game.Shown("TimeUpDialogue"));
        Assert.Contains("Time is Up", game.Runtime.Log.Lines);
        Assert.Equal(0f, game.Runtime.Time.Scale);
        Assert.Equal(new[] { "sound.play(levelFailed)" }, game.Calls("sound"));
        Assert.Equal(0, game.Prefs.GetInt(PrefKeys.CashPref));
    }

    /// <summary>
    /// Each row holds the cause that the switch in the test acts on, the dialogue it must bring up
    /// and the line it must log.
    /// </summary>
    public static TheoryData<string, string, string> Failures => new()
    {
        { "time", "TimeUpDialogue", "Time is Up" },
        { "crash", "CrashDialogue", "Crash" },
        { "gameover", "GameOverDialogue", "GameOver" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failure_and_finish_in_one_frame_end_in_the_failure_only(string cause, string dialogue, string logLine)
    {
        using TestGame game = WithLevels((5, TestGame.Level()));
        game.Load("level5");
        game.TapButton("PLAY");
        game.Tick(10);

        // The enemies are gone at the end of this frame, so the next frame finds none.
        DestroyEnemies(game);
        game.Tick();
        Assert.All(game.Setup._enemies, e => Assert.False(e.Exists()));
        // Still true, so the win has not been decided yet: the enemies have only just gone, and
        // the next frame is the first that can see it.
        Assert.True(GameSetup.adShow);
        // The cause is set while the enemies are already gone, so the next frame meets a failure
        // and a finish together, and the failure has to win.
        switch (cause)
        {
            // Less than one frame's worth of time, so the countdown runs out in the very next
            // frame.
            case "time": game.Setup.timePassed = 0.001f; break;
            case "crash": GameSetup.isCrashed = true; break;
            default: GameSetup.gameOver = true; break;
        }
        // Far more frames than the decision needs, so that a second outcome following the first
        // would be caught by the checks on dialogues, log, preferences and sounds.
        game.Tick(30);

        Assert.True(game.Shown(dialogue));
        Assert.False(game.Shown("SuccessDialogue"));
        Assert.False(game.Shown("InPlay"));
        Assert.False(game.Shown("PauseButton"));
        Assert.Single(game.Runtime.Log.Lines, l => l is "Time is Up" or "Crash" or "GameOver");
        Assert.Contains(logLine, game.Runtime.Log.Lines);
        Assert.Equal(0, game.Prefs.GetInt(PrefKeys.CashPref));
        Assert.Equal(0, game.Prefs.GetInt(PrefKeys.LevelOpen));
        Assert.Equal(0f, game.Runtime.Time.Scale);
        Assert.Equal(new[] { "sound.play(buttonClick)", "sound.play(levelFailed)" }, game.Calls("sound"));
    }

    [Fact]
    public void After_success_the_back_key_does_nothing()
    {
        using TestGame game = WithLevels((5, TestGame.Level()));
        game.Load("level5");
        game.TapButton("PLAY");
        DestroyEnemies(game);
        // The first tick removes the enemies, the second decides the win.
        game.Tick(2);
        Assert.True(game.Shown("SuccessDialogue"));

        game.BackKey();

        Assert.False(game.Shown("PauseDialogue"));
        Assert.Empty(game.Runtime.Calls.Of("ads", "showInterstitial"));
    }

    [Fact]
    public void After_a_failure_the_back_key_pauses_and_resume_brings_no_second_outcome()
    {
        using TestGame game = WithLevels((5, TestGame.Level(maxTime: 1)));
        game.Load("level5");
        game.TapButton("PLAY");
        game.TickSeconds(1.2f);
        Assert.True(game.Shown("TimeUpDialogue"));

        game.BackKey();
        Assert.True(game.Shown("PauseDialogue"));
        Assert.True(game.Shown("TimeUpDialogue"));
        // Skips the hideBanner call made when the level opened, leaving those caused by the pause.
        Assert.Equal(new[] { "ads.showInterstitial(3)", "ads.showBanner(1)" }, game.Calls("ads").Skip(1));

        // Resuming lets time run with the clock already at its end, and then the enemies go too.
        // Either could decide the level again, but the first outcome must stand: one log line, no
        // success dialogue and no reward.
        game.TapButton("RESUME");
        DestroyEnemies(game);
        game.TickSeconds(2);

        Assert.Equal(1f, game.Runtime.Time.Scale);
        Assert.True(game.Shown("InPlay"));
        Assert.True(game.Shown("TimeUpDialogue"));
        Assert.False(game.Shown("PauseDialogue"));
        Assert.False(game.Shown("SuccessDialogue"));
        Assert.Single(game.Runtime.Log.Lines, l => l == "Time is Up");
        Assert.Contains("Resume", game.Runtime.Log.Lines);
        Assert.Equal(0, game.Prefs.GetInt(PrefKeys.CashPref));
    }

    [Fact]
    public void Pause_freezes_the_countdown_and_ignores_the_back_key()
    {
        using TestGame game = WithLevels((5, TestGame.Level()));
        game.Load("level5");
        game.TapButton("PLAY");
        game.TickSeconds(1);

        game.TapButton("PAUSE");
        game.Tick();
        // Read one tick after the pause, so the value is the one it must hold. Nothing may be
        // subtracted while time stands still, which is why the later check can compare for exact
        // equality.
        float frozen = game.Setup.timePassed;
        game.TickSeconds(3);
        Assert.True(AdMediationSdk.Of(game.Runtime).InterstitialShown);
        game.BackKey();

        Assert.Equal(frozen, game.Setup.timePassed);
        Assert.Equal(0f, game.Runtime.Time.Scale);
        Assert.True(game.Shown("PauseDialogue"));
        Assert.False(game.Shown("InPlay"));
        Assert.False(game.Shown("RobotControls"));
        // One call in all: the back key during a pause does not pause a second time and so asks
        // for no further interstitial.
        Assert.Single(game.Runtime.Calls.Of("ads", "showInterstitial"));
        Assert.True(AdMediationSdk.Of(game.Runtime).BannerShown);

        game.TapButton("RESUME");
        game.TickSeconds(1);
        // Allows a tenth of a second of slack around the one second played since resuming.
        Assert.True(game.Setup.timePassed < frozen - 0.9f);
        Assert.False(AdMediationSdk.Of(game.Runtime).BannerShown);
        Assert.True(game.Shown("PauseButton"));
        Assert.True(game.Shown("RobotControls"));
    }

    [Fact]
    public void Back_key_pauses_during_play()
    {
        using TestGame game = WithLevels((5, TestGame.Level()));
        game.Load("level5");
        game.TapButton("PLAY");
        game.Tick();

        game.BackKey();

        Assert.True(game.Shown("PauseDialogue"));
        Assert.True(GameSetup.pauseActive);
    }

    [Fact]
    public void Next_raises_the_chosen_level()
    {
        using TestGame game = WithLevels((7, TestGame.Level(enemies: 0)));
        // The choices are static and carry over between levels, so the test sets them itself.
        // Level 7 has no enemies and is won on loading, which brings up the NEXT button.
        MissionSelection.MissionSelect = 2;
        LevelSelection.LevelSelect = 7;
        game.Load("level7");

        game.TapButton("NEXT");
        game.Tick();

        Assert.Equal("level8", game.Runtime.Scenes.CurrentName);
        Assert.Equal(8, LevelSelection.LevelSelect);
        Assert.Equal(2, MissionSelection.MissionSelect);
        Assert.Equal(1f, game.Runtime.Time.Scale);
    }

    [Fact]
    public void Next_after_the_last_level_goes_to_the_main_menu()
    {
        using TestGame game = WithLevels((25, TestGame.Level(enemies: 0)));
        MissionSelection.MissionSelect = 5;
        LevelSelection.LevelSelect = 25;
        game.Load("level25");

        game.TapButton("NEXT");
        game.Tick();

        Assert.Equal(SceneCatalogue.MainMenu, game.Runtime.Scenes.CurrentName);
        // The chosen level stays at 25 as there is none to move on to, yet the win itself still
        // raises the open level to 26 and the open mission to 6.
        Assert.Equal(25, LevelSelection.LevelSelect);
        Assert.Equal(26, game.Prefs.GetInt(PrefKeys.LevelOpen));
        Assert.Equal(6, game.Prefs.GetInt(PrefKeys.MissionOpen));
    }

    [Fact]
    public void Restart_reloads_the_level_and_main_menu_loads_the_start_up_scene()
    {
        using TestGame game = WithLevels((6, TestGame.Level(maxTime: 0)));
        // With no time on the clock the level fails as it loads, which stops time and offers
        // RESTART and MAIN MENU.
        game.Load("level6");
        Assert.Equal(0f, game.Runtime.Time.Scale);

        game.TapButton("RESTART");
        game.Tick(2);
        Assert.Equal("level6", game.Runtime.Scenes.CurrentName);
        // Level scenes sit three places after their level number in the build order, so level 6
        // has index 9.
        Assert.Equal(6 + 3, game.Runtime.Scenes.CurrentBuildIndex);
        // False again because the reloaded level has failed in its turn. Loading resets the flag
        // to true, so this also shows that the level ran afresh.
        Assert.False(GameSetup.adShow);

        game.TapButton("MAIN MENU");
        game.Tick();
        Assert.Equal(0, game.Runtime.Scenes.CurrentBuildIndex);
        // Going to the main menu does not set time running again; the scale stays at the 0 left by
        // the failure.
        Assert.Equal(0f, game.Runtime.Time.Scale);
    }

    [Fact]
    public void Reaching_level_ten_through_next_opens_only_the_second_mission()
    {
        using TestGame game = WithLevels((9, TestGame.Level(enemies: 0)), (10, TestGame.Level(enemies: 0)));
        // Neither level has enemies, so level 10 is won as soon as NEXT loads it. Two wins raise
        // the open level from 9 to 11 and pay 200, but the open mission moves only from 1 to 2.
        MissionSelection.MissionSelect = 1;
        LevelSelection.LevelSelect = 9;
        game.Prefs.SetInt(PrefKeys.LevelOpen, 9);
        game.Prefs.SetInt(PrefKeys.MissionOpen, 1);
        game.Load("level9");

        game.TapButton("NEXT");
        game.Tick(2);

        Assert.Equal("level10", game.Runtime.Scenes.CurrentName);
        Assert.True(game.Shown("SuccessDialogue"));
        Assert.Equal(11, game.Prefs.GetInt(PrefKeys.LevelOpen));
        Assert.Equal(2, game.Prefs.GetInt(PrefKeys.MissionOpen));
        Assert.Equal(200, game.Prefs.GetInt(PrefKeys.CashPref));
    }

    [Fact]
    public void Coins_may_go_below_zero()
    {
        using TestGame game = WithLevels((4, TestGame.Level()));
        game.Prefs.SetInt(PrefKeys.CashPref, 100);
        game.Load("level4");

        // Takes the amount off without a floor: 100 less 150 is saved as -50.
        game.Setup.CoinsDeduction(150);

        Assert.Equal(-50, game.Prefs.GetInt(PrefKeys.CashPref));
    }

    [Fact]
    public void Control_sets_follow_the_active_form()
    {
        using TestGame game = WithLevels((4, TestGame.Level()));
        game.Load("level4");
        GameSetup setup = game.Setup;
        // The object is found by its name, and it starts inactive so that the robot is at first
        // the only form in play.
        var limoForm = new SceneObject("LimoRobot");
        limoForm.SetActive(false);
        game.Runtime.Instantiate(limoForm);

        // With neither form active ShowUI brings back the common play objects but no control set.
        game.Object("FinalRobot").SetActive(false);
        setup.ClearUI();
        setup.ShowUI();
        Assert.False(game.Shown("RobotControls"));
        Assert.False(game.Shown("LimoControls"));
        Assert.True(game.Shown("InPlay"));

        // ShowUI looks at the active form when it is called, so it has to be called again after a
        // change of form.
        limoForm.SetActive(true);
        setup.ShowUI();
        Assert.True(game.Shown("LimoControls"));
        Assert.False(game.Shown("RobotControls"));
    }

    [Fact]
    public void Timed_sequences_wait_game_time()
    {
        using TestGame game = WithLevels((4, TestGame.Level()));
        game.Load("level4");
        GameSetup setup = game.Setup;
        var instruction = new SceneObject("Instruction");
        Text text = instruction.AddComponent(new Text { Value = "Go!" });
        game.Runtime.Instantiate(instruction);
        setup.instructionText = text;
        setup.levelInstruction = instruction;

        // Both waits start together, so the same clock is checked against 0.5 and 1 second.
        // "Finish" is logged on the call itself, before any waiting.
        setup.FinishDelay(1);
        setup.InstructionDelay(0.5f);
        Assert.Contains("Finish", game.Runtime.Log.Lines);
        // Three seconds of frames at scale 0 must use up neither wait.
        game.Runtime.Time.Scale = 0;
        game.TickSeconds(3);
        Assert.False(GameSetup.isLevelFinish);
        Assert.True(instruction.ActiveSelf);

        game.Runtime.Time.Scale = 1;
        // At 0.6 seconds of game time only the instruction has ended, with its text emptied and
        // its object hidden. The next 0.5 makes 1.1, past the finish wait of 1.
        game.TickSeconds(0.6f);
        Assert.Equal("", text.Value);
        Assert.False(instruction.ActiveSelf);
        game.TickSeconds(0.5f);
        Assert.True(game.Shown("SuccessDialogue"));
    }

    [Fact]
    public void Game_over_delay_ends_the_level_as_game_over()
    {
        using TestGame game = WithLevels((4, TestGame.Level()));
        game.Load("level4");

        // Called without tapping PLAY, so the delay also has to clear the briefing away when the
        // game over dialogue comes up.
        game.Setup.GameOverDelay(0.5f);
        game.TickSeconds(0.7f);

        Assert.True(game.Shown("GameOverDialogue"));
        Assert.False(game.Shown("MissionStatement"));
        Assert.Contains("GameOver", game.Runtime.Log.Lines);
    }

    [Fact]
    public void Health_increment_adds_to_the_players_vehicle()
    {
        using TestGame game = WithLevels((4, TestGame.Level()));
        game.Load("level4");
        // With no tank in the scene the call logs a line and carries on instead of throwing.
        game.Setup.HealthIncrement(5);
        Assert.Contains("HealthIncrement: no PlayerTank with PlayerHealth", game.Runtime.Log.Lines);

        var tank = new SceneObject("PlayerTank");
        PlayerHealth health = tank.AddComponent(new PlayerHealth());
        game.Runtime.Instantiate(tank);
        health.currentHealth = 98;
        game.Setup.HealthIncrement(5);

        // The 5 is added to 98 without a cap at 100.
        Assert.Equal(103f, health.currentHealth);
    }

    [Fact]
    public void A_bare_controller_without_sound_or_dialogues_still_decides()
    {
        // Only the controller: no sound source, no dialogues, no texts, no enemies.
        using var game = new TestGame(scenes: new Dictionary<string, Action<SceneContent>>
        {
            ["level4"] = content => content.Add(new SceneObject("MainCamera")).AddComponent<GameSetup>().maxTime = 30,
        });
        game.Load("level4");
        game.Tick();

        Assert.Null(game.Setup.audioSource);
        Assert.Equal(100, game.Prefs.GetInt(PrefKeys.CashPref));
        Assert.Equal(5, game.Prefs.GetInt(PrefKeys.LevelOpen));
        Assert.Empty(game.Calls("sound"));
        Assert.DoesNotContain(game.Runtime.Log.Lines, l => l.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void A_win_in_a_scene_without_a_level_number_still_ends_the_level()
    {
        using var game = new TestGame();
        var inPlay = new SceneObject("InPlay");
        // The name holds no number, so the win cannot tell which level to open next. The in-play
        // object is wired in to show that the rest of the win still runs.
        game.Runtime.Scenes.Register("Sandbox", content =>
        {
            content.Add(inPlay);
            GameSetup setup = content.Add(new SceneObject("MainCamera")).AddComponent<GameSetup>();
            setup.maxTime = 30;
            setup.GamePlayObjects = new SceneObject?[] { inPlay };
        });
        game.Prefs.SetInt(PrefKeys.LevelOpen, 3);

        game.Load("Sandbox");

        // The reward is paid, time stops and the play objects are hidden, while the open level
        // keeps the 3 saved before loading.
        Assert.Equal(100, game.Prefs.GetInt(PrefKeys.CashPref));
        Assert.Equal(3, game.Prefs.GetInt(PrefKeys.LevelOpen));
        Assert.Equal(0f, game.Runtime.Time.Scale);
        Assert.False(inPlay.ActiveSelf);
        Assert.Contains("No level number in scene name: Sandbox", game.Runtime.Log.Lines);
        Assert.DoesNotContain(game.Runtime.Log.Lines, l => l.StartsWith("Exception", StringComparison.Ordinal));
    }
}
