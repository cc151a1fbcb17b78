using LimoStrike.Engine;

namespace LimoStrike.Game.Player;

/// <summary>
/// Keyboard shortcuts for the shown control set, pressing its buttons as a tap would: Space punches, J jumps,
/// T transforms at once, R plays the animated transformation; on a gamepad A, B, Y and X do the same. Nothing happens while no set is shown
/// (briefing, pause, end dialogues, a transformation under way).
/// </summary>
public sealed class PlayerRigKeys : Behaviour
{
    public SceneObject? RobotControls { get; set; }

    public SceneObject? LimoControls { get; set; }

    public override void OnFrameStep()
    {
        SceneObject? shown = RobotControls.Exists() && RobotControls.ActiveInHierarchy ? RobotControls
            : LimoControls.Exists() && LimoControls.ActiveInHierarchy ? LimoControls
            : null;
        if (shown == null)
        {
            return;
        }
        // One key a frame: a transformation hides this set, so a second key must not reach it.
        if ((Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.GamepadA)) && Press(shown, PlayerRigControls.PunchButton))
        {
            return;
        }
        if ((Input.GetKeyDown(Key.J) || Input.GetKeyDown(Key.GamepadB)) && Press(shown, PlayerRigControls.JumpButton))
        {
            return;
        }
        if ((Input.GetKeyDown(Key.T) || Input.GetKeyDown(Key.GamepadY)) && Press(shown, PlayerRigControls.TransformButton))
        {
            return;
        }
        if (Input.GetKeyDown(Key.R) || Input.GetKeyDown(Key.GamepadX))
        {
            Press(shown, PlayerRigControls.AnimatedTransformButton);
        }
    }

    private static bool Press(SceneObject set, string button) => set.FindChild(button)?.GetComponent<Button>()?.Tap() ?? false;
}
