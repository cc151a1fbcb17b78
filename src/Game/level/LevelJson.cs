namespace LimoStrike.Game.Level;

// The shape of content/levels/levelN.json as System.Text.Json reads it (camel-case keys). Everything is
// nullable so that a missing key reaches the validation step, which says what is missing and where;
// a key of the wrong type is reported by the reader with its path. A new section of the file adds a
// record here and its rules in LevelValidation.

/// <summary>The whole file.</summary>
public sealed record LevelJson(
    float? MaxTime,
    string? Briefing,
    PlaceJson? Player,
    List<EnemyJson?>? Enemies,
    SceneryJson? Scenery,
    List<VehicleJson?>? Vehicles = null,
    RouteJson? Route = null,
    TrafficJson? Traffic = null,
    InstructionJson? Instruction = null,
    string? WhatsNew = null,
    List<float[]?>? UnrealEffects = null,
    List<HazardJson?>? Hazards = null,
    List<float[]?>? Repairs = null);

/// <summary>The instruction panel shown when play starts: its line, and how many seconds it stays (6 when left out).</summary>
public sealed record InstructionJson(string? Text, float? Seconds);

/// <summary>
/// Water or a mountain placed by the level rather than by the city generator. Water is a pool of "width" x "depth"
/// metres; a mountain is a peak of "radius" (and "height", twice the radius when left out).
/// </summary>
public sealed record HazardJson(string? Kind, float? X, float? Z, float? Width, float? Depth, float? Radius, float? Height);

/// <summary>A spot on the ground (x, z) and the way it faces (yaw, degrees; 0 when left out).</summary>
public sealed record PlaceJson(float? X, float? Z, float? Yaw);

/// <summary>One enemy car: where it starts, which way it faces, and its patrol loop as [x, z] pairs.</summary>
public sealed record EnemyJson(float? X, float? Z, float? Yaw, List<float[]?>? Patrol);

/// <summary>The city generator's input.</summary>
public sealed record SceneryJson(int? Seed);

/// <summary>
/// A route of destinations as [x, z] pairs, driven in the vehicle named by "truck". "entering" and "arrow" place
/// each destination's marker and arrow (at the destination when left out; one per destination when given).
/// The ramps are optional; "isCarPLay" is true when left out.
/// </summary>
public sealed record RouteJson(
    List<float[]?>? Destinations,
    List<float[]?>? Entering,
    List<float[]?>? Arrow,
    int? MaxReachCount,
    bool? IsCarPLay,
    string? Truck,
    PlaceJson? UpperRamp,
    PlaceJson? LowerRamp);

/// <summary>Traffic on the level's avenue: whom the cars go ahead of, the wave before the first, and when the first comes.</summary>
public sealed record TrafficJson(string? Player, int? StartWave, float? FirstWave);

/// <summary>A vehicle parked for the player: its model by name, where it stands, which way it faces, its health (100 when left out).</summary>
public sealed record VehicleJson(string? Model, float? X, float? Z, float? Yaw, float? Health = null);
