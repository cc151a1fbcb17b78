using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Audio;
using LimoStrike.Game.World;

namespace LimoStrike.Game.Player;

/// <summary>
/// The robot's animator controller. "currentAnimation" picks the state: 0 locomotion (walk and run blended on
/// "Vertical", turning on "Horizontal"), 6 jump, 7 the unreal effect's stagger, 8 getting back up, 55 punch.
/// Locomotion moves the robot by root motion through its character controller: forward speed from "Vertical",
/// turning from "Horizontal", so pushing the stick ahead walks it ahead and sideways turns it. The limbs are
/// posed by <see cref="RobotPoser"/> from the state behaviours, so no clip files are needed.
/// </summary>
public static class RobotAnimation
{
    public const string Locomotion = "Locomotion";
    public const string JumpState = "Jump";
    public const string UnrealState = "UnrealEffect";
    public const string RecoverState = "Recover";
    public const string PunchState = "Punch";

    /// <summary>Root speed at full "Vertical", metres per second (a run).</summary>
    public const float RunSpeed = 6f;

    /// <summary>Root speed at full reverse "Vertical"; the robot backs off slowly.</summary>
    public const float BackSpeed = 2f;

    /// <summary>Turning at full "Horizontal", degrees per second.</summary>
    public const float TurnRate = 140f;

    /// <summary>Damping of the locomotion state's <see cref="LocoMotionSMB"/>.</summary>
    public const float LocomotionDamping = 0.15f;

    private static readonly int HorizontalId = Animator.StringToHash("Horizontal");
    private static readonly int VerticalId = Animator.StringToHash("Vertical");

    public static AnimatorController Controller()
    {
        var controller = new AnimatorController("Robot").Int("currentAnimation").Float("Horizontal").Float("Vertical");
        AnimatorState locomotion = controller.AddState(Locomotion)
            .WithRootMotion(a => new Vector3(0, 0, ForwardSpeed(a.GetFloat(VerticalId))), a => Math.Clamp(a.GetFloat(HorizontalId), -1f, 1f) * TurnRate)
            .AddBehaviour<LocoMotionSMB>(b => b.damping = LocomotionDamping)
            .AddBehaviour<RobotPoseBehaviour>(b => b.Pose = RobotPose.Locomotion);
        Add(controller, locomotion, 0);
        Add(controller, controller.AddState(JumpState).AddBehaviour<RobotPoseBehaviour>(b => b.Pose = RobotPose.Jump), 6);
        Add(controller, controller.AddState(UnrealState).AddBehaviour<RobotPoseBehaviour>(b => b.Pose = RobotPose.Stagger), 7);
        Add(controller, controller.AddState(RecoverState).AddBehaviour<RobotPoseBehaviour>(b => b.Pose = RobotPose.Recover), 8);
        Add(controller, controller.AddState(PunchState).AddBehaviour<RobotPoseBehaviour>(b => b.Pose = RobotPose.Punch), 55);
        controller.DefaultState = locomotion;
        return controller;
    }

    /// <summary>Forward root speed for a "Vertical" value.</summary>
    public static float ForwardSpeed(float vertical)
    {
        float v = Math.Clamp(vertical, -1f, 1f);
        return v >= 0 ? v * RunSpeed : v * BackSpeed;
    }

    private static void Add(AnimatorController controller, AnimatorState state, int currentAnimation) =>
        controller.AddAnyStateTransition(state).When("currentAnimation", ConditionMode.Equals, currentAnimation).WithDuration(0);
}

public enum RobotPose
{
    Locomotion,
    Jump,
    Stagger,
    Recover,
    Punch,
}

/// <summary>Poses the robot's limbs for its state, by the state's time and the direction parameters.</summary>
public sealed class RobotPoseBehaviour : StateBehaviour
{
    public const float PunchSeconds = 1.0f;
    public const float JumpSeconds = 1.3f;
    public const float StaggerSeconds = 4.0f;
    public const float RecoverSeconds = 1.2f;

    private static readonly int HorizontalId = Animator.StringToHash("Horizontal");
    private static readonly int VerticalId = Animator.StringToHash("Vertical");

    private RobotPoser? _poser;
    private CharacterController? _mover;
    private float _pressing;
    private float _stridePhase;
    private float _idleClock;
    private int _lastFootfall = -1;
    private AudioClip? _stepLeft;
    private AudioClip? _stepRight;

    public RobotPose Pose { get; set; }

    public override void OnCreated(Animator animator)
    {
        // A model without the robot's joints is simply not posed.
        if (ModelKit.Find(animator.SceneObject, PlayerModels.RobotPivots[0]) != null)
        {
            _poser = new RobotPoser(animator.SceneObject) { Blend = 0.3f };
        }
        _mover = animator.SceneObject.GetComponent<CharacterController>();
        if (Pose == RobotPose.Locomotion && animator.SceneObject.Runtime is Runtime runtime)
        {
            _stepLeft = runtime.Resources.Load<AudioClip>(GameAudio.Footstep);
            _stepRight = runtime.Resources.Load<AudioClip>(GameAudio.FootstepOther);
        }
    }

    public override void OnStateUpdate(Animator animator)
    {
        if (_poser == null)
        {
            return;
        }
        float t = animator.StateTime;
        float dt = animator.Runtime.Time.DeltaTime;
        switch (Pose)
        {
            case RobotPose.Locomotion:
                Walk(animator, dt);
                break;
            case RobotPose.Jump:
                _poser.Jump(t / JumpSeconds);
                break;
            case RobotPose.Stagger:
                _poser.Stagger(t / StaggerSeconds);
                break;
            case RobotPose.Recover:
                if (t < RecoverSeconds)
                {
                    _poser.Recover(t / RecoverSeconds);
                }
                else
                {
                    Idle(dt);
                }
                break;
            case RobotPose.Punch:
                _poser.Punch(t / PunchSeconds);
                break;
        }
    }

    private void Walk(Animator animator, float dt)
    {
        float vertical = Math.Clamp(animator.GetFloat(VerticalId), -1f, 1f);
        float horizontal = Math.Clamp(animator.GetFloat(HorizontalId), -1f, 1f);
        float pace = MathF.Max(MathF.Abs(vertical), 0.5f * MathF.Abs(horizontal));
        if (pace < 0.05f)
        {
            Idle(dt);
            return;
        }
        // Held up by something solid (a car, a wall): it stands against it instead of striding on the spot,
        // which would swing its arms and feet into what it presses on.
        _pressing = MathUtil.Clamp01(_pressing + (Pressing(vertical) ? 8f : -8f) * dt);
        if (_pressing >= 0.5f)
        {
            Idle(dt);
            return;
        }
        // The stride keeps its own phase so a change of pace does not make the legs jump.
        float speed01 = MathUtil.Clamp01((pace - 0.2f) / 0.8f);
        float frequency = RobotPoser.StrideFrequency(speed01);
        _stridePhase = (_stridePhase + frequency * dt) % 1000f;
        _poser!.Walk(_stridePhase / frequency, speed01);
        // A foot comes down twice a stride; the feet sound a little different.
        int footfall = (int)(_stridePhase * 2f);
        if (footfall != _lastFootfall)
        {
            _lastFootfall = footfall;
            AudioClip? step = footfall % 2 == 0 ? _stepLeft : _stepRight;
            if (step != null)
            {
                animator.Runtime.Audio.Play(step, 0.35f + 0.35f * speed01);
            }
        }
    }

    // The last move touched something at the side and covered well under a third of the way the walk asks for.
    private bool Pressing(float vertical)
    {
        if (_mover == null || (_mover.CollisionFlags & CollisionFlags.Sides) == 0)
        {
            return false;
        }
        float wanted = MathF.Abs(RobotAnimation.ForwardSpeed(vertical));
        Vector3 v = _mover.Velocity;
        return wanted > 0.5f && new Vector2(v.X, v.Z).Length() < wanted / 3f;
    }

    private void Idle(float dt)
    {
        _idleClock += dt;
        _poser!.Idle(_idleClock);
    }
}
