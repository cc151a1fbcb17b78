using LimoStrike.Engine;

namespace LimoStrike.Game.Vehicles;

/// <summary>
/// E (or the gamepad's right bumper) presses the ride button or the get-out button, whichever is shown, as a tap
/// would; C (or the left bumper) presses the view button while driving.
/// </summary>
public sealed class RideKeys : Behaviour
{
    public DriverPlay? Driver { get; set; }

    public SceneObject? ViewButton { get; set; }

    public override void OnFrameStep()
    {
        if (Input.GetKeyDown(Key.C) || Input.GetKeyDown(Key.GamepadLeftBumper))
        {
            Press(ViewButton);
        }
        if (Driver == null || !(Input.GetKeyDown(Key.E) || Input.GetKeyDown(Key.GamepadRightBumper)))
        {
            return;
        }
        if (!Press(Driver.RidingButton))
        {
            Press(Driver.AligningBtn);
        }
    }

    private static bool Press(SceneObject? button) =>
        button.Exists() && button.ActiveInHierarchy && (button.GetComponent<Button>()?.Tap() ?? false);
}
