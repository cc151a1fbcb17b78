using LimoStrike.Engine;
using LimoStrike.Game.Platform;

namespace LimoStrike.Game.Player;

/// <summary>
/// On the robot's on-screen joystick: turns the moves of "JoyStickLeft" into the robot's animator parameters,
/// and brings the robot to rest when the stick is let go. Moves of any other stick are ignored.
/// </summary>
public sealed class JoystickEvent : Behaviour
{
    public const string JoystickName = "JoyStickLeft";

    public Transform? character;
    private Animator? characterAnimator;

    public override void OnCreated()
    {
        if (GetComponent<TouchJoystick>() is TouchJoystick joystick)
        {
            joystick.YAxisGravity = 5;
        }
    }

    public override void OnStarted()
    {
        characterAnimator = character?.Owner.GetComponent<Animator>();
    }

    public override void OnEnabled()
    {
        TouchJoystick.Moved += OnMove;
        TouchJoystick.MoveEnded += OnMoveEnd;
    }

    public override void OnDisabled() => Unsubscribe();

    public override void OnDestroyed() => Unsubscribe();

    private void Unsubscribe()
    {
        TouchJoystick.Moved -= OnMove;
        TouchJoystick.MoveEnded -= OnMoveEnd;
    }

    private void OnMove(JoystickMove move)
    {
        if (move.JoystickName != JoystickName || characterAnimator == null)
        {
            return;
        }
        characterAnimator.SetInteger("currentAnimation", 0);
        characterAnimator.SetFloat("Vertical", move.Axis.Y);
        characterAnimator.SetFloat("Horizontal", move.Axis.X);
    }

    private void OnMoveEnd(JoystickMove move)
    {
        if (move.JoystickName == JoystickName && characterAnimator != null)
        {
            characterAnimator.SetInteger("currentAnimation", 0);
            characterAnimator.SetFloat("Vertical", 0);
            characterAnimator.SetFloat("Horizontal", 0);
        }
    }
}
