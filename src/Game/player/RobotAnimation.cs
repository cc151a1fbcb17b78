using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game;

/// <summary>
/// The robot's animator states, chosen by "currentAnimation": 0 locomotion (walk and run blended on "Vertical",
/// turning on "Horizontal"), 6 jump, 7 the unreal effect's stagger, 8 getting back up, 55 punch. Locomotion
/// moves the robot by root motion through its character controller: forward speed from "Vertical", turning
/// from "Horizontal", so pushing the stick ahead walks it ahead and sideways turns it.
/// </summary>
public sealed class RobotAnimation : IAnimationGraph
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

    private static readonly int HorizontalId = CharacterAnimator.StringToHash("Horizontal");
    private static readonly int VerticalId = CharacterAnimator.StringToHash("Vertical");

    private readonly RobotPoser _poser;
    private readonly CharacterController? _controller;
    private readonly StateBehaviour[] _locomotionBehaviours;
    private readonly float _punchLength;
    private float _stridePhase;
    private float _idleClock;

    public RobotAnimation(SceneObject robot, float locomotionDamping = 0.15f, float punchLength = 1.0f)
    {
        _poser = new RobotPoser(robot) { Blend = 0.3f };
        _controller = robot.GetComponent<CharacterController>();
        _locomotionBehaviours = new StateBehaviour[] { new LocoMotionSMB { damping = locomotionDamping } };
        _punchLength = punchLength;
    }

    public string SelectState(CharacterAnimator animator) => animator.GetInteger("currentAnimation") switch
    {
        6 => JumpState,
        7 => UnrealState,
        8 => RecoverState,
        55 => PunchState,
        _ => Locomotion,
    };

    public IReadOnlyList<StateBehaviour> BehavioursOf(string state) =>
        state == Locomotion ? _locomotionBehaviours : Array.Empty<StateBehaviour>();

    public void Animate(CharacterAnimator animator, string state, float timeInState, float deltaTime)
    {
        float vertical = Math.Clamp(animator.GetFloat(VerticalId), -1f, 1f);
        float horizontal = Math.Clamp(animator.GetFloat(HorizontalId), -1f, 1f);
        Vector3 velocity = Vector3.Zero;
        switch (state)
        {
            case Locomotion:
                velocity = Walk(animator.Transform, vertical, horizontal, deltaTime);
                break;
            case JumpState:
                _poser.Jump(timeInState / 1.3f);
                break;
            case UnrealState:
                _poser.Stagger(timeInState / 4f);
                break;
            case RecoverState:
                if (timeInState < 1.2f)
                {
                    _poser.Recover(timeInState / 1.2f);
                }
                else
                {
                    Idle(deltaTime);
                }
                break;
            case PunchState:
                _poser.Punch(timeInState / _punchLength);
                break;
        }
        _controller?.SimpleMove(velocity);
    }

    private Vector3 Walk(Transform root, float vertical, float horizontal, float dt)
    {
        float pace = MathF.Max(MathF.Abs(vertical), 0.5f * MathF.Abs(horizontal));
        if (pace < 0.05f)
        {
            Idle(dt);
            return Vector3.Zero;
        }
        // The stride keeps its own phase so a change of pace does not make the legs jump.
        float speed01 = MathUtil.Clamp01((pace - 0.2f) / 0.8f);
        float frequency = RobotPoser.StrideFrequency(speed01);
        _stridePhase = (_stridePhase + frequency * dt) % 1000f;
        _poser.Walk(_stridePhase / frequency, speed01);

        root.Rotation = root.Rotation * MathUtil.Euler(0, horizontal * TurnRate * dt, 0);
        float speed = vertical >= 0 ? vertical * RunSpeed : vertical * BackSpeed;
        return root.Forward * speed;
    }

    private void Idle(float dt)
    {
        _idleClock += dt;
        _poser.Idle(_idleClock);
    }
}
