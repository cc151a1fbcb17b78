using LimoStrike.Engine;
using LimoStrike.Game.Options;

namespace LimoStrike.Game.Player;

/// <summary>
/// The keys of the shown control set, pressing its buttons as a tap would: punch (Space unless remapped), jump
/// (J), change form at once (T), the animated transformation (R); on a gamepad A, B, Y and X do the same.
/// Nothing happens while no set is shown (briefing, pause, end dialogues, a transformation under way).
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
        Controls controls = Controls.Of(Runtime);
        if (controls.Pressed(PlayAction.Punch) && Press(shown, PlayerRigControls.PunchButton))
        {
            return;
        }
        if (controls.Pressed(PlayAction.Jump) && Press(shown, PlayerRigControls.JumpButton))
        {
            return;
        }
        if (controls.Pressed(PlayAction.ChangeForm) && Press(shown, PlayerRigControls.TransformButton))
        {
            return;
        }
        if (controls.Pressed(PlayAction.Transform))
        {
            Press(shown, PlayerRigControls.AnimatedTransformButton);
        }
    }

    private static bool Press(SceneObject set, string button) => set.FindChild(button)?.GetComponent<Button>()?.Tap() ?? false;
}
