using LimoStrike.Engine;
using LimoStrike.Game.Enemies;

namespace LimoStrike.Game.Level;

/// <summary>
/// The level's own events that start the controller's timed sequences, next to <see cref="GameSetup"/> on
/// "MainCamera":
/// <list type="bullet">
/// <item>play starts: the instruction panel comes up with the level's line, and <see cref="GameSetup.InstructionDelay"/>
/// clears it after the level's seconds;</item>
/// <item>every enemy car has been struck: <see cref="GameSetup.FinishDelay"/> wins the level once the last wreck has
/// played out, even when the car's own removal was cut short (the robot transformed or got into a vehicle
/// in between, which ends the robot's sequences);</item>
/// <item><see cref="PlayerSank"/> (the robot walked into deep water): <see cref="GameSetup.GameOverDelay"/> ends the
/// level as game over once it has gone under.</item>
/// </list>
/// </summary>
public sealed class LevelEvents : Behaviour
{
    /// <summary>How long a struck car takes to blow up and go (the robot's destruction sequence), with a little to spare.</summary>
    public const float WreckSeconds = 2.6f;

    /// <summary>How long the robot takes to go under before the level is lost.</summary>
    public const float SinkSeconds = 2f;

    public const string SankMessage = "Your robot sank in deep water.";

    public GameSetup? Setup;
    public string InstructionLine = "";
    public float InstructionSeconds = LevelInstruction.DefaultSeconds;

    private bool _instructed;
    private bool _finishStarted;
    private bool _gameOverStarted;

    public override void OnStarted()
    {
        Setup ??= GetComponent<GameSetup>();
        // Up only from play on: the briefing says it first.
        Setup?.levelInstruction.SetShown(false);
    }

    public override void OnFrameStep()
    {
        if (Setup == null)
        {
            return;
        }
        if (!_instructed && Setup.isTimeCount)
        {
            _instructed = true;
            if (Setup.instructionText.Exists())
            {
                Setup.instructionText.Value = InstructionLine;
            }
            Setup.levelInstruction.SetShown(true);
            Setup.InstructionDelay(InstructionSeconds);
        }
        // Once the level is decided the end dialogue says everything; the instruction would only sit under it.
        if (!GameSetup.adShow)
        {
            Setup.levelInstruction.SetShown(false);
        }
        if (!_finishStarted && GameSetup.adShow && Setup._enemies.Length > 0 && EveryEnemyStruck())
        {
            _finishStarted = true;
            Setup.FinishDelay(WreckSeconds);
        }
    }

    /// <summary>The robot has walked into water: the level is lost once it has gone under. Only the first call counts.</summary>
    public void PlayerSank()
    {
        if (_gameOverStarted || Setup == null || !GameSetup.adShow)
        {
            return;
        }
        _gameOverStarted = true;
        Log.Write("Robot sank");
        // The game-over dialogue says why, so the player knows the water, not the clock, ended it.
        if (Setup.gameOverDialogue?.FindChild("Box")?.FindChild("Message")?.GetComponent<Text>() is Text message)
        {
            message.Value = SankMessage;
        }
        Setup.GameOverDelay(SinkSeconds);
    }

    // A struck car has its patrol switched off by the strike; a removed one is gone.
    private bool EveryEnemyStruck()
    {
        foreach (SceneObject? enemy in Setup!._enemies)
        {
            if (enemy.Exists() && enemy.GetComponent<NavMeshMovement>() is { Enabled: true })
            {
                return false;
            }
        }
        return true;
    }
}
