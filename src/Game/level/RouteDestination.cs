/*
 * Reports its index to the route when a collider belonging to the ridden truck enters the trigger.
 */
using LimoStrike.Engine;

namespace LimoStrike.Game.Level;

/// <summary>The trigger of one destination: the route's vehicle driving into it, ridden, reaches it.</summary>
public sealed class RouteDestination : Behaviour
{
    public int index;

    public GamePlay? route;

    public override void OnTriggerEntered(Collider other)
    {
        if (route == null || !route.TruckIsRidden() || !IsPartOf(other.SceneObject, route.Truck!))
        {
            return;
        }
        route.DestinationReached(index);
    }

    /// <summary>
    /// Walks up the parents, since the collider that enters may sit on a child of the vehicle; the
    /// vehicle itself also counts.
    /// </summary>
    private static bool IsPartOf(SceneObject o, SceneObject vehicle)
    {
        for (SceneObject? p = o; p != null; p = p.Parent)
        {
            if (p == vehicle)
            {
                return true;
            }
        }
        return false;
    }
}
