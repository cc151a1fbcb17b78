using System.Globalization;
using System.Numerics;
using LimoStrike.Game.World;

namespace LimoStrike.Game.Level;

/// <summary>
/// The one step between a level file's records and a playable <see cref="LevelData"/>: every rule a level
/// must keep, each fault named by its field. All faults of a file are gathered before it is refused, so
/// a level designer sees them at once.
/// </summary>
public static partial class LevelValidation
{
    /// <summary>The longest countdown a level may give, in seconds: an hour.</summary>
    public const float MaxTimeLimit = 3600f;

    /// <summary>
    /// Most enemy cars a level may hold. The busiest shipped level has twelve; thousands load for seconds
    /// and play at a few frames a second.
    /// </summary>
    public const int MaxEnemies = 64;

    /// <summary>Most points of one enemy's patrol loop; the shipped ones have four at most.</summary>
    public const int MaxPatrolPoints = 32;

    /// <summary>Most destinations of a route (and so of its markers and arrows); the longest shipped route has six.</summary>
    public const int MaxDestinations = 32;

    /// <summary>Longest briefing, "what's new" line or instruction text, in characters: each fits its panel in a few lines.</summary>
    public const int MaxTextLength = 500;

    /// <summary>How far from the centre, along x or z, the player and the cars may start: inside the city's edge walls.</summary>
    public const float CityReach = LevelScenery.HalfSize - 1f;

    /// <summary>
    /// How far from the centre a patrol point may lie and still be an open cell of the enemies' navigation
    /// grid: the grid's cells by the edge walls are closed by the cars' radius, and everything inside is kept
    /// clear along the patrol loops.
    /// </summary>
    public const float GridReach = LevelScenery.HalfSize - 2f;

    public static LevelData Validate(LevelJson file, string fileName)
    {
        var faults = new List<string>();

        if (file.MaxTime is not float maxTime)
        {
            faults.Add("needs a number 'maxTime'");
            maxTime = 0;
        }
        else if (!float.IsFinite(maxTime))
        {
            faults.Add("'maxTime' must be a finite number");
        }
        else if (maxTime < 0)
        {
            faults.Add("'maxTime' must not be negative");
        }
        else if (maxTime == 0)
        {
            faults.Add("'maxTime' must be more than 0 seconds");
        }
        else if (maxTime > MaxTimeLimit)
        {
            faults.Add($"'maxTime' must be at most {Number(MaxTimeLimit)} seconds");
        }

        if (string.IsNullOrWhiteSpace(file.Briefing))
        {
            faults.Add("needs a text 'briefing'");
        }
        else
        {
            CheckLength(file.Briefing, "'briefing'", faults);
        }

        Vector2 player = Vector2.Zero;
        float playerYaw = 0;
        if (file.Player is null)
        {
            faults.Add("needs a 'player' start with 'x' and 'z'");
        }
        else
        {
            player = Place(file.Player.X, file.Player.Z, "player", faults);
            playerYaw = Yaw(file.Player.Yaw, "player", faults);
        }

        var enemies = new List<EnemyPlacement>();
        if (file.Enemies is null)
        {
            faults.Add("'enemies' must be an array");
        }
        else if (file.Enemies.Count > MaxEnemies)
        {
            // One fault for the count, not one per car: nothing else about a file this size is worth reading.
            faults.Add($"'enemies' holds {file.Enemies.Count} cars; a level holds at most {MaxEnemies}");
        }
        else
        {
            for (int i = 0; i < file.Enemies.Count; i++)
            {
                EnemyPlacement? enemy = Enemy(file.Enemies[i], $"enemies[{i}]", faults);
                if (enemy is not null)
                {
                    enemies.Add(enemy);
                }
            }
        }

        var scenery = new SceneryPlan(1);
        if (file.Scenery is null)
        {
            faults.Add("needs a 'scenery' section with a 'seed'");
        }
        else if (file.Scenery.Seed is int seed)
        {
            scenery = new SceneryPlan(seed);
        }
        else
        {
            faults.Add("needs a number 'seed'");
        }

        List<VehiclePlacement> vehicles = Vehicles(file.Vehicles, faults);
        RoutePlan? route = file.Route is null ? null : Route(file.Route, faults);
        TrafficPlan? traffic = file.Traffic is null ? null : Traffic(file.Traffic, faults);
        // The tank a route or the traffic names is the first one the file parks.
        bool tank = file.Vehicles is { Count: > 0 } && file.Vehicles[0]?.Model == VehiclePlacement.Tank;
        if (file.Route?.Truck == LimoStrike.Game.Vehicles.RideRig.TankName && !tank)
        {
            faults.Add($"route.truck '{LimoStrike.Game.Vehicles.RideRig.TankName}' needs a tank parked first in 'vehicles'");
        }
        if (file.Traffic?.Player == LimoStrike.Game.Vehicles.RideRig.TankName && !tank)
        {
            faults.Add($"traffic.player '{LimoStrike.Game.Vehicles.RideRig.TankName}' needs a tank parked first in 'vehicles'");
        }
        LevelInstruction? instruction = file.Instruction is null ? null : Instruction(file.Instruction, faults);
        if (file.WhatsNew is not null && string.IsNullOrWhiteSpace(file.WhatsNew))
        {
            faults.Add("'whatsNew' must be a text that says what the level brings, or be left out");
        }
        else if (file.WhatsNew is not null)
        {
            CheckLength(file.WhatsNew, "'whatsNew'", faults);
        }
        List<Vector2> unreal = UnrealEffects(file.UnrealEffects, player, faults);
        List<HazardPlacement> hazards = Hazards(file.Hazards, faults);
        List<Vector2> repairs = Repairs(file.Repairs, file.Vehicles, faults);
        CheckHazardsLeaveRoom(hazards, player, enemies, vehicles, unreal, faults);
        if (route is not null)
        {
            // The way from the start through every destination is what the player must drive.
            var stops = new List<Vector2> { player };
            stops.AddRange(route.Destinations);
            for (int h = 0; h < hazards.Count; h++)
            {
                for (int k = 0; k + 1 < stops.Count; k++)
                {
                    if (SegmentNear(hazards[h], stops[k], stops[k + 1]))
                    {
                        faults.Add($"hazards[{h}] lies on the route to route.destinations[{k}]");
                        break;
                    }
                }
            }
        }
        for (int h = 0; h < hazards.Count; h++)
        {
            for (int r = 0; r < repairs.Count; r++)
            {
                if (hazards[h].Covers(repairs[r], HazardMargin))
                {
                    faults.Add($"hazards[{h}] covers repairs[{r}]");
                }
            }
        }

        if (faults.Count > 0)
        {
            throw new LevelFileException($"level file '{fileName}' {string.Join("; ", faults)}", faults);
        }
        return new LevelData(maxTime, file.Briefing!, player, playerYaw, enemies, scenery)
        {
            Vehicles = vehicles,
            Route = route,
            Traffic = traffic,
            Instruction = instruction,
            WhatsNew = file.WhatsNew,
            UnrealEffects = unreal,
            Hazards = hazards,
            Repairs = repairs,
        };
    }

    public const int MaxRepairs = 16;

    /// <summary>Longest an instruction panel may stay up once play starts, in seconds.</summary>
    public const float MaxInstructionSeconds = 60f;

    /// <summary>Most unreal effect objects, and most placed hazards, a level may hold.</summary>
    public const int MaxUnrealEffects = 16;

    public const int MaxHazards = 16;

    /// <summary>Smallest and largest pool side and mountain radius, in metres.</summary>
    public const float MinWaterSide = 2f, MaxWaterSide = 60f, MinMountainRadius = 2f, MaxMountainRadius = 20f, MaxMountainHeight = 60f;

    /// <summary>How close to a hazard the player's start, a patrol or a vehicle may be: room to turn away.</summary>
    public const float HazardMargin = 2f;

    private static LevelInstruction? Instruction(InstructionJson i, List<string> faults)
    {
        int before = faults.Count;
        if (string.IsNullOrWhiteSpace(i.Text))
        {
            faults.Add("instruction needs a text 'text'");
        }
        else
        {
            CheckLength(i.Text, "instruction.text", faults);
        }
        float seconds = i.Seconds ?? LevelInstruction.DefaultSeconds;
        if (!float.IsFinite(seconds) || seconds <= 0 || seconds > MaxInstructionSeconds)
        {
            faults.Add($"instruction.seconds must be more than 0 and at most {Number(MaxInstructionSeconds)}");
        }
        return faults.Count > before ? null : new LevelInstruction(i.Text!, seconds);
    }

    public const int MaxStartWave = 6;

    public const float DefaultFirstWave = 2f;

    // Null when the array is left out or holds more than max pairs; faults for anything that is not an [x, z] pair.
    private static List<Vector2>? Points(List<float[]?>? pairs, string where, int max, string holder, List<string> faults)
    {
        if (pairs is null)
        {
            return null;
        }
        if (pairs.Count > max)
        {
            // One fault for the count: nothing else about a list this long is worth reading.
            faults.Add($"{where} holds {pairs.Count} pairs; {holder} holds at most {max}");
            return null;
        }
        var points = new List<Vector2>();
        for (int i = 0; i < pairs.Count; i++)
        {
            if (pairs[i] is not { Length: 2 } pair)
            {
                faults.Add($"{where} must be an array of [x, z] pairs");
                return null;
            }
            var point = new Vector2(pair[0], pair[1]);
            if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !Within(point, CityReach))
            {
                faults.Add($"{where}[{i}] is outside the city: x and z must lie within ±{Number(CityReach)} m");
                return null;
            }
            points.Add(point);
        }
        return points;
    }

    /// <summary>The "vehicles" section is optional; when present each entry names a known model and stands somewhere.</summary>
    public const int MaxVehicles = 8;

    private static EnemyPlacement? Enemy(EnemyJson? e, string where, List<string> faults)
    {
        if (e is null)
        {
            faults.Add($"{where} must be an object with 'x' and 'z'");
            return null;
        }
        int before = faults.Count;
        Vector2 at = Place(e.X, e.Z, where, faults);
        float yaw = Yaw(e.Yaw, where, faults);
        var patrol = new List<Vector2>();
        List<float[]?> points = e.Patrol ?? new List<float[]?>();
        if (points.Count > MaxPatrolPoints)
        {
            faults.Add($"{where}.patrol holds {points.Count} points; a patrol holds at most {MaxPatrolPoints}");
            return null;
        }
        for (int i = 0; i < points.Count; i++)
        {
            if (points[i] is not { Length: 2 } pair)
            {
                faults.Add($"{where}.patrol must be an array of [x, z] pairs");
                break;
            }
            var point = new Vector2(pair[0], pair[1]);
            string field = $"{where}.patrol[{i}]";
            if (!float.IsFinite(point.X) || !float.IsFinite(point.Y))
            {
                faults.Add($"{field} must be a pair of finite numbers");
            }
            else if (!Within(point, GridReach))
            {
                faults.Add($"{field} is off the enemies' navigation grid: x and z must lie within ±{Number(GridReach)} m");
            }
            patrol.Add(point);
        }
        return faults.Count == before ? new EnemyPlacement(at, yaw, patrol) : null;
    }

    /// <summary>Where the player or a car starts: two finite numbers inside the city.</summary>
    private static Vector2 Place(float? x, float? z, string where, List<string> faults)
    {
        if (x is not float px || z is not float pz)
        {
            faults.Add($"{where} needs numbers 'x' and 'z'");
            return Vector2.Zero;
        }
        var at = new Vector2(px, pz);
        if (!float.IsFinite(px) || !float.IsFinite(pz))
        {
            faults.Add($"{where}.{(float.IsFinite(px) ? "z" : "x")} must be a finite number");
        }
        else if (!Within(at, CityReach))
        {
            faults.Add($"{where} is outside the city: x and z must lie within ±{Number(CityReach)} m");
        }
        return at;
    }

    private static float Yaw(float? yaw, string where, List<string> faults)
    {
        if (yaw is float y && !float.IsFinite(y))
        {
            faults.Add($"{where}.yaw must be a finite number");
        }
        return yaw ?? 0;
    }

    private static void CheckLength(string text, string field, List<string> faults)
    {
        if (text.Length > MaxTextLength)
        {
            faults.Add($"{field} holds {text.Length} characters; at most {MaxTextLength} are shown");
        }
    }

    private static bool Within(Vector2 p, float reach) => MathF.Abs(p.X) <= reach && MathF.Abs(p.Y) <= reach;

    private static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);
}
