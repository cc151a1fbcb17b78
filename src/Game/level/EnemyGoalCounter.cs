using LimoStrike.Engine;

namespace LimoStrike.Game.Level;

/// <summary>
/// Our levels' goals are their enemy cars: each destroyed enemy counts as one goal achieved, so the goal
/// counter reads [destroyed/total]. Sits next to <see cref="GameSetup"/> and reads its enemy list.
/// </summary>
public sealed class EnemyGoalCounter : Behaviour
{
    private GameSetup? _setup;

    public override void OnStarted() => _setup = GetComponent<GameSetup>();

    public override void OnFrameStep()
    {
        if (_setup == null)
        {
            return;
        }
        int gone = 0;
        foreach (SceneObject? enemy in _setup._enemies)
        {
            if (!enemy.Exists())
            {
                gone++;
            }
        }
        GameSetup.goalAchievedCount = gone;
    }
}
