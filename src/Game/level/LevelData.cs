using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game.Level;

/// <summary>One enemy of a level: where it stands, which way it faces, and its patrol loop (x, z pairs).</summary>
public sealed record EnemyPlacement(Vector2 Position, float Yaw, IReadOnlyList<Vector2> Patrol);

/// <summary>The level's city: the same seed always lays out the same streets and blocks.</summary>
public sealed record SceneryPlan(int Seed);

/// <summary>
/// A vehicle the player can get into: its model (one of <see cref="VehiclePlacement.Models"/>), where it stands,
/// which way it faces, and the health it starts with (the bar always reads out of 100, so more than 100 is armour
/// the bar only shows once it is down to 100).
/// </summary>
public sealed record VehiclePlacement(string Model, Vector2 Position, float Yaw, float Health = VehiclePlacement.DefaultHealth)
{
    public const string Tank = "tank";
    public const float DefaultHealth = 100f;
    public const float MaxHealth = 1000f;

    /// <summary>The models a level file may name.</summary>
    public static readonly IReadOnlyList<string> Models = new[] { Tank };
}

/// <summary>A level as the builders use it: read from its file and validated, so every value is usable.</summary>
public sealed record LevelData(
    float MaxTime,
    string Briefing,
    Vector2 PlayerPosition,
    float PlayerYaw,
    IReadOnlyList<EnemyPlacement> Enemies,
    SceneryPlan Scenery)
{
    /// <summary>Vehicles parked in the level; none unless the file has a "vehicles" section.</summary>
    public IReadOnlyList<VehiclePlacement> Vehicles { get; init; } = Array.Empty<VehiclePlacement>();

    /// <summary>The level's route of destinations; none unless the file has a "route" section.</summary>
    public RoutePlan? Route { get; init; }

    /// <summary>Traffic on the level's avenue; none unless the file has a "traffic" section.</summary>
    public TrafficPlan? Traffic { get; init; }

    /// <summary>The instruction panel of play's first seconds; a line made from what the level holds unless the file gives one.</summary>
    public LevelInstruction? Instruction { get; init; }

    /// <summary>What this level brings that the ones before did not, for the briefing; none when the file says nothing.</summary>
    public string? WhatsNew { get; init; }

    /// <summary>Where the unreal effect objects stand.</summary>
    public IReadOnlyList<Vector2> UnrealEffects { get; init; } = Array.Empty<Vector2>();

    /// <summary>Water and mountains the level places itself, besides those the city generator lays out.</summary>
    public IReadOnlyList<HazardPlacement> Hazards { get; init; } = Array.Empty<HazardPlacement>();

    /// <summary>Repair crates on the streets, for a level that parks a vehicle.</summary>
    public IReadOnlyList<Vector2> Repairs { get; init; } = Array.Empty<Vector2>();
}

/// <summary>The instruction line and how long its panel stays up once play starts.</summary>
public sealed record LevelInstruction(string Text, float Seconds)
{
    public const float DefaultSeconds = 6f;
}

/// <summary>
/// A placed hazard: water is a pool of <see cref="Size"/> (x by z metres); a mountain is a peak whose
/// <see cref="Size"/> is its base (twice the radius, both ways) and <see cref="Height"/> its height.
/// </summary>
public sealed record HazardPlacement(string Kind, Vector2 Position, Vector2 Size, float Height)
{
    public const string Water = "water";
    public const string Mountain = "mountain";

    /// <summary>The kinds a level file may place.</summary>
    public static readonly IReadOnlyList<string> Kinds = new[] { Water, Mountain };

    /// <summary>Whether the hazard's footprint, grown by <paramref name="margin"/>, covers the point.</summary>
    public bool Covers(Vector2 p, float margin = 0f)
    {
        Vector2 d = Vector2.Abs(p - Position);
        if (Kind == Mountain)
        {
            return d.Length() <= Size.X * 0.5f + margin;
        }
        return d.X <= Size.X * 0.5f + margin && d.Y <= Size.Y * 0.5f + margin;
    }

    /// <summary>Whether the footprint, grown by <paramref name="margin"/>, touches the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public bool CoversSegment(Vector2 a, Vector2 b, float margin = 0f)
    {
        if (Kind == Mountain)
        {
            Vector2 d = b - a;
            float l2 = d.LengthSquared();
            float t = l2 < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(Position - a, d) / l2, 0f, 1f);
            return Vector2.Distance(Position, a + d * t) <= Size.X * 0.5f + margin;
        }
        Vector2 half = Size * 0.5f + new Vector2(margin);
        return MathUtil.SegmentHitsBox(a, b, Position - half, Position + half);
    }
}


/// <summary>A spot on the ground and the way it faces (yaw, degrees).</summary>
public sealed record Placement(Vector2 Position, float Yaw);

/// <summary>
/// The level's route: destinations in order, each with its entering marker and arrow, the count at which it is
/// complete, whether it is played in the vehicle named <see cref="Truck"/>, and the optional pair of ramps.
/// </summary>
public sealed record RoutePlan(
    IReadOnlyList<Vector2> Destinations,
    IReadOnlyList<Vector2> Entering,
    IReadOnlyList<Vector2> Arrows,
    int MaxReachCount,
    bool IsCarPLay,
    string Truck,
    Placement? UpperRamp,
    Placement? LowerRamp);

/// <summary>The level's traffic: the object cars are placed ahead of, the wave before the first (0 to 6), and the first wave's delay.</summary>
public sealed record TrafficPlan(string Player, int StartWave, float FirstWave);
