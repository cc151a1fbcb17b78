using System.Numerics;

namespace LimoStrike.Engine;

/// <summary>A physics contact that began this step, as seen from the object that receives it.</summary>
/// <param name="Other">The other object's collider.</param>
/// <param name="Point">World point between the two surfaces.</param>
/// <param name="Normal">Unit normal pointing from the other collider toward the receiver.</param>
/// <param name="RelativeVelocity">Receiver's velocity minus the other's at the moment of contact.</param>
public readonly record struct Contact(Collider Other, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)
{
    public SceneObject OtherObject => Other.SceneObject;
}

/// <summary>A collider that a character controller ran into while moving.</summary>
/// <param name="Collider">The collider that was touched.</param>
/// <param name="Point">World point of the touch.</param>
/// <param name="Normal">Surface normal at the touch, pointing toward the controller.</param>
/// <param name="MoveDirection">Unit direction of the move that touched it.</param>
public readonly record struct ControllerHit(Collider Collider, Vector3 Point, Vector3 Normal, Vector3 MoveDirection)
{
    public SceneObject HitObject => Collider.SceneObject;

    /// <summary>The rigid body the touched collider belongs to, if any.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
}

/// <summary>How <see cref="RigidBody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied for one physics step (0.02 s): velocity += F * step / mass.</summary>
    Force,

    /// <summary>An acceleration applied for one physics step, mass ignored.</summary>
    Acceleration,

    /// <summary>An impulse in newton-seconds: velocity += J / mass.</summary>
    Impulse,

    /// <summary>A change of velocity, mass ignored.</summary>
    VelocityChange,
}

/// <summary>Which sides of a character controller touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>A ray or sweep hit from the physics queries.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject HitObject => Collider.SceneObject;
}
