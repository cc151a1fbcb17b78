using System.Globalization;
using LimoStrike.Engine;
using LimoStrike.Game.Ads;
using LimoStrike.Game.FrontEnd;
using LimoStrike.Game.Options;
using LimoStrike.Game.Platform;
using LimoStrike.Game.Player;
using LimoStrike.Game.Progress;
using LimoStrike.Game.State;
using LimoStrike.Game.Vehicles;

namespace LimoStrike.Game.Level;

/// <summary>
/// The controller of one level, on the level's "MainCamera". It shows the briefing, runs the countdown and
/// the goal counter, pauses and resumes, and decides the level's one outcome: failure (crash, game over,
/// time up) is checked before success every frame, and the first outcome clears <see cref="adShow"/> so
/// nothing later can decide another. Success pays the reward and opens the next level (and mission).
/// </summary>
public sealed class GameSetup : Behaviour
{
    public const int LevelReward = 100;
    public const int AdPlacement = 3;
    public const string LevelCompleteClip = "levelComplete";
    public const string LevelFailedClip = "levelFailed";

    // ---- run-wide flags, shared with the route and the player's health -----------------------------

    /// <summary>Goals achieved in the running level; 0 at every level start.</summary>
    public static int goalAchievedCount = 0;

    /// <summary>The running level has been won; false at every level start.</summary>
    public static bool isLevelFinish = false;

    /// <summary>The player has crashed (set by the player's health); false at every level start.</summary>
    public static bool isCrashed = false;

    /// <summary>The level is lost; false at every level start.</summary>
    public static bool gameOver = false;

    /// <summary>The back key must not open the pause dialogue; true at every level start.</summary>
    public static bool pauseActive = false;

    /// <summary>No outcome has been decided yet; true at every level start, cleared by the first outcome.</summary>
    public static bool adShow = false;

    // ---- set per scene ---------------------------------------------------------------------------

    public SceneObject?[] _enemies = Array.Empty<SceneObject?>();
    public SceneObject? missionStatementDialogue;
    public SceneObject? pauseButton;
    public SceneObject? pauseDialogue;
    public SceneObject? successDialogue;
    public SceneObject? crashDialogue;
    public SceneObject? gameOverDialogue;
    public SceneObject? timeUpDialogue;
    public SceneObject?[] GamePlayObjects = Array.Empty<SceneObject?>();
    public SceneObject? _robot;
    public SceneObject? limo;
    public WorldText? goalCountText;
    public Text? timeText;
    public float maxTime;
    public int maxGoalCount;
    public AudioClip? buttonSound;
    public SceneObject? swipeSprite;
    public Text? instructionText;
    public SceneObject? levelInstruction;

    /// <summary>Getting into vehicles, on the robot: its driving controls and health display come and go with the level's.</summary>
    public DriverPlay? driver;

    // ---- kept at run time --------------------------------------------------------------------------

    public float timePassed;
    public bool isTimeCount;
    public bool timeUp;
    public int rewardedCash;
    public AudioSource? audioSource;
    public AudioClip? levelComplete;
    public AudioClip? levelFail;

    /// <summary>What the level's win earned (stars, best), stored before the success dialogue shows; null until a win.</summary>
    public WinRecord? lastWin;

    // The texts change a few times a minute; they are rebuilt only then, so a steady frame makes no garbage.
    private ShownText _countdown;
    private ShownText _goals;
    private (bool Swipe, bool Instruction) _hintsUnderPause;

    public override void OnStarted()
    {
        ZorbelUtills.hideBanner();
        adShow = true;
        rewardedCash = LevelReward;
        Time.Scale = 1;
        timePassed = maxTime;
        pauseActive = true;
        timeUp = false;
        goalAchievedCount = 0;
        isCrashed = false;
        isLevelFinish = false;
        gameOver = false;
        isTimeCount = false;
        levelComplete = Runtime.Resources.Load<AudioClip>(LevelCompleteClip);
        levelFail = Runtime.Resources.Load<AudioClip>(LevelFailedClip);
        missionStatementDialogue.SetShown(true);
        pauseButton.SetShown(false);
        audioSource = GetComponent<AudioSource>();
    }

    public override void OnFrameStep()
    {
        if (!AnyEnemyLeft())
        {
            isLevelFinish = true;
        }
        if (gameOver)
        {
            missionStatementDialogue.SetShown(false);
        }
        if (isTimeCount)
        {
            timePassed -= Time.DeltaTime;
            if (timeText.Exists())
            {
                timeText.Value = _countdown.Text(MathUtil.RoundToEven(timePassed), maxTime, static (r, m) => CountdownText(r, m));
            }
        }
        if (goalCountText.Exists())
        {
            goalCountText.Text = _goals.Text(goalAchievedCount, maxGoalCount, static (a, m) => GoalText(a, (int)m));
        }
        // An advertisement on top takes the back key first; closing it is all that press does. The pause key
        // (P, the pad's start) does what the back key does here.
        if ((Input.BackKeyDown || Controls.Of(Runtime).Pressed(PlayAction.Pause)) && !AdMediationSdk.Of(Runtime).InterstitialShown)
        {
            if (!pauseActive)
            {
                Pause();
            }
            else if (pauseDialogue.Exists() && pauseDialogue.ActiveSelf)
            {
                // After an outcome there is nothing to resume: the back key only takes the dialogue away.
                if (adShow)
                {
                    Resume();
                }
                else
                {
                    pauseDialogue.SetShown(false);
                }
            }
        }
        CheckFailure();
        CheckSuccess();
    }

    /// <summary>
    /// The time left as a clock, minutes and two-digit seconds ("1:59"): the seconds rounded half to even, never
    /// below 0:00. A fraction of the level's length ("119/120") read like a score, so the length is not shown.
    /// </summary>
    public static string CountdownText(float timeLeft, float maxTime)
    {
        int seconds = Math.Max(0, MathUtil.RoundToEven(timeLeft));
        return (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    public static string GoalText(int achieved, int max) =>
        "[" + achieved.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture) + "]";

    // A hidden enemy still counts; only a destroyed one is gone.
    private bool AnyEnemyLeft()
    {
        foreach (SceneObject? enemy in _enemies)
        {
            if (enemy.Exists())
            {
                return true;
            }
        }
        return false;
    }

    private void CheckFailure()
    {
        bool failed = (timePassed <= 0 && !timeUp) || isCrashed || gameOver;
        if (!failed || !adShow)
        {
            return;
        }
        timeUp = true;
        adShow = false;
        PlayOnce(levelFail);
        Time.Scale = 0;
        pauseButton.SetShown(false);
        if (isCrashed)
        {
            Log.Write("Crash");
            crashDialogue.SetShown(true);
        }
        else if (gameOver)
        {
            Log.Write("GameOver");
            gameOverDialogue.SetShown(true);
        }
        else if (timePassed <= 0)
        {
            Log.Write("Time is Up");
            timeUpDialogue.SetShown(true);
        }
        ClearUI();
        Time.Scale = 0;
        ZorbelUtills.showAd(AdPlacement);
    }

    private void CheckSuccess()
    {
        if (!isLevelFinish || !adShow)
        {
            return;
        }
        adShow = false;
        IPreferenceStore prefs = Runtime.Prefs;
        prefs.SetInt(PrefKeys.CashPref, prefs.GetInt(PrefKeys.CashPref) + rewardedCash);
        // The stars and the best are stored with the coins, before the dialogue that shows them.
        string sceneName = Runtime.Scenes.CurrentName;
        bool numbered = LevelNumbers.TryLevelFromSceneName(sceneName, out int level);
        lastWin = numbered && level >= 1 && level <= LevelNumbers.LevelCount ? LevelRecords.RecordWin(prefs, level, timePassed, maxTime) : null;
        PlayOnce(levelComplete);
        pauseActive = true;
        successDialogue.SetShown(true);
        ZorbelUtills.showAd(AdPlacement);
        // A scene that is not named "level" and its number cannot say what to open next; the win itself
        // still stands, so the outcome is finished rather than left half done.
        if (numbered)
        {
            LevelNumbers.UnlockAfter(prefs, level, MissionSelection.MissionSelect);
        }
        else
        {
            Log.Write("No level number in scene name: " + sceneName);
        }
        Time.Scale = 0;
        ClearUI();
    }

    // ---- buttons and events --------------------------------------------------------------------

    public void btn_Play()
    {
        ButtonSound();
        swipeSprite.SetShown(true);
        isTimeCount = true;
        Time.Scale = 1;
        LevelDelay(2);
        pauseActive = false;
        timePassed = maxTime;
        ShowUI();
        missionStatementDialogue.SetShown(false);
    }

    public void Pause()
    {
        AdMediation.ShowInterstitial(AdPlacement);
        ZorbelUtills.showBanner();
        ButtonSound();
        ClearUI();
        pauseActive = true;
        // The play's hints wait under the dialogue; their time stands still with the game's.
        _hintsUnderPause = (swipeSprite.Exists() && swipeSprite.ActiveSelf, levelInstruction.Exists() && levelInstruction.ActiveSelf);
        swipeSprite.SetShown(false);
        levelInstruction.SetShown(false);
        pauseDialogue.SetShown(true);
        Time.Scale = 0;
        _robot.SetShown(false);
        limo.SetShown(false);
    }

    public void Resume()
    {
        Log.Write("Resume");
        ZorbelUtills.hideBanner();
        Time.Scale = 1;
        ButtonSound();
        ShowUI();
        pauseActive = false;
        pauseDialogue.SetShown(false);
        if (_hintsUnderPause.Swipe)
        {
            swipeSprite.SetShown(true);
        }
        if (_hintsUnderPause.Instruction)
        {
            levelInstruction.SetShown(true);
        }
        _hintsUnderPause = (false, false);
    }

    /// <summary>Back to the start-up scene, which sets the time scale again.</summary>
    public void btn_main()
    {
        ButtonSound();
        Runtime.Scenes.Load(0);
    }

    /// <summary>
    /// The next level by the chosen level number. After the last level there is no next one, so the
    /// button takes the player to the main menu instead of asking for a scene that does not exist.
    /// </summary>
    public void btn_next()
    {
        Time.Scale = 1;
        ButtonSound();
        if (LevelSelection.LevelSelect + 1 > LevelNumbers.LevelCount)
        {
            Runtime.Scenes.Load(SceneCatalogue.MainMenu);
            return;
        }
        LevelSelection.LevelSelect += 1;
        Runtime.Scenes.Load(LevelNumbers.SceneNameOf(LevelSelection.LevelSelect));
    }

    public void btn_restart()
    {
        ZorbelUtills.showAd(AdPlacement);
        Time.Scale = 1;
        ButtonSound();
        Runtime.Scenes.Load(Runtime.Scenes.CurrentBuildIndex);
    }

    public void ChangeScene(int sceneNo)
    {
        ButtonSound();
        Runtime.Scenes.Load(sceneNo);
    }

    /// <summary>Hides the in-play objects and every control set, the driving controls and health display included.</summary>
    public void ClearUI()
    {
        foreach (SceneObject? o in GamePlayObjects)
        {
            o.SetShown(false);
        }
        _robot.SetShown(false);
        limo.SetShown(false);
        if (driver.Exists())
        {
            driver.vehicleControl.SetShown(false);
            driver.healthBar.SetShown(false);
        }
    }

    /// <summary>
    /// Shows the in-play objects and the control set of the form the player is in. The robot stays in the
    /// scene while it rides, so riding is asked first: then the driving controls come back, not the robot's.
    /// While getting in or out the crew scene hands the controls over itself when it is done.
    /// </summary>
    public void ShowUI()
    {
        foreach (SceneObject? o in GamePlayObjects)
        {
            o.SetShown(true);
        }
        if (driver.Exists() && (DriverPlay.isRiding || driver.IsChanging))
        {
            _robot.SetShown(false);
            limo.SetShown(false);
            driver.vehicleControl.SetShown(DriverPlay.isRiding);
            driver.healthBar.SetShown(DriverPlay.isRiding);
        }
        else if (Runtime.Find("FinalRobot") != null)
        {
            _robot.SetShown(true);
            limo.SetShown(false);
        }
        else if (Runtime.Find("LimoRobot") != null)
        {
            limo.SetShown(true);
            _robot.SetShown(false);
        }
    }

    /// <summary>No lower bound: the balance may go below zero.</summary>
    public void CoinsDeduction(int coinsDeduction) => CoinsDeduction(Runtime.Prefs, coinsDeduction);

    /// <summary>
    /// The one way coins go down, for the level and for the garage, which has no level controller of its own.
    /// <paramref name="bought"/> is written in the same change as the balance, so a purchase is never half kept.
    /// No lower bound: whoever spends checks the balance first.
    /// </summary>
    public static void CoinsDeduction(IPreferenceStore prefs, int coinsDeduction, params KeyValuePair<string, int>[] bought)
    {
        var values = new List<KeyValuePair<string, int>>(bought.Length + 1) { new(PrefKeys.CashPref, prefs.GetInt(PrefKeys.CashPref) - coinsDeduction) };
        values.AddRange(bought);
        prefs.SetInts(values);
    }

    /// <summary>No upper bound: health may go above the vehicle's maximum.</summary>
    public void HealthIncrement(int health)
    {
        PlayerHealth? playerHealth = Runtime.Find("PlayerTank")?.GetComponent<PlayerHealth>();
        if (playerHealth == null)
        {
            Log.Write("HealthIncrement: no PlayerTank with PlayerHealth");
            return;
        }
        playerHealth.currentHealth += health;
    }

    public void LevelDelay(float time) => StartSequence(LevelDelayRoutine(time));

    public void FinishDelay(float time) => StartSequence(FinishDelayRoutine(time));

    public void GameOverDelay(float time) => StartSequence(GameOverDelayRoutine(time));

    public void InstructionDelay(float time) => StartSequence(InstructionDelayRoutine(time));

    private IEnumerator<object?> LevelDelayRoutine(float time)
    {
        yield return Wait.Seconds(time);
        swipeSprite.SetShown(false);
    }

    private IEnumerator<object?> FinishDelayRoutine(float time)
    {
        Log.Write("Finish");
        yield return Wait.Seconds(time);
        isLevelFinish = true;
    }

    private IEnumerator<object?> GameOverDelayRoutine(float time)
    {
        yield return Wait.Seconds(time);
        gameOver = true;
    }

    private IEnumerator<object?> InstructionDelayRoutine(float time)
    {
        yield return Wait.Seconds(time);
        if (instructionText.Exists())
        {
            instructionText.Value = "";
        }
        levelInstruction.SetShown(false);
    }

    private void ButtonSound()
    {
        if (audioSource.Exists())
        {
            audioSource.PlayOneShot(buttonSound);
        }
    }

    private void PlayOnce(AudioClip? clip)
    {
        if (audioSource.Exists())
        {
            audioSource.PlayOneShot(clip);
        }
    }
}
