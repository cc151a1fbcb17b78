using System.Numerics;

namespace LimoStrike.Engine;

/// <summary>A collision shape on an object. Triggers report entry and exit instead of pushing back.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center { get; set; }
}

/// <summary>A physics contact that began this step.</summary>
public readonly record struct Contact(Collider Other, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)
{
    public SceneObject OtherObject => Other.SceneObject;
}

/// <summary>A collider that a character controller ran into while moving.</summary>
public readonly record struct ControllerHit(Collider Collider, Vector3 Point, Vector3 Normal, Vector3 MoveDirection)
{
    public SceneObject HitObject => Collider.SceneObject;
}
