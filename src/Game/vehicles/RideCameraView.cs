using LimoStrike.Engine;
using LimoStrike.Game.Platform;

namespace LimoStrike.Game.Vehicles;

/// <summary>The riding camera shows the view exactly while its kit camera controller is switched on (while riding).</summary>
public sealed class RideCameraView : Behaviour
{
    public override void OnLateStep()
    {
        if (GetComponent<Camera>() is Camera camera)
        {
            camera.Enabled = GetComponent<VehicleCameraController>() is VehicleCameraController kit && kit.Enabled;
        }
    }
}
