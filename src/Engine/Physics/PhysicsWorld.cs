/*
 * Keeps a Jitter world matched to the registered colliders and rigid bodies. Registering or
 * changing them mostly detaches shapes and marks the structure dirty; the rebuilding waits for the
 * next Sync. Sync attaches colliders that have no shape, refreshes body settings, and then copies
 * transforms whose version differs from the one last synced. A solid collider joins the nearest
 * rigid body at or above its object, or gets a host body of its own when there is none. A trigger
 * only keeps a shape, which is tested separately.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace LimoStrike.Engine;

/// <summary>
/// The runtime's physics scene on Jitter2 (<c>runtime.Physics</c>). Components register themselves; the
/// runtime steps it once per fixed 0.02 s step, as two 0.01 s substeps, after the behaviours' physics steps.
/// Each step: structure changes, kinematic and static bodies follow their transforms, pending forces,
/// the two substeps (real contacts are collected after each), dynamic bodies write their pose back,
/// trigger overlaps are updated, then OnContact / OnTriggerEntered / OnTriggerExited are raised.
/// Trigger pairs and contacts count only when at least one side has a rigid body or is a character controller.
/// Callbacks reach every behaviour of the object (enabled or not) and of its rigid body's object.
/// <code>
/// if (runtime.Physics.Raycast(origin, Vector3.UnitZ * -1, 100f, out RaycastHit hit)) { ... hit.Collider ... }
/// </code>
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    public const int Substeps = 2;

    /// <summary>A pair within this depth of touching counts as a real contact.</summary>
    private const float TouchTolerance = 0.002f;

    /// <summary>A touching pair must separate this far before a new contact can begin.</summary>
    private const float SeparateTolerance = 0.02f;

    private readonly Runtime _runtime;
    private readonly World _world;
    private readonly List<Collider> _colliders = new();   // registered (solid and trigger)
    private readonly List<Collider> _triggers = new();    // attached triggers
    /// <summary>
    /// A body's place here equals its Index, so removals must renumber the ones behind it.
    /// </summary>
    private readonly List<RigidBody> _bodies = new();
    /// <summary>
    /// Bodies with velocity changes waiting for the next step; their ForcePending flag keeps
    /// duplicates out.
    /// </summary>
    private readonly List<RigidBody> _forceBodies = new();
    /// <summary>
    /// Leads from a Jitter shape id back to the solid collider that owns it. Attached triggers are
    /// left out, which hides them from queries and contacts.
    /// </summary>
    private readonly Dictionary<ulong, Collider> _byShape = new();
    /// <summary>
    /// Scratch list for tree queries, shared by Depenetrate and UpdateTriggers and cleared before
    /// use.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _query = new();

    /// <summary>
    /// Pairs touching after the last substep; compared with the next set to tell a new contact from
    /// a lasting one, then swapped with it.
    /// </summary>
    private HashSet<(Collider, Collider)> _touching = new();
    private HashSet<(Collider, Collider)> _touchingNext = new();
    private readonly List<PendingContact> _contactEvents = new();

    /// <summary>
    /// Lists give trigger pairs a steady order for raising events, and the matching sets below make
    /// lookups quick; both must hold the same pairs.
    /// </summary>
    private List<(Collider Trigger, Collider Other)> _triggerPairs = new();
    private List<(Collider Trigger, Collider Other)> _triggerPairsNext = new();
    private HashSet<(Collider, Collider)> _triggerSet = new();
    private HashSet<(Collider, Collider)> _triggerSetNext = new();
    private readonly List<(Collider Trigger, Collider Other, bool Entered)> _triggerEvents = new();

    /// <summary>
    /// Set when shapes or bodies need rebuilding; Sync does the work once, however many changes
    /// came before.
    /// </summary>
    private bool _structureDirty;
    private long _nextId;
    private bool _disposed;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _world = new World();
        _world.Gravity = new JVector(0, -9.81f, 0);
        // Jitter's own substepping stays at one because Step divides the time itself, so that
        // contacts can be read between the substeps.
        _world.SubstepCount = 1;
        // Two 0.01 s steps per physics step; fewer iterations per step than Jitter's default keep the
        // pair about as stiff as one 0.02 s step with the default.
        _world.SolverIterations = (4, 2);
        // Sets the filter delegates, which are null until then and needed by the casts.
        InitialiseQueries();
    }

    /// <summary>Gravity in metres per second squared.</summary>
    public Vector3 Gravity
    {
        get => ToNumerics(_world.Gravity);
        set => _world.Gravity = ToJitter(value);
    }

    /// <summary>Resting bodies fall asleep and cost nothing until something wakes them.</summary>
    public bool AllowSleeping
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>Physics steps taken so far.</summary>
    public long StepCount { get; private set; }

    public int BodyCount => _bodies.Count;

    internal World JitterWorld => _world;

    /// <summary>World bounds of each static solid collider.</summary>
    public IEnumerable<Bounds> StaticSolidBounds()
    {
        // As an iterator, this method syncs only when enumeration starts, not when it is called.
        Sync();
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            // Static here means without a rigid body and not a character controller.
            if (!c.IsTrigger && c.HostOwner == null && c is not CharacterController)
            {
                yield return c.WorldBounds;
            }
        }
    }

    /// <summary>Bounds of all static solid colliders (what a level is built from); null when there are none.</summary>
    public Bounds? StaticBounds()
    {
        Sync();
        Bounds? all = null;
        foreach (Collider c in _colliders)
        {
            if (!c.IsTrigger && c.HostOwner == null && c is not CharacterController)
            {
                Bounds b = c.WorldBounds;
                // The first collider supplies the starting bounds and later ones enlarge them.
                all = all is Bounds a ? a.Encapsulate(b) : b;
            }
        }
        return all;
    }

    // ---- registration ---------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        // Registering twice, or after disposal, does nothing.
        if (c.World == this || _disposed)
        {
            return;
        }
        c.World = this;
        // Ids only grow and are not reused, so they can order pairs, whereas Index shifts when
        // earlier colliders leave.
        c.Id = ++_nextId;
        c.Index = _colliders.Count;
        _colliders.Add(c);
        c.SyncedVersion = -1;
        // The shape is made at the next Sync, so properties set in between are still taken into
        // account.
        _structureDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this)
        {
            return;
        }
        Detach(c);
        int i = c.Index;
        int last = _colliders.Count - 1;
        // Keep registration order (it decides callback order): shift rather than swap.
        _colliders.RemoveAt(i);
        // Removing index 1 of 4 leaves three colliders, and those now at 1 and 2 get their new
        // index.
        for (int k = i; k < last; k++)
        {
            _colliders[k].Index = k;
        }
        c.Index = -1;
        c.World = null;
    }

    internal void ColliderChanged(Collider c)
    {
        // A collider not attached yet needs nothing here, since Attach will read its current
        // values.
        if (c.World == this && (c.Host != null || c.Shape != null))
        {
            // Dropping the shape makes the rebuild create a new one from the changed settings.
            Detach(c);
            _structureDirty = true;
        }
    }

    internal void Register(RigidBody rb)
    {
        if (rb.World == this || _disposed)
        {
            return;
        }
        rb.World = this;
        rb.Index = _bodies.Count;
        _bodies.Add(rb);
        // The body is created at once, not at the next Sync, so FindOwner can already pick it as
        // an owner.
        JBody body = _world.CreateRigidBody();
        body.Tag = rb;
        // Jitter's damping is turned off because ApplyDrag slows bodies instead.
        body.Damping = (0f, 0f);
        rb.Body = body;
        body.Position = ToJitter(rb.Transform.Position);
        body.Orientation = ToJitter(rb.Transform.Rotation);
        rb.SyncedVersion = rb.Transform.Version;
        body.AffectedByGravity = rb.UseGravity;
        body.Velocity = ToJitter(rb.StoredVelocity);
        body.AngularVelocity = ToJitter(rb.StoredAngularVelocity);
        // Colliders below that were static (or on a farther body) move onto this one.
        ReattachBelow(rb.SceneObject);
        _structureDirty = true;
    }

    internal void Unregister(RigidBody rb)
    {
        if (rb.World != this)
        {
            return;
        }
        // Called while the Jitter body still exists, as it is removed further down.
        rb.RememberVelocity();
        // Frees the solid colliders below, so the next rebuild gives them to a body farther up or
        // makes them static.
        ReattachBelow(rb.SceneObject);
        // Catches colliders still owned by this body, such as triggers, which ReattachBelow passes
        // over. This must happen before Body is cleared, because Detach compares it with the
        // collider's host.
        foreach (Collider c in _colliders)
        {
            if (c.HostOwner == rb)
            {
                Detach(c);
            }
        }
        if (rb.Body != null)
        {
            _world.Remove(rb.Body);
        }
        rb.Body = null;
        _bodies.RemoveAt(rb.Index);
        for (int k = rb.Index; k < _bodies.Count; k++)
        {
            _bodies[k].Index = k;
        }
        _forceBodies.Remove(rb);
        rb.ForcePending = false;
        rb.Index = -1;
        rb.World = null;
        _structureDirty = true;
    }

    internal void BodyChanged(RigidBody rb)
    {
        if (rb.World == this)
        {
            _structureDirty = true;
            // Forces the next Sync to send the pose again, even if the transform has not moved.
            rb.SyncedVersion = -1;
            _massDirty.Add(rb);
        }
    }

    internal void MarkForcePending(RigidBody rb)
    {
        if (rb.World == this && !rb.ForcePending)
        {
            rb.ForcePending = true;
            _forceBodies.Add(rb);
        }
    }

    /// <summary>
    /// Bodies whose mass, friction and motion type must be set again at the next rebuild; being a
    /// set, it handles a body once even if several of its colliders changed.
    /// </summary>
    private readonly HashSet<RigidBody> _massDirty = new();

    /// <summary>
    /// Only detaches; the next rebuild attaches the colliders again, and FindOwner then picks the
    /// nearest body.
    /// </summary>
    private void ReattachBelow(SceneObject root)
    {
        foreach (Collider c in _colliders)
        {
            if (!c.IsTrigger && IsBelow(c.SceneObject, root))
            {
                Detach(c);
            }
        }
    }

    /// <summary>
    /// Counts the root itself as below, so colliders on the same object are included.
    /// </summary>
    private static bool IsBelow(SceneObject o, SceneObject root)
    {
        for (SceneObject? p = o; p != null; p = p.Parent)
        {
            if (p == root)
            {
                return true;
            }
        }
        return false;
    }

    // ---- attaching shapes -----------------------------------------------------------------------

    private void Detach(Collider c)
    {
        // Must come first, while the remembered pairs still refer to this collider, so that no
        // stale contact or trigger event survives.
        ForgetPairs(c);
        if (c.Shape == null)
        {
            return;
        }
        if (c.IsTriggerAttached)
        {
            _triggers.Remove(c);
            c.IsTriggerAttached = false;
        }
        else if (c.Host != null)
        {
            _byShape.Remove(c.Shape.ShapeId);
            if (c.HostOwner != null)
            {
                // Removes the shape only if the owner still has the body it was added to.
                if (c.HostOwner.Body == c.Host)
                {
                    c.Host.RemoveShape(c.Shape);
                    // Losing a shape changes the body's mass distribution.
                    _massDirty.Add(c.HostOwner);
                }
            }
            else
            {
                // A collider without an owner has a host body to itself, so the whole body goes.
                _world.Remove(c.Host);
            }
        }
        // A null shape is what RebuildStructure looks for when choosing colliders to attach.
        c.Shape = null;
        c.Host = null;
        c.HostOwner = null;
        c.SyncedVersion = -1;
        _structureDirty = true;
    }

    /// <summary>
    /// Gives a collider its shape and, for a solid, a place in the Jitter world. Called by
    /// RebuildStructure for colliders that have no shape.
    /// </summary>
    private void Attach(Collider c)
    {
        Vector3 scale = c.Transform.LossyScale;
        RigidBodyShape baseShape = c.CreateShape(scale);
        // A controller never joins a rigid body; it gets its own kinematic host below.
        RigidBody? owner = c is CharacterController ? null : FindOwner(c);
        c.HostOwner = owner;
        if (c.IsTrigger)
        {
            c.Shape = baseShape;
            c.IsTriggerAttached = true;
            c.SyncedVersion = -1;
            _triggers.Add(c);
            // Returns before the _byShape entry is made, so the trigger stays unknown to the solid
            // lookups.
            return;
        }
        if (owner != null && owner.Body != null)
        {
            // Pose of the shape in the body's frame.
            Transform bt = owner.Transform;
            // Undoes the body's pose: with an unrotated body at (10,0,0) and a collider centre at
            // (10,1,0), the local offset is (0,1,0).
            Quaternion inv = Quaternion.Inverse(bt.Rotation);
            Vector3 worldCentre = c.Transform.TransformPoint(c.Center);
            Vector3 local = Vector3.Transform(worldCentre - bt.Position, inv);
            Quaternion rel = inv * c.Transform.Rotation;
            RigidBodyShape shape = Wrap(baseShape, local, rel);
            owner.Body.AddShape(shape);
            c.Shape = shape;
            c.Host = owner.Body;
            _massDirty.Add(owner);
        }
        else
        {
            JBody host = _world.CreateRigidBody();
            host.Tag = c;
            // The host body carries position and rotation but no scale, so the offset is scaled
            // here: centre (0,1,0) at scale 2 becomes (0,2,0).
            Vector3 centre = c.Center * scale;
            RigidBodyShape shape = Wrap(baseShape, centre, Quaternion.Identity);
            host.AddShape(shape);
            host.Position = ToJitter(c.Transform.Position);
            // Controllers stay upright whatever their transform's rotation.
            host.Orientation = c is CharacterController ? JQuaternion.Identity : ToJitter(c.Transform.Rotation);
            host.MotionType = c is CharacterController ? MotionType.Kinematic : MotionType.Static;
            // Set on the host directly; colliders on a rigid body get theirs through
            // ApplyBodySettings.
            host.Friction = c.Friction;
            host.Restitution = c.Restitution;
            c.Shape = shape;
            c.Host = host;
            c.SyncedVersion = c.Transform.Version;
        }
        // Uses the final shape, possibly a wrapper, because that is the one added to the body and
        // reported by the tree.
        _byShape[c.Shape.ShapeId] = c;
    }

    /// <summary>
    /// Returns the shape itself when the offset is under about a millionth of a unit and the turn
    /// is tiny, which avoids a needless wrapper.
    /// </summary>
    private static RigidBodyShape Wrap(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        bool moved = offset.LengthSquared() > 1e-12f;
        // W is the cosine of half the angle, so this limit is a turn of about 0.16 degrees. The
        // absolute value is needed because q and -q are the same rotation.
        bool turned = MathF.Abs(rotation.W) < 0.999999f;
        if (!moved && !turned)
        {
            return shape;
        }
        JMatrix m = JMatrix.CreateFromQuaternion(ToJitter(rotation));
        return new TransformedShape(shape, ToJitter(offset), m);
    }

    /// <summary>
    /// Walks up from the collider's own object, so the nearest rigid body wins.
    /// </summary>
    private static RigidBody? FindOwner(Collider c)
    {
        for (SceneObject? o = c.SceneObject; o != null; o = o.Parent)
        {
            foreach (Component comp in o.Components)
            {
                if (comp is RigidBody rb && rb.Body != null && !rb.IsDestroyed)
                {
                    return rb;
                }
            }
        }
        return null;
    }

    private void RebuildStructure()
    {
        // Cleared before the work, so a change made during it is kept for the next Sync.
        _structureDirty = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            if (c.Shape == null)
            {
                Attach(c);
            }
        }
        // Comes after the attaching, which adds bodies to this set and gives them the shapes their
        // mass depends on.
        foreach (RigidBody rb in _massDirty)
        {
            ApplyBodySettings(rb);
        }
        _massDirty.Clear();
        // Catches bodies whose kinematic state changed without their being in the dirty set.
        foreach (RigidBody rb in _bodies)
        {
            if (rb.Body != null && rb.Body.MotionType != DesiredMotion(rb))
            {
                ApplyBodySettings(rb);
            }
        }
    }

    private static MotionType DesiredMotion(RigidBody rb) => rb.ActsKinematic ? MotionType.Kinematic : MotionType.Dynamic;

    private void ApplyBodySettings(RigidBody rb)
    {
        JBody? body = rb.Body;
        // A body unregistered since it was marked dirty is still in the set and is skipped here.
        if (body == null || rb.World != this)
        {
            return;
        }
        bool wasKinematic = body.MotionType != MotionType.Dynamic;
        // Mass first (a kinematic body keeps the mass it will have once released).
        body.MotionType = MotionType.Dynamic;
        // Inertia is worked out from the shapes, so a body without any is left alone.
        if (body.Shapes.Count > 0)
        {
            body.SetMassInertia(rb.Mass);
        }
        if (rb.FreezeRotation)
        {
            JSymmetricMatrix zero = default;
            // The last argument says that both values are inverses. Zero inverse inertia means no
            // torque can turn the body, and mass 2 is passed as 0.5.
            body.SetMassInertia(zero, 1f / rb.Mass, true);
        }
        body.AffectedByGravity = rb.UseGravity;
        float friction = 0.5f;
        float restitution = 0f;
        // The first owned collider in registration order decides the surface of the whole body;
        // without one, the defaults above apply.
        foreach (Collider c in _colliders)
        {
            if (c.HostOwner == rb)
            {
                friction = c.Friction;
                restitution = c.Restitution;
                break;
            }
        }
        body.Friction = friction;
        body.Restitution = restitution;
        MotionType want = DesiredMotion(rb);
        body.MotionType = want;
        if (want != MotionType.Dynamic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else if (wasKinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.SetActivationState(true);
        }
        // Makes the body loop in Sync send the pose again, right after the rebuild.
        rb.SyncedVersion = -1;
    }

    /// <summary>Brings the physics scene up to date with the objects (structure and moved transforms).</summary>
    internal void Sync()
    {
        // Structure comes first, because the loops below need the bodies and hosts it creates.
        if (_structureDirty)
        {
            RebuildStructure();
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody rb = _bodies[i];
            JBody? body = rb.Body;
            if (body == null)
            {
                continue;
            }
            int version = rb.Transform.Version;
            // Matching versions mean the transform has not changed since the last copy, so bodies
            // moved by the solver are left alone.
            if (version == rb.SyncedVersion)
            {
                continue;
            }
            rb.SyncedVersion = version;
            body.Position = ToJitter(rb.Transform.Position);
            body.Orientation = ToJitter(rb.Transform.Rotation);
            if (body.MotionType == MotionType.Dynamic)
            {
                // A sleeping body that was moved by its transform must wake, or it could hang
                // where it was put.
                body.SetActivationState(true);
            }
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            // Colliders on a rigid body move with it, and attached triggers take their pose in
            // UpdateTriggers, so only colliders with their own host are handled here.
            if (c.HostOwner != null || c.Host == null || c.IsTriggerAttached)
            {
                continue;
            }
            int version = c.Transform.Version;
            if (version != c.SyncedVersion)
            {
                c.SyncedVersion = version;
                c.Host.Position = ToJitter(c.Transform.Position);
                if (c is not CharacterController)
                {
                    c.Host.Orientation = ToJitter(c.Transform.Rotation);
                }
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        // From here on, Step and both Register methods do nothing.
        _disposed = true;
        _world.Dispose();
    }

    // ---- conversions ----------------------------------------------------------------------------

    internal static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);

    internal static Vector3 ToNumerics(JVector v) => new(v.X, v.Y, v.Z);

    internal static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    internal static Quaternion ToNumerics(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Pose and world box of one trigger, worked out once per update and reused in its pair tests.
    /// </summary>
    private struct TriggerPose
    {
        public JVector Position;
        public JQuaternion Orientation;
        public JBoundingBox Box;
    }

    /// <summary>
    /// Runs parallel to _triggers by index and is refilled at every update.
    /// </summary>
    private TriggerPose[] _triggerPose = new TriggerPose[16];

    /// <summary>
    /// A and B keep Jitter's order, not that of the pair key, so that the normal points toward A
    /// and the velocity is A's minus B's.
    /// </summary>
    private readonly record struct PendingContact(Collider A, Collider B, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
}
