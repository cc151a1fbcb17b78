using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game.Player;

/// <summary>
/// On the robot's locomotion state: while it plays, damps "Horizontal" and "Vertical" toward the input axes,
/// the pair normalised so a diagonal is no faster than a straight line.
/// </summary>
public sealed class LocoMotionSMB : StateBehaviour
{
    public float damping = 0;

    public readonly int horizontalParameter = Animator.StringToHash("Horizontal");

    public readonly int verticalParameter = Animator.StringToHash("Vertical");

    public override void OnStateUpdate(Animator animator)
    {
        InputState input = animator.Runtime.Input;
        var axes = new Vector2(input.GetAxis("Horizontal"), input.GetAxis("Vertical"));
        Vector2 direction = axes == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(axes);
        float dt = animator.Runtime.Time.DeltaTime;
        animator.SetFloat(horizontalParameter, direction.X, damping, dt);
        animator.SetFloat(verticalParameter, direction.Y, damping, dt);
    }
}
