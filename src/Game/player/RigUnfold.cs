using LimoStrike.Engine;

namespace LimoStrike.Game.Player;

/// <summary>
/// Plays the transformation model on its own: put it on the rig's root, call <see cref="Play"/> and it eases
/// the pieces from one form to the other over <see cref="Seconds"/>, holding still first for <see cref="Delay"/>.
/// Scaled time, so a paused game holds the transformation where it is.
/// </summary>
public sealed class RigUnfold : Behaviour
{
    private float _wait;

    /// <summary>0 is the limo, 1 the robot.</summary>
    public float Progress { get; private set; }

    /// <summary>True while unfolding toward the robot, false while folding back into the limo.</summary>
    public bool TowardRobot { get; private set; }

    public float Seconds { get; set; } = 6f;

    public float Delay { get; set; } = 1f;

    public void Play(bool towardRobot)
    {
        TowardRobot = towardRobot;
        Progress = towardRobot ? 0f : 1f;
        _wait = Delay;
        TransformationRig.Pose(SceneObject, Progress);
    }

    public override void OnFrameStep()
    {
        float dt = Time.DeltaTime;
        if (_wait > 0f)
        {
            _wait -= dt;
            return;
        }
        float target = TowardRobot ? 1f : 0f;
        if (Progress == target)
        {
            return;
        }
        Progress = MathUtil.MoveTowards(Progress, target, dt / MathF.Max(Seconds, 0.01f));
        TransformationRig.Pose(SceneObject, Progress);
    }
}
