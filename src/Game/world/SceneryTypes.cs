using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game.World;

/// <summary>
/// Something solid in a level's scenery, as an axis-aligned box in world space: Kind is "building", "water",
/// "mountain", "tree" or "fence". Level builders give these colliders; the navigation grid keeps agents out of them.
/// </summary>
public sealed record SceneryObstacle(Vector3 Center, Vector3 Size, string Kind);

/// <summary>A hazard a level places: "water" (a pool of Size.X by Size.Y) or "mountain" (base Size, Height tall), centred on Center (x, z).</summary>
public sealed record PlacedHazard(string Kind, Vector2 Center, Vector2 Size, float Height);

/// <summary>A flat rectangle of the level (a stretch of road with its pavements), in world space.</summary>
public sealed record SceneryArea(Vector3 Center, Vector3 Size);

/// <summary>
/// Ground the scenery must leave open: the player's start and the enemies' patrol loops of a level file, so
/// nothing solid is put where the level's own action happens. Points and segments keep <see cref="Radius"/> clear.
/// </summary>
public sealed class SceneryOptions
{
    private readonly List<(Vector2 A, Vector2 B)> _clear = new();

    public float Radius { get; set; } = 4f;

    /// <summary>Water and mountains the level places itself: laid out first, and nothing generated overlaps them.</summary>
    public List<PlacedHazard> Hazards { get; } = new();

    /// <summary>When set, the city gets a straight avenue along z at this x, the level's full length, joined to the west ring road.</summary>
    public float? AvenueX { get; set; }

    public IReadOnlyList<(Vector2 A, Vector2 B)> Clear => _clear;

    public SceneryOptions KeepClear(Vector2 point)
    {
        _clear.Add((point, point));
        return this;
    }

    /// <summary>Keeps the path through <paramref name="points"/> clear, back to its first point when <paramref name="loop"/>.</summary>
    public SceneryOptions KeepClear(IReadOnlyList<Vector2> points, bool loop = true)
    {
        for (int i = 0; i < points.Count; i++)
        {
            bool last = i == points.Count - 1;
            if (last && !loop)
            {
                _clear.Add((points[i], points[i]));
                break;
            }
            _clear.Add((points[i], points[last ? 0 : i + 1]));
        }
        return this;
    }

    /// <summary>True when a footprint centred at <paramref name="center"/> of <paramref name="size"/> (x and z) keeps clear of every kept path.</summary>
    public bool Allows(Vector3 center, Vector3 size)
    {
        Vector2 min = new Vector2(center.X - size.X * 0.5f, center.Z - size.Z * 0.5f) - new Vector2(Radius);
        Vector2 max = new Vector2(center.X + size.X * 0.5f, center.Z + size.Z * 0.5f) + new Vector2(Radius);
        foreach ((Vector2 a, Vector2 b) in _clear)
        {
            if (MathUtil.SegmentHitsBox(a, b, min, max))
            {
                return false;
            }
        }
        return true;
    }
}

/// <summary>What <see cref="LevelScenery.Build(LimoStrike.Engine.SceneObject,int,int,SceneryOptions?)"/> laid out.</summary>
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

    internal SceneryOptions? Options { get; init; }

    /// <summary>Whether a solid footprint may go here, and if so records it.</summary>
    internal bool TryAdd(SceneryObstacle obstacle)
    {
        if (Options != null && !Options.Allows(obstacle.Center, obstacle.Size))
        {
            return false;
        }
        if (Options != null && OverlapsPlaced(obstacle))
        {
            return false;
        }
        Obstacles.Add(obstacle);
        return true;
    }

    internal bool Allows(Vector3 center, Vector3 size) => Options == null || Options.Allows(center, size);

    // A metre of shore around a placed hazard stays free of whatever the generator puts next to it.
    private bool OverlapsPlaced(SceneryObstacle o)
    {
        foreach (PlacedHazard h in Options!.Hazards)
        {
            if (MathF.Abs(o.Center.X - h.Center.X) * 2f < o.Size.X + h.Size.X + 2f
                && MathF.Abs(o.Center.Z - h.Center.Y) * 2f < o.Size.Z + h.Size.Y + 2f)
            {
                return true;
            }
        }
        return false;
    }
}
