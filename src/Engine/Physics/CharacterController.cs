using System.Numerics;
using Jitter2.Collision.Shapes;

namespace LimoStrike.Engine;

/// <summary>
/// An upright capsule that moves only when told to, by sweeps: it slides along walls, climbs steps up to
/// <see cref="StepOffset"/>, walks slopes up to <see cref="SlopeLimit"/> and lands on the ground.
/// Every collider it runs into during a move is reported to the behaviours of its object through
/// <see cref="Behaviour.OnControllerHit"/> (once per collider per move, on every move, not only the first touch).
/// <code>
/// var cc = robot.AddComponent(new CharacterController { Height = 2, Radius = 0.5f });
/// CollisionFlags flags = cc.Move(velocity * dt + Vector3.UnitY * -9.81f * dt * dt);
/// if (cc.IsGrounded) { ... }
/// </code>
/// Dynamic bodies bump into it (it is a kinematic body in the simulation); it raises no OnContact itself.
/// </summary>
public sealed class CharacterController : Collider
{
    private const int MaxSlides = 4;

    private float _height = 2f;
    private float _radius = 0.5f;
    private readonly List<Collider> _hitColliders = new();
    private readonly List<ControllerHit> _hits = new();

    public float Height
    {
        get => _height;
        set
        {
            if (_height != value)
            {
                _height = value;
                ShapeChanged();
            }
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius != value)
            {
                _radius = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>Highest ledge it climbs without jumping, in metres.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Steepest ground, in degrees, it stands and walks on.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    /// <summary>Ground was touched below during the last move.</summary>
    public bool IsGrounded { get; private set; }

    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>Displacement of the last move divided by the frame time it happened in.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Moves by <paramref name="motion"/> (world units, gravity included by the caller) and reports what it touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled || World == null || !float.IsFinite(motion.X + motion.Y + motion.Z))
        {
            return CollisionFlags.None;
        }
        PhysicsWorld world = World;
        world.Sync();
        if (Shape == null || Host == null)
        {
            return CollisionFlags.None;
        }
        CapsuleShape capsule = UnwrapCapsule(Shape);
        _hitColliders.Clear();
        _hits.Clear();
        Vector3 start = Transform.TransformPoint(Center);
        Vector3 pos = start;
        CollisionFlags flags = CollisionFlags.None;
        float minGroundY = MathF.Cos(SlopeLimit * MathUtil.Deg2Rad);
        Vector3 horizontal = new(motion.X, 0, motion.Z);
        bool stepUp = IsGrounded && horizontal.LengthSquared() > 1e-10f && StepOffset > 0;
        float up = (stepUp ? StepOffset : 0) + MathF.Max(motion.Y, 0);
        float down = (stepUp ? StepOffset : 0) + MathF.Max(-motion.Y, 0);
        float climbed = 0;

        if (up > 0)
        {
            climbed = SweepStraight(world, capsule, ref pos, Vector3.UnitY, up, minGroundY, ref flags);
        }
        Slide(world, capsule, ref pos, horizontal, minGroundY, ref flags);
        bool grounded = false;
        // Down: undo the step climb and apply the downward part of the motion, landing on ground.
        float downDistance = (stepUp ? climbed : 0) + MathF.Max(-motion.Y, 0);
        if (down > 0 || motion.Y <= 0)
        {
            float probe = downDistance + SkinWidth;
            if (world.SweepCapsule(capsule, this, pos, -Vector3.UnitY, probe, out Collider? c, out Vector3 point, out Vector3 normal, out float dist))
            {
                float move = MathF.Min(downDistance, MathF.Max(0, dist - SkinWidth));
                pos.Y -= move;
                if (normal.Y >= minGroundY || StandsOnEdge(world, pos, point, minGroundY))
                {
                    grounded = true;
                    flags |= CollisionFlags.Below;
                }
                else
                {
                    flags |= CollisionFlags.Sides;
                }
                Record(c!, point, normal, -Vector3.UnitY);
            }
            else
            {
                pos.Y -= downDistance;
            }
        }
        pos += world.Depenetrate(capsule, this, pos);

        IsGrounded = grounded;
        CollisionFlags = flags;
        float dt = Runtime.Time.DeltaTime;
        Velocity = dt > 0 ? (pos - start) / dt : Vector3.Zero;
        Transform.Position += pos - start;
        world.ControllerMoved(this);
        for (int i = 0; i < _hits.Count; i++)
        {
            world.DeliverControllerHit(this, _hits[i]);
        }
        return flags;
    }

    /// <summary>Moves at <paramref name="speed"/> (metres per second, vertical part ignored) for this frame with gravity.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Runtime.Time.DeltaTime;
        _fall = IsGrounded ? -1f : _fall - 9.81f * dt;
        Move(new Vector3(speed.X, _fall, speed.Z) * dt);
        return IsGrounded;
    }

    private float _fall;

    /// <summary>
    /// A rounded bottom resting on a kerb's edge reports the edge's slanted normal; the face beyond the
    /// edge tells whether it is ground.
    /// </summary>
    private bool StandsOnEdge(PhysicsWorld world, Vector3 centre, Vector3 point, float minGroundY)
    {
        Vector3 away = new(point.X - centre.X, 0, point.Z - centre.Z);
        float l = away.Length();
        away = l > 1e-6f ? away / l : Vector3.Zero;
        Vector3 origin = point + away * 0.02f + Vector3.UnitY * 0.1f;
        return world.RaycastUnsynced(origin, -Vector3.UnitY, 0.2f, false, out RaycastHit hit) && hit.Normal.Y >= minGroundY && hit.Collider != this;
    }

    private float SweepStraight(PhysicsWorld world, CapsuleShape capsule, ref Vector3 pos, Vector3 dir, float distance, float minGroundY, ref CollisionFlags flags)
    {
        if (SweepAhead(world, capsule, ref pos, dir, distance + SkinWidth, out Collider? c, out Vector3 point, out Vector3 normal, out float dist))
        {
            float move = MathF.Min(distance, MathF.Max(0, dist - SkinWidth));
            pos += dir * move;
            flags |= Classify(normal, minGroundY);
            Record(c!, point, normal, dir);
            return move;
        }
        pos += dir * distance;
        return distance;
    }

    private void Slide(PhysicsWorld world, CapsuleShape capsule, ref Vector3 pos, Vector3 motion, float minGroundY, ref CollisionFlags flags)
    {
        Vector3 remaining = motion;
        Vector3 original = motion;
        for (int i = 0; i < MaxSlides; i++)
        {
            float dist = remaining.Length();
            if (dist < 1e-6f)
            {
                return;
            }
            Vector3 dir = remaining / dist;
            if (!SweepAhead(world, capsule, ref pos, dir, dist + SkinWidth, out Collider? c, out Vector3 point, out Vector3 normal, out float hitDist))
            {
                pos += remaining;
                return;
            }
            float move = MathF.Min(dist, MathF.Max(0, hitDist - SkinWidth));
            pos += dir * move;
            flags |= Classify(normal, minGroundY);
            Record(c!, point, normal, dir);
            // Walls and steep faces slide horizontally; walkable slopes may lift the capsule.
            Vector3 n = normal;
            if (n.Y < minGroundY)
            {
                n = new Vector3(n.X, 0, n.Z);
                float l = n.Length();
                n = l > 1e-6f ? n / l : -dir;
            }
            remaining = dir * (dist - move);
            float into = Vector3.Dot(remaining, n);
            if (into < 0)
            {
                remaining -= n * into;
            }
            // Never slide back against the intended direction.
            if (Vector3.Dot(remaining, original) <= 0)
            {
                return;
            }
        }
    }

    /// <summary>
    /// A sweep that starts in touch with a surface beside or behind the motion (the ground under a capsule
    /// resting on it, when walking off or jumping) reports that surface at distance 0. It cannot block the
    /// move, so the capsule steps off it by the skin width and sweeps again; a surface ahead still blocks.
    /// </summary>
    private bool SweepAhead(PhysicsWorld world, CapsuleShape capsule, ref Vector3 pos, Vector3 dir, float maxDistance,
        out Collider? collider, out Vector3 point, out Vector3 normal, out float distance)
    {
        for (int tries = 0; tries < 3; tries++)
        {
            if (!world.SweepCapsule(capsule, this, pos, dir, maxDistance, out collider, out point, out normal, out distance))
            {
                return false;
            }
            Vector3 toContact = point - pos;
            float length = toContact.Length();
            // More than a few degrees ahead of the capsule's centre, the touch is in the way.
            if (distance > 1e-4f || length < 1e-6f || Vector3.Dot(toContact, dir) > 0.1f * length)
            {
                return true;
            }
            pos -= toContact / length * SkinWidth;
        }
        return world.SweepCapsule(capsule, this, pos, dir, maxDistance, out collider, out point, out normal, out distance);
    }

    private static CollisionFlags Classify(Vector3 normal, float minGroundY) =>
        normal.Y >= minGroundY ? CollisionFlags.Below : normal.Y <= -0.7f ? CollisionFlags.Above : CollisionFlags.Sides;

    private void Record(Collider c, Vector3 point, Vector3 normal, Vector3 dir)
    {
        if (_hitColliders.Contains(c))
        {
            return;
        }
        _hitColliders.Add(c);
        _hits.Add(new ControllerHit(c, point, normal, dir));
    }

    private static CapsuleShape UnwrapCapsule(RigidBodyShape shape) =>
        shape as CapsuleShape ?? (CapsuleShape)((TransformedShape)shape).OriginalShape;

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        Vector3 a = Abs(scale);
        float r = MathF.Max(0.01f, _radius * MathF.Max(a.X, a.Z));
        float h = MathF.Max(_height * a.Y, 2f * r + 0.01f);
        return new CapsuleShape(r, h - 2f * r);
    }

    internal override Vector3 LocalHalfExtents() => new(_radius, MathF.Max(_height * 0.5f, _radius), _radius);
}
