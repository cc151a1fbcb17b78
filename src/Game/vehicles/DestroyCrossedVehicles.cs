using LimoStrike.Engine;
using LimoStrike.Game.Enemies;

namespace LimoStrike.Game.Vehicles;

/// <summary>
/// On a sweeping trigger: switches off every traffic car whose "DestroyVehicle" marker enters it. The car is
/// only switched off, never destroyed; it stays in the scene until the scene goes. A pending near miss of
/// the endless run is reported and cleared here.
/// </summary>
public sealed class DestroyCrossedVehicles : Behaviour
{
    public const string MarkerTag = "DestroyVehicle";

    public override void OnTriggerEntered(Collider other)
    {
        if (other.SceneObject.Tag != MarkerTag)
        {
            return;
        }
        other.SceneObject.Parent?.SetActive(false);
        if (CollisionHanlerTestcript.closeCall)
        {
            Log.Write("Close Call");
            CollisionHanlerTestcript.closeCall = false;
        }
    }
}
