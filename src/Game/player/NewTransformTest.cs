using LimoStrike.Engine;

namespace LimoStrike.Game.Player;

/// <summary>
/// The simple transformation: the limo plays its own transformation animation for 8 s while the robot is
/// hidden, then the robot takes the limo's place. Control groups are not touched.
/// </summary>
public sealed class NewTransformTest : Behaviour
{
    public SceneObject? _robot;
    public SceneObject? _limo;

    public void TransformRobot()
    {
        if (_robot.Exists())
        {
            _robot.SetActive(false);
        }
        if (_limo.Exists() && _limo.GetComponent<Animator>() is Animator animator)
        {
            animator.Enabled = true;
        }
        StartSequence(SwitchRobots(8.0f));
    }

    public IEnumerator<object?> SwitchRobots(float time)
    {
        yield return Wait.Seconds(time);
        if (!_robot.Exists() || !_limo.Exists())
        {
            yield break;
        }
        _robot.Transform.Position = _limo.Transform.Position;
        _limo.SetActive(false);
        _robot.SetActive(true);
    }
}
