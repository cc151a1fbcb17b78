using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game.Vehicles;

/// <summary>
/// Rolls a traffic car along +Z by <see cref="speedCount"/> world units every rendered frame. It keeps its own z
/// and ignores the frame time and the time scale, so traffic keeps rolling while the game is paused.
/// </summary>
public sealed class MoveCarTestScript : Behaviour
{
    /// <summary>Distance along z per frame; traffic sets 0.1.</summary>
    public float speedCount;

    /// <summary>The car's z as the mover keeps it.</summary>
    public float speed;

    public override void OnStarted() => speed = Transform.Position.Z;

    public override void OnFrameStep()
    {
        speed += speedCount;
        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, speed);
    }
}
