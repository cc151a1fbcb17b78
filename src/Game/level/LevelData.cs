using System.Numerics;

namespace LimoStrike.Game.Level;

/// <summary>One enemy of a level: where it stands, which way it faces, and its patrol loop (x, z pairs).</summary>
public sealed record EnemyPlacement(Vector2 Position, float Yaw, IReadOnlyList<Vector2> Patrol);

/// <summary>The level's city: the same seed always lays out the same streets and blocks.</summary>
public sealed record SceneryPlan(int Seed);

/// <summary>A vehicle the player can get into: its model (one of <see cref="VehiclePlacement.Models"/>), where it stands and which way it faces.</summary>
public sealed record VehiclePlacement(string Model, Vector2 Position, float Yaw)
{
    public const string Tank = "tank";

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
}
