using LimoStrike.Engine;
using LimoStrike.Game.Platform;

namespace LimoStrike.Game.Player;

/// <summary>
/// The limo form's hazards: like the tank, running into a "mountain" or driving into "water" crashes the level
/// at once. The limo keeps no health of its own; bumps cost it nothing.
/// </summary>
public sealed class LimoHazards : Behaviour
{
    private VehicleController? _vehicle;

    public override void OnCreated()
    {
        _vehicle = GetComponent<VehicleController>();
        if (_vehicle != null)
        {
            _vehicle.CollisionEntered += OnVehicleCollision;
        }
    }

    public override void OnDestroyed()
    {
        if (_vehicle != null)
        {
            _vehicle.CollisionEntered -= OnVehicleCollision;
        }
    }

    private void OnVehicleCollision(ControllerHit hit)
    {
        if (hit.HitObject.Tag == PlayerHealth.MountainTag)
        {
            PlayerHealth.Crash(Runtime);
        }
    }

    public override void OnTriggerEntered(Collider other)
    {
        if (other.SceneObject.Tag == PlayerHealth.WaterTag)
        {
            PlayerHealth.Crash(Runtime);
        }
    }
}
