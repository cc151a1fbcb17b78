/*
 * Finds what rays and capsules meet in Jitter's dynamic tree and works out how to move an
 * overlapping capsule free. Rays and sweeps share one filter, AcceptProxy, which receives only a
 * proxy, so each query passes its settings through fields and resets them after the cast; two
 * queries on one world must therefore not overlap in time. InitialiseQueries has to run before the
 * first ray or sweep. Hits are mapped back to colliders through _byShape, and a proxy without an
 * entry there counts as no hit.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;
using Jitter2.LinearMath;

namespace LimoStrike.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Both delegates are built once in InitialiseQueries, so a cast does not allocate a new one.
    /// </summary>
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private IDynamicTreeProxy? _ignoreProxy;
    private SceneObject? _ignoreObject;
    private bool _staticOnly;

    private void InitialiseQueries()
    {
        _rayPre = AcceptProxy;
        _sweepPre = AcceptProxy;
    }

    private bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        if (proxy == _ignoreProxy || proxy is not RigidBodyShape s || !_byShape.TryGetValue(s.ShapeId, out Collider? c))
        {
            return false;
        }
        if (_ignoreObject != null && IsBelow(c.SceneObject, _ignoreObject))
        {
            return false;
        }
        // HostOwner is null for a collider no rigid body carries. The type test is still needed,
        // because a controller without an owner would otherwise pass as static.
        return !_staticOnly || (c.HostOwner == null && c is not CharacterController);
    }

    /// <summary>Nearest solid collider along a ray (triggers are not hit).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, false, out hit);

    /// <summary>Nearest collider along a ray; <paramref name="staticOnly"/> skips rigid bodies and controllers.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, bool staticOnly, out RaycastHit hit)
    {
        Sync();
        return RaycastUnsynced(origin, direction, maxDistance, staticOnly, out hit);
    }

    /// <summary>Raycast against the physics scene as it stands (callers have synced it).</summary>
    internal bool RaycastUnsynced(Vector3 origin, Vector3 direction, float maxDistance, bool staticOnly, out RaycastHit hit)
    {
        hit = default;
        float len = direction.Length();
        // Written as a negation so that a NaN distance is rejected too; "maxDistance <= 0" would
        // let it through.
        if (len < 1e-9f || !(maxDistance > 0))
        {
            return false;
        }
        // With a unit direction, lambda is a world distance: direction (0,0,4) and a surface 3
        // units away give lambda 3 and the point origin + (0,0,3).
        Vector3 dir = direction / len;
        _staticOnly = staticOnly;
        _ignoreProxy = null;
        bool found = _world.DynamicTree.RayCast(ToJitter(origin), ToJitter(dir), maxDistance, _rayPre, null,
            out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        _staticOnly = false;
        if (!found || proxy is not RigidBodyShape s || !_byShape.TryGetValue(s.ShapeId, out Collider? c))
        {
            return false;
        }
        hit = new RaycastHit(c, origin + dir * lambda, ToNumerics(normal), lambda);
        return true;
    }

    /// <summary>Sweeps an upright capsule; distance along the unit <paramref name="dir"/> to the first solid it meets.</summary>
    internal bool SweepCapsule(CapsuleShape capsule, Collider self, Vector3 centre, Vector3 dir, float maxDistance,
        out Collider? collider, out Vector3 point, out Vector3 normal, out float distance)
    {
        // The caller must pass a unit dir, since it is used below without being normalised.
        _ignoreProxy = self.Shape;
        _ignoreObject = self.SceneObject;
        JVector pos = ToJitter(centre);
        JVector d = ToJitter(dir);
        JQuaternion rot = JQuaternion.Identity;
        // Length covers only the straight part between the caps: height 2 and radius 0.5 give
        // length 1, passed here as half length 0.5.
        bool found = _world.DynamicTree.SweepCastCapsule(capsule.Radius, capsule.Length * 0.5f, rot, pos, d, maxDistance,
            _sweepPre, null, out IDynamicTreeProxy? proxy, out _, out JVector pB, out JVector n, out float lambda);
        // RaycastUnsynced does not reset _ignoreObject itself, so a value left here would hide
        // this object's colliders from later rays.
        _ignoreProxy = null;
        _ignoreObject = null;
        collider = null;
        point = ToNumerics(pB);
        normal = ToNumerics(n);
        distance = lambda;
        // On a false return, point, normal and distance hold whatever the cast produced and must
        // not be used.
        if (!found || proxy is not RigidBodyShape s || !_byShape.TryGetValue(s.ShapeId, out collider))
        {
            return false;
        }
        // Makes the normal face against the move: falling along (0,-1,0) with a reported normal of
        // (0,-1,0) gives dot 1, so it becomes (0,1,0).
        if (Vector3.Dot(normal, dir) > 0)
        {
            normal = -normal;
        }
        // Normalising a zero vector would give NaN, so a missing normal is replaced by the reverse
        // of the move.
        if (normal.LengthSquared() < 1e-12f)
        {
            normal = -dir;
        }
        else
        {
            normal = Vector3.Normalize(normal);
        }
        return true;
    }

    /// <summary>Pushes an upright capsule out of whatever solid it overlaps; returns the correction.</summary>
    internal Vector3 Depenetrate(CapsuleShape capsule, Collider self, Vector3 centre)
    {
        Vector3 total = Vector3.Zero;
        JQuaternion rot = JQuaternion.Identity;
        // Leaving one collider can push the capsule into another, so up to three passes run, each
        // querying at the corrected position. A pass without a push ends the loop early; after the
        // third, some overlap may remain.
        for (int iter = 0; iter < 3; iter++)
        {
            JVector pos = ToJitter(centre + total);
            capsule.CalculateBoundingBox(rot, pos, out JBoundingBox box);
            _query.Clear();
            _world.DynamicTree.Query(_query, box);
            bool moved = false;
            for (int i = 0; i < _query.Count; i++)
            {
                if (_query[i] is not RigidBodyShape s || !_byShape.TryGetValue(s.ShapeId, out Collider? other)
                    || other == self || IsBelow(other.SceneObject, self.SceneObject))
                {
                    continue;
                }
                JBody body = s.RigidBody;
                if (NarrowPhase.MprEpa(capsule, s, rot, body.Orientation, pos, body.Position,
                        out JVector _, out JVector _, out JVector n, out float pen, 0.02f) && pen > 1e-4f)
                {
                    // n separates the other shape from the capsule; the capsule moves against it.
                    total -= ToNumerics(n) * pen;
                    moved = true;
                    // Later colliders in this pass must see the corrected position. With two level
                    // floor tiles both overlapped by 0.1, the first push clears the second; a
                    // stale position would add up to 0.2.
                    pos = ToJitter(centre + total);
                }
            }
            if (!moved)
            {
                break;
            }
        }
        return total;
    }
}
