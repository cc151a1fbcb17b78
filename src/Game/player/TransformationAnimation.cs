using LimoStrike.Engine;

namespace LimoStrike.Game;

/// <summary>
/// The transformation model's animator states: "isLimo" true plays the limo unfolding into the robot over
/// <see cref="ToRobotSeconds"/>, false folds the robot back into the limo over <see cref="ToLimoSeconds"/>.
/// Scaled time, so a paused game holds the model where it is.
/// </summary>
public sealed class TransformationAnimation : IAnimationGraph
{
    public const float ToRobotSeconds = 8f;
    public const float ToLimoSeconds = 9.5f;
    public const string ToRobot = "LimoToRobot";
    public const string ToLimo = "RobotToLimo";

    private readonly SceneObject _rig;

    public TransformationAnimation(SceneObject rig) => _rig = rig;

    /// <summary>0 the limo, 1 the robot.</summary>
    public float Progress { get; private set; }

    public string SelectState(CharacterAnimator animator) => animator.GetBool("isLimo") ? ToRobot : ToLimo;

    public IReadOnlyList<StateBehaviour> BehavioursOf(string state) => Array.Empty<StateBehaviour>();

    public void Animate(CharacterAnimator animator, string state, float timeInState, float deltaTime)
    {
        // Each direction starts from its own end so the whole change is seen, whatever came before.
        Progress = state == ToRobot
            ? MathUtil.Clamp01(timeInState / ToRobotSeconds)
            : 1f - MathUtil.Clamp01(timeInState / ToLimoSeconds);
        TransformationRig.Pose(_rig, Progress);
    }
}
