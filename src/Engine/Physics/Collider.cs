using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace LimoStrike.Engine;

/// <summary>
/// A collision shape on an object. Triggers report entry and exit instead of pushing back.
/// A collider belongs to the nearest enabled <see cref="RigidBody"/> on its object or a parent; without one it is static
/// (it still follows its object's transform when the game moves it).
/// <code>
/// var wall = new SceneObject("Wall");
/// wall.AddComponent(new BoxCollider { Size = new Vector3(10, 3, 1) });
/// var zone = new SceneObject("Zone");
/// zone.AddComponent(new SphereCollider { Radius = 2, IsTrigger = true });
/// </code>
/// Deactivating, disabling or destroying a collider drops its contacts and trigger overlaps without exit callbacks.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector3 _center;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center != value)
            {
                _center = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>Sliding friction against other colliders (the larger of the pair wins).</summary>
    public float Friction { get; set; } = 0.5f;

    /// <summary>Bounciness, 0 to 1.</summary>
    public float Restitution { get; set; }

    /// <summary>The enabled rigid body this collider moves with, on its object or a parent; null for a static collider.</summary>
    public RigidBody? AttachedRigidBody
    {
        get
        {
            for (SceneObject? o = SceneObject; o != null; o = o.Parent)
            {
                RigidBody? rb = o.GetComponent<RigidBody>();
                if (rb != null && rb.Enabled && !rb.IsDestroyed)
                {
                    return rb;
                }
            }
            return null;
        }
    }

    /// <summary>World-space bounds of the shape (from its object's transform).</summary>
    public Bounds WorldBounds
    {
        get
        {
            Vector3 half = LocalHalfExtents() * Abs(Transform.LossyScale);
            Matrix4x4 m = Matrix4x4.CreateFromQuaternion(Transform.Rotation);
            Vector3 e = new(
                MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
                MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
                MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
            Vector3 c = Transform.TransformPoint(Center);
            return new Bounds(c - e, c + e);
        }
    }

    // ---- binding to the physics world (PhysicsWorld owns these) --------------------------------

    internal PhysicsWorld? World;

    /// <summary>The Jitter body carrying this shape: the rigid body's, or the collider's own static one.</summary>
    internal JBody? Host;

    internal RigidBody? HostOwner;

    /// <summary>The shape added to <see cref="Host"/>, or the free-standing query shape of a trigger.</summary>
    internal RigidBodyShape? Shape;

    /// <summary>For triggers and own static bodies: transform version last copied into the physics world.</summary>
    internal int SyncedVersion = -1;

    internal int Index = -1;

    internal bool IsTriggerAttached;

    internal long Id;

    /// <summary>The shape at the object's scale, centred on the origin.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Half extents of the unscaled local shape, for bounds.</summary>
    internal abstract Vector3 LocalHalfExtents();

    protected void ShapeChanged() => World?.ColliderChanged(this);

    public override void OnEnabled() => Runtime.Physics.Register(this);

    public override void OnDisabled() => World?.Unregister(this);

    public override void OnDestroyed() => World?.Unregister(this);

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public bool Contains(Vector3 p) => p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;

    public Bounds Encapsulate(Bounds b) => new(Vector3.Min(Min, b.Min), Vector3.Max(Max, b.Max));
}

/// <summary>A box collider; <see cref="Size"/> is the full edge length in local units.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size != value)
            {
                _size = value;
                ShapeChanged();
            }
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        Vector3 s = Vector3.Max(_size * Abs(scale), new Vector3(0.001f));
        return new BoxShape(s.X, s.Y, s.Z);
    }

    internal override Vector3 LocalHalfExtents() => _size * 0.5f;
}

/// <summary>A sphere collider.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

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

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        Vector3 a = Abs(scale);
        return new SphereShape(MathF.Max(0.001f, _radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z))));
    }

    internal override Vector3 LocalHalfExtents() => new(_radius);
}

/// <summary>An upright capsule collider; <see cref="Height"/> includes both end caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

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

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        Vector3 a = Abs(scale);
        float r = MathF.Max(0.001f, _radius * MathF.Max(a.X, a.Z));
        float h = _height * a.Y;
        return new CapsuleShape(r, MathF.Max(0.001f, h - 2f * r));
    }

    internal override Vector3 LocalHalfExtents() => new(_radius, MathF.Max(_height * 0.5f, _radius), _radius);
}
