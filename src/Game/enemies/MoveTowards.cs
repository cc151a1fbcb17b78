using LimoStrike.Engine;

namespace LimoStrike.Game.Enemies;

/// <summary>
/// A scripted mover: slides and turns straight toward each waypoint (the children of <see cref="MovingPoints"/>)
/// in turn and switches its object off at the end of the list.
/// </summary>
public sealed class MoveTowards : Behaviour
{
    private Transform? target;
    public Transform[] targertArray = Array.Empty<Transform>();
    public Transform? MovingPoints;
    public float moveSpeed = 5f;
    public float damping = 6f;
    private int pointCount;
    private float distance;
    public bool isMove;

    public override void OnStarted()
    {
        pointCount = 0;
        if (MovingPoints != null)
        {
            targertArray = MovingPoints.Owner.Children.Select(c => c.Transform).ToArray();
        }
        target = targertArray.Length > 0 ? targertArray[0] : null;
    }

    public override void OnFrameStep()
    {
        if (target == null)
        {
            return;
        }
        // Measured against last frame's aim before the aim is refreshed: an arrival is counted twice.
        distance = System.Numerics.Vector3.Distance(Transform.Position, target.Position);
        if (targertArray.Length > 0)
        {
            target = targertArray[pointCount];
        }
        if (distance == 0f && pointCount != targertArray.Length)
        {
            pointCount++;
            Log.Write("Point Count" + pointCount);
        }
        if (pointCount == targertArray.Length)
        {
            pointCount = 0;
            Log.Write("Array length" + targertArray.Length);
            Log.Write("Reached");
            isMove = false;
            SceneObject.SetActive(false);
        }
        if (isMove)
        {
            System.Numerics.Vector3 to = target.Position - Transform.Position;
            if (to.LengthSquared() > 0)
            {
                System.Numerics.Quaternion look = MathUtil.LookRotation(to, System.Numerics.Vector3.UnitY);
                Transform.Rotation = System.Numerics.Quaternion.Slerp(Transform.Rotation, look, MathUtil.Clamp01(damping * Time.DeltaTime));
            }
            Transform.Position = MathUtil.MoveTowards(Transform.Position, target.Position, moveSpeed * Time.DeltaTime);
        }
    }

    /// <summary>Index of the waypoint aimed at (for tests).</summary>
    public int PointCount => pointCount;

    public Transform? Target => target;
}
