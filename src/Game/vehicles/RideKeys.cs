using LimoStrike.Engine;
using LimoStrike.Game.Options;

namespace LimoStrike.Game.Vehicles;

/// <summary>
/// The ride key (E unless remapped, or the gamepad's right bumper) presses the ride button or the get-out
/// button, whichever is shown, as a tap would; the view key (C, or the left bumper) presses the view button while driving.
/// </summary>
public sealed class RideKeys : Behaviour
{
    public DriverPlay? Driver { get; set; }

    public SceneObject? ViewButton { get; set; }

    public override void OnFrameStep()
    {
        Controls controls = Controls.Of(Runtime);
        if (controls.Pressed(PlayAction.View))
        {
            Press(ViewButton);
        }
        if (Driver == null || !controls.Pressed(PlayAction.Ride))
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
