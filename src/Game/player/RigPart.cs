using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game.Player;

/// <summary>
/// One moving piece of the transformation model: where it sits in the limo and in the robot (local to the
/// model's root), and when in the unfolding it travels. Between the two it may rise by <see cref="Lift"/> and
/// swing by <see cref="Swing"/> so pieces arc over each other instead of sliding through.
/// </summary>
public sealed class RigPart : Component
{
    public Vector3 LimoPosition { get; set; }

    public Quaternion LimoRotation { get; set; } = Quaternion.Identity;

    public Vector3 LimoScale { get; set; } = Vector3.One;

    public Vector3 RobotPosition { get; set; }

    public Quaternion RobotRotation { get; set; } = Quaternion.Identity;

    public Vector3 RobotScale { get; set; } = Vector3.One;

    /// <summary>Share of the whole transformation (0..1) at which this piece starts moving.</summary>
    public float Start { get; set; }

    /// <summary>Share of the whole transformation (0..1) at which this piece has arrived.</summary>
    public float End { get; set; } = 1f;

    /// <summary>Metres the piece rises at the middle of its travel.</summary>
    public float Lift { get; set; }

    /// <summary>Extra Euler degrees the piece turns at the middle of its travel (doors flip, panels swing).</summary>
    public Vector3 Swing { get; set; }
}
