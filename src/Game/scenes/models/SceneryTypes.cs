using System.Numerics;

namespace LimoStrike.Game;

/// <summary>
/// Something solid in a level's scenery, as an axis-aligned box in world space: Kind is "building", "water",
/// "mountain" or "tree". Level builders give these colliders; the navigation grid keeps agents out of them.
/// </summary>
public sealed record SceneryObstacle(Vector3 Center, Vector3 Size, string Kind);

/// <summary>A flat rectangle of the level (a stretch of road with its pavements), in world space.</summary>
public sealed record SceneryArea(Vector3 Center, Vector3 Size);

/// <summary>What <see cref="LevelScenery.Build(LimoStrike.Engine.SceneObject,int,int)"/> laid out.</summary>
public sealed class SceneryLayout
{
    public int Mission { get; init; }

    /// <summary>Half the side of the playable square, centred on the origin.</summary>
    public float HalfSize { get; init; }

    public List<SceneryObstacle> Obstacles { get; } = new();

    /// <summary>Road stretches and crossings, pavements included.</summary>
    public List<SceneryArea> Roads { get; } = new();

    /// <summary>X of each north-south road's centre line, west to east.</summary>
    public float[] RoadsX { get; init; } = Array.Empty<float>();

    /// <summary>Z of each east-west road's centre line, south to north.</summary>
    public float[] RoadsZ { get; init; } = Array.Empty<float>();

    /// <summary>A free spot in the middle of a central road, facing along it (+Z).</summary>
    public Vector3 Spawn { get; init; }

    public int ShapeCount { get; set; }
}
