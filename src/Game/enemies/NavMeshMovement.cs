using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game.Enemies;

/// <summary>
/// An enemy's patrol: keeps the enemy's nav agent heading for the current waypoint (the children of
/// <see cref="MovingPoints"/>, in order) and takes the next one once the enemy is within
/// <see cref="targetSwitchDistance"/>, looping forever. The strike rules switch it and the agent off.
/// </summary>
public class NavMeshMovement : Behaviour
{
    private NavAgent? agent;
    private Transform? destination;

    /// <summary>Parent whose children, in order, are the patrol's waypoints.</summary>
    public Transform? MovingPoints;

    private int pointCount = 0;
    private float distance = 0;
    public Transform[] targertArray = Array.Empty<Transform>();

    /// <summary>Patrol destinations are being updated; one switch for every enemy. Never reset.</summary>
    public static bool canMove = false;

    private Transform? agentDestination;
    public float targetSwitchDistance = 5.0f;

    public override void OnStarted()
    {
        if (MovingPoints != null)
        {
            IReadOnlyList<SceneObject> children = MovingPoints.Owner.Children;
            targertArray = new Transform[children.Count];
            for (int i = 0; i < children.Count; i++)
            {
                targertArray[i] = children[i].Transform;
            }
        }
        agentDestination = SceneObject.FindChild("ReferenceMovingPoint")?.Transform;
        agent = GetComponent<NavAgent>();
        if (agent != null && agentDestination != null)
        {
            agent.SetDestination(agentDestination.Position);
        }
        canMove = true;
        pointCount = 0;
    }

    public override void OnFrameStep()
    {
        // A patrol without waypoints has nowhere to go: it stands still instead of failing every frame.
        if (targertArray.Length == 0)
        {
            return;
        }
        destination = targertArray[pointCount];
        if (canMove && agent != null && agentDestination != null)
        {
            // Sent to where the marker stood before this frame's move; the marker rides along with the enemy.
            agent.SetDestination(agentDestination.Position);
            agentDestination.Position = destination.Position;
        }
        distance = Vector3.Distance(Transform.Position, destination.Position);
        if (distance < targetSwitchDistance && pointCount != targertArray.Length)
        {
            pointCount = pointCount + 1;
        }
        if (pointCount >= targertArray.Length)
        {
            pointCount = 0;
        }
    }

    /// <summary>Stops the agent where it is and freezes every enemy's destination updates.</summary>
    public void PauseMovement()
    {
        agent?.Stop(true);
        canMove = false;
    }

    public void ResumeMovement()
    {
        agent?.Resume();
        canMove = true;
    }

    /// <summary>Index of the waypoint aimed at (for tests).</summary>
    public int PointCount => pointCount;

    public Transform? Destination => destination;
}
