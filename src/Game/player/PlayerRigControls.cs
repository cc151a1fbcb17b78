/*
 * Fills the two control groups that PlayerRig.Build passes in, once the player's objects exist.
 * Robot and Limo each lay out one group through AddButton, which pins a button to a screen corner.
 * Buttons act in two ways: some run a method when tapped, while the driving ones are handed to the
 * VehicleController as objects. PlayerRigKeys later finds buttons by name in whichever group is
 * shown.
 */
using LimoStrike.Engine;
using LimoStrike.Game.Platform;
using LimoStrike.Game.UI;

namespace LimoStrike.Game.Player;

/// <summary>
/// The two on-screen control sets. The robot's: the joystick "JoyStickLeft" at the lower left, punch and jump at
/// the lower right, and the two transformations. The limo's: steering at the lower left, throttle and brake at
/// the lower right, and the two transformations.
/// </summary>
public static class PlayerRigControls
{
    public const string PunchButton = "PunchButton";
    public const string JumpButton = "JumpButton";
    /// <summary>
    /// Both groups use this name and the next, so one key works in either form; renaming a button
    /// in one group alone would cut it off from its key.
    /// </summary>
    public const string TransformButton = "TransformButton";
    public const string AnimatedTransformButton = "AnimatedTransformButton";

    private static readonly Color Action = new(220, 60, 50, 230);
    private static readonly Color Jump = new(60, 140, 230, 230);
    private static readonly Color Shift = new(235, 160, 30, 230);
    private static readonly Color Pedal = new(70, 70, 80, 220);

    public static void Robot(SceneObject group, SceneObject robot, PlayerController controller, TransFormLimoTestScript transformation)
    {
        SceneObject stick = UiKit.Child(group, JoystickEvent.JoystickName);
        stick.AddComponent(new OnScreenJoystick { JoystickName = JoystickEvent.JoystickName }).Place(Rect.BottomLeft(50, -40, 230, 230));
        stick.AddComponent<TouchJoystick>();
        // Added after TouchJoystick, which JoystickEvent looks up on this same object in OnCreated
        // to set its gravity.
        stick.AddComponent(new JoystickEvent { character = robot.Transform });

        AddButton(group, PunchButton, "PUNCH", Action, 1f, 1f, -60, -60, 150, 150, controller.PunchEnemy);
        AddButton(group, JumpButton, "JUMP", Jump, 1f, 1f, -230, -40, 120, 110, controller.JumpEnemy);
        AddButton(group, TransformButton, "LIMO", Shift, 1f, 1f, -60, -240, 150, 64, controller.TransformPlayer);
        AddButton(group, AnimatedTransformButton, "TRANSFORM", Shift, 1f, 1f, -60, -320, 190, 64, transformation.ActiveLimo);
    }

    public static void Limo(SceneObject group, VehicleController driving, PlayerController controller, TransFormLimoTestScript transformation)
    {
        // No tap action: the controller keeps the button itself. Offsets run from the corner, so
        // this one covers x 40 to 170 and the next starts at 190.
        driving.SteerLeftButton = AddButton(group, "SteerLeft", "<", Pedal, 0f, 1f, 40, -50, 130, 130, null);
        driving.SteerRightButton = AddButton(group, "SteerRight", ">", Pedal, 0f, 1f, 190, -50, 130, 130, null);
        driving.ThrottleButton = AddButton(group, "Throttle", "GAS", new Color(60, 170, 70, 230), 1f, 1f, -50, -50, 130, 170, null);
        driving.BrakeButton = AddButton(group, "Brake", "BRAKE", Action, 1f, 1f, -200, -50, 130, 120, null);
        AddButton(group, TransformButton, "ROBOT", Shift, 1f, 1f, -50, -250, 150, 64, controller.TransformPlayer);
        // Same name as the robot's button but the opposite change: ActiveRobot here, ActiveLimo
        // there.
        AddButton(group, AnimatedTransformButton, "TRANSFORM", Shift, 1f, 1f, -50, -330, 190, 64, transformation.ActiveRobot);
    }

    /// <summary>
    /// An anchor of 0 or 1 in ax picks the left or right edge, and ay 1 the bottom, so negative
    /// offsets move a button inward from the right or bottom.
    /// </summary>
    private static Button AddButton(SceneObject group, string name, string label, Color color, float ax, float ay, float ox, float oy, float w, float h, System.Action? onTap)
    {
        return UiKit.Button(group, name, label, Rect.At(ax, ay, ox, oy, w, h), color, onTap, fontSize: 26, corner: 20);
    }
}
