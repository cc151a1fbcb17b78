using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace LimoStrike.Engine;

/// <summary>
/// Puts its object under physics. The colliders on the object and its children become the body's shapes.
/// Dynamic bodies are moved by the simulation and write their pose back to the transform after each step;
/// kinematic bodies follow their transform and push dynamic ones.
/// <code>
/// var crate = new SceneObject("Crate");
/// crate.AddComponent(new BoxCollider());
/// var rb = crate.AddComponent(new RigidBody { Mass = 1000 });
/// rb.AddForce(forward * 2_000_000f, ForceMode.Force); // one step's worth: +40 m/s
/// </code>
/// Forces are collected and applied at the start of the next physics step.
/// </summary>
public sealed partial class RigidBody : Behaviour
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _freezeRotation;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Mass in kilograms.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(1e-4f, value);
            World?.BodyChanged(this);
        }
    }

    /// <summary>Kinematic bodies are not moved by forces or contacts; they follow their transform.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic != value)
            {
                _isKinematic = value;
                World?.BodyChanged(this);
            }
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null)
            {
                Body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>Keeps the simulation from turning the body (the game may still rotate its transform).</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            if (_freezeRotation != value)
            {
                _freezeRotation = value;
                World?.BodyChanged(this);
            }
        }
    }

    /// <summary>Fraction of linear velocity lost per second (0 none).</summary>
    public float Drag { get; set; }

    /// <summary>Fraction of angular velocity lost per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>World velocity in metres per second.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? PhysicsWorld.ToNumerics(Body.Velocity) : _velocity;
        set
        {
            _velocity = value;
            if (Body != null)
            {
                Body.Velocity = PhysicsWorld.ToJitter(value);
            }
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? PhysicsWorld.ToNumerics(Body.AngularVelocity) : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body != null)
            {
                Body.AngularVelocity = PhysicsWorld.ToJitter(value);
            }
        }
    }

    /// <summary>Position of the body in the simulation (the transform's between steps).</summary>
    public Vector3 Position => Body != null ? PhysicsWorld.ToNumerics(Body.Position) : Transform.Position;

    /// <summary>Adds a force, impulse, acceleration or velocity change, applied at the start of the next physics step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force))
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force: PendingVelocityChange += force * (Clock.FixedStep / _mass); break;
            case ForceMode.Acceleration: PendingVelocityChange += force * Clock.FixedStep; break;
            case ForceMode.Impulse: PendingVelocityChange += force / _mass; break;
            default: PendingVelocityChange += force; break;
        }
        World?.MarkForcePending(this);
    }

    /// <summary>Adds a torque (newton-metres for one step) or angular velocity change, applied at the next physics step.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque))
        {
            return;
        }
        // Treat the body as a unit-radius sphere of its mass for the torque-to-spin conversion.
        float inertia = 0.4f * _mass;
        switch (mode)
        {
            case ForceMode.Force: PendingAngularChange += torque * (Clock.FixedStep / inertia); break;
            case ForceMode.Acceleration: PendingAngularChange += torque * Clock.FixedStep; break;
            case ForceMode.Impulse: PendingAngularChange += torque / inertia; break;
            default: PendingAngularChange += torque; break;
        }
        World?.MarkForcePending(this);
    }

    /// <summary>Stops all motion at once (pending forces included).</summary>
    public void Stop()
    {
        PendingVelocityChange = Vector3.Zero;
        PendingAngularChange = Vector3.Zero;
        Velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
    }

    public override void OnEnabled() => Runtime.Physics.Register(this);

    public override void OnDisabled() => World?.Unregister(this);

    public override void OnDestroyed() => World?.Unregister(this);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- owned by PhysicsWorld ------------------------------------------------------------------

    internal PhysicsWorld? World;
    internal JBody? Body;
    internal Vector3 PendingVelocityChange;
    internal Vector3 PendingAngularChange;
    internal bool ForcePending;
    internal int SyncedVersion = -1;
    internal int DriveCount;
    internal Jitter2.LinearMath.JVector PreStepVelocity;
    internal int Index = -1;

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal void RememberVelocity()
    {
        if (Body != null)
        {
            _velocity = PhysicsWorld.ToNumerics(Body.Velocity);
            _angularVelocity = PhysicsWorld.ToNumerics(Body.AngularVelocity);
        }
    }

    /// <summary>Acts as kinematic in the simulation: set so, or driven by an agent.</summary>
    internal bool ActsKinematic => _isKinematic || DriveCount > 0;
}
