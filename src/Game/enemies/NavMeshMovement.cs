using LimoStrike.Engine;

namespace LimoStrike.Game;

/// <summary>An enemy's patrol. Only the shared switch lives here so far; the patrol comes with the enemies.</summary>
public class NavMeshMovement : Behaviour
{
    /// <summary>Patrol destinations are being updated; one switch for every enemy. Never reset.</summary>
    public static bool canMove = false;

    /// <summary>Parent whose children, in order, are the patrol's waypoints.</summary>
    public Transform? MovingPoints;
}
