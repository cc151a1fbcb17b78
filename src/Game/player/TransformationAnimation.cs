using LimoStrike.Engine;

namespace LimoStrike.Game.Player;

/// <summary>
/// The transformation model's animator controller: "isLimo" true plays the limo unfolding into the robot over
/// <see cref="ToRobotSeconds"/>, false folds the robot back into the limo over <see cref="ToLimoSeconds"/>.
/// Scaled time, so a paused game holds the model where it is.
/// </summary>
public static class TransformationAnimation
{
    public const float ToRobotSeconds = 8f;
    public const float ToLimoSeconds = 9.5f;
    public const string ToRobot = "LimoToRobot";
    public const string ToLimo = "RobotToLimo";

    public static AnimatorController Controller()
    {
        var controller = new AnimatorController("Transformation").Bool("isLimo");
        AnimatorState toLimo = controller.AddState(ToLimo).AddBehaviour<TransformationPoseBehaviour>(b => b.TowardRobot = false);
        AnimatorState toRobot = controller.AddState(ToRobot).AddBehaviour<TransformationPoseBehaviour>(b => b.TowardRobot = true);
        controller.AddAnyStateTransition(toRobot).When("isLimo", ConditionMode.If).WithDuration(0);
        controller.AddAnyStateTransition(toLimo).When("isLimo", ConditionMode.IfNot).WithDuration(0);
        controller.DefaultState = toLimo;
        return controller;
    }
}

/// <summary>Poses the transformation model by the time its state has played; each direction starts from its own end.</summary>
public sealed class TransformationPoseBehaviour : StateBehaviour
{
    public bool TowardRobot { get; set; }

    /// <summary>0 the limo, 1 the robot.</summary>
    public float Progress { get; private set; }

    public override void OnStateUpdate(Animator animator)
    {
        float t = animator.StateTime;
        Progress = TowardRobot
            ? MathUtil.Clamp01(t / TransformationAnimation.ToRobotSeconds)
            : 1f - MathUtil.Clamp01(t / TransformationAnimation.ToLimoSeconds);
        TransformationRig.Pose(animator.SceneObject, Progress);
    }
}
