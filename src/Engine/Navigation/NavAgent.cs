using System.Numerics;

namespace LimoStrike.Engine;

/// <summary>
/// Walks its object over the level's walkable ground toward a destination, around static obstacles.
/// <code>
/// var agent = enemy.AddComponent(new NavAgent { Speed = 6, AngularSpeed = 120, StoppingDistance = 1 });
/// agent.SetDestination(waypoint.Position);   // path found within a few frames, old path followed meanwhile
/// agent.Stop();                              // halts, position and rotation no longer updated
/// agent.Resume();
/// agent.Enabled = false;                     // off: a rigid body on the object is handed back to physics
/// </code>
/// While enabled it drives the object's transform; a <see cref="RigidBody"/> on the object acts kinematic meanwhile.
/// Re-sending a destination in the same grid cell as the current one adjusts the path's end without a new search.
/// </summary>
public sealed class NavAgent : Behaviour
{
    private readonly List<Vector3> _corners = new(32);
    private readonly List<Vector3> _incoming = new(32);
    private int _next;
    private Vector3 _destination;
    private bool _hasDestination;
    private RigidBody? _driven;

    /// <summary>Top speed in metres per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Turning rate in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>It stops this far short of its destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Height of the object's origin above the ground it walks on.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Stopped agents keep their path but do not move.</summary>
    public bool IsStopped { get; set; }

    public bool UpdatePosition { get; set; } = true;

    public bool UpdateRotation { get; set; } = true;

    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>A path is being followed (not yet at its end).</summary>
    public bool HasPath => _next < _corners.Count;

    /// <summary>A new path is queued or being searched.</summary>
    public bool PathPending => Queued || (_world?.IsWorkingOn(this) ?? false);

    /// <summary>The destination could not be reached; the path leads as near as the ground allows.</summary>
    public bool PathPartial { get; private set; }

    /// <summary>Velocity of the last frame's walk.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Corners of the current path, the first still ahead at <see cref="NextCornerIndex"/>.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    public int NextCornerIndex => _next;

    /// <summary>Distance left along the path; infinite while the first path is still being searched.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath)
            {
                return PathPending ? float.PositiveInfinity : 0f;
            }
            Vector3 at = Transform.Position;
            float sum = 0;
            for (int i = _next; i < _corners.Count; i++)
            {
                sum += Flat(_corners[i] - at).Length();
                at = _corners[i];
            }
            return MathF.Max(0, sum - StoppingDistance);
        }
    }

    /// <summary>Asks for a path to <paramref name="target"/>; false when the agent is off.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled)
        {
            Log.Write($"NavAgent on '{SceneObject.Name}' is switched off; destination ignored");
            return false;
        }
        Navigation nav = Runtime.Navigation;
        _world = nav;
        NavGrid? grid = nav.Grid;
        bool sameCell = _hasDestination && !PathPending && grid != null && grid.CellAt(target) == grid.CellAt(_destination);
        _destination = target;
        _hasDestination = true;
        if (sameCell && !PathPartial)
        {
            if (HasPath)
            {
                _corners[^1] = new Vector3(target.X, _corners[^1].Y, target.Z);
                return true;
            }
            if (Flat(target - Transform.Position).Length() <= StoppingDistance + grid!.CellSize)
            {
                return true; // already there
            }
        }
        RequestedDestination = target;
        nav.Request(this);
        return true;
    }

    /// <summary>Stops walking; with <paramref name="freezeUpdates"/> the position and rotation are left alone too.</summary>
    public void Stop(bool freezeUpdates = true)
    {
        IsStopped = true;
        if (freezeUpdates)
        {
            UpdatePosition = false;
            UpdateRotation = false;
        }
    }

    /// <summary>Walks on along the current path.</summary>
    public void Resume()
    {
        IsStopped = false;
        UpdatePosition = true;
        UpdateRotation = true;
    }

    public void ResetPath()
    {
        _corners.Clear();
        _next = 0;
        _hasDestination = false;
        _world?.Cancel(this);
    }

    public override void OnEnabled()
    {
        _world = Runtime.Navigation;
        _driven = GetComponent<RigidBody>();
        if (_driven != null)
        {
            _driven.DriveCount++;
            _driven.World?.BodyChanged(_driven);
        }
    }

    public override void OnDisabled()
    {
        if (_driven != null)
        {
            _driven.DriveCount = Math.Max(0, _driven.DriveCount - 1);
            _driven.World?.BodyChanged(_driven);
            _driven = null;
        }
        Velocity = Vector3.Zero;
        _world?.Cancel(this);
    }

    public override void OnFrameStep()
    {
        Velocity = Vector3.Zero;
        float dt = Time.DeltaTime;
        if (IsStopped || !HasPath || dt <= 0 || !UpdatePosition)
        {
            return;
        }
        Vector3 start = Transform.Position;
        Vector3 pos = start;
        float budget = Speed * dt;
        Vector3 heading = Vector3.Zero;
        while (budget > 1e-6f && _next < _corners.Count)
        {
            Vector3 target = _corners[_next];
            bool last = _next == _corners.Count - 1;
            Vector3 to = Flat(target - pos);
            float dist = to.Length();
            float stopAt = last ? StoppingDistance : 0;
            if (dist > 1e-6f)
            {
                heading = to / dist;
            }
            if (dist - stopAt <= budget)
            {
                float travel = MathF.Max(0, dist - stopAt);
                pos += heading * travel;
                budget -= travel;
                _next++;
            }
            else
            {
                pos += heading * budget;
                budget = 0;
            }
        }
        NavGrid? grid = _world?.Grid;
        pos.Y = grid != null && grid.CellAt(pos) >= 0 ? grid.GroundHeight(pos) + BaseOffset : pos.Y;
        Transform.Position = pos;
        Velocity = (pos - start) / dt;
        if (UpdateRotation && heading != Vector3.Zero)
        {
            Quaternion want = MathUtil.LookRotation(heading, Vector3.UnitY);
            Transform.Rotation = RotateTowards(Transform.Rotation, want, AngularSpeed * dt * MathUtil.Deg2Rad);
        }
    }

    private static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxRadians)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(from, to)));
        float angle = 2f * MathF.Acos(dot);
        if (angle <= maxRadians || angle < 1e-6f)
        {
            return to;
        }
        return Quaternion.Slerp(from, to, maxRadians / angle);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    // ---- fed by Navigation ------------------------------------------------------------------------

    private Navigation? _world;

    internal bool Queued;

    internal Vector3 RequestedDestination;

    internal void BeginPathBuffer() => _incoming.Clear();

    internal void AddPathCorner(Vector3 corner) => _incoming.Add(corner);

    internal void FinishPath(Vector3 end, bool partial)
    {
        if (_incoming.Count > 0)
        {
            _incoming[^1] = end;
        }
        else
        {
            _incoming.Add(end);
        }
        _corners.Clear();
        _corners.AddRange(_incoming);
        _next = 0;
        PathPartial = partial;
        // The destination may have moved within its cell while the search ran.
        if (!partial && !Queued)
        {
            _corners[^1] = new Vector3(_destination.X, _corners[^1].Y, _destination.Z);
        }
    }

    internal void ReceiveStraightPath(Vector3 end)
    {
        _corners.Clear();
        _corners.Add(end);
        _next = 0;
        PathPartial = false;
    }

    internal void ReceiveNoPath()
    {
        _corners.Clear();
        _next = 0;
        PathPartial = true;
    }
}
