using System.Globalization;
using System.Numerics;
using LimoStrike.Game.World;

namespace LimoStrike.Game.Level;

/// <summary>
/// The one step between a level file's records and a playable <see cref="LevelData"/>: every rule a level
/// must keep, each fault named by its field. All faults of a file are gathered before it is refused, so
/// a level designer sees them at once.
/// </summary>
public static class LevelValidation
{
    /// <summary>The longest countdown a level may give, in seconds: an hour.</summary>
    public const float MaxTimeLimit = 3600f;

    /// <summary>
    /// Most enemy cars a level may hold. The busiest shipped level has twelve; thousands load for seconds
    /// and play at a few frames a second.
    /// </summary>
    public const int MaxEnemies = 64;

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
        return new LevelData(maxTime, file.Briefing!, player, playerYaw, enemies, scenery) {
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

    private static List<Vector2> Repairs(List<float[]?>? pairs, List<VehicleJson?>? vehicles, List<string> faults)
    {
        if (pairs is null || pairs.Count == 0)
        {
            return new List<Vector2>();
        }
        if (pairs.Count > MaxRepairs)
        {
            faults.Add($"'repairs' holds {pairs.Count}; a level holds at most {MaxRepairs}");
            return new List<Vector2>();
        }
        if (vehicles is not { Count: > 0 })
        {
            faults.Add("'repairs' mend vehicles: park one in 'vehicles' or leave the repairs out");
        }
        return Points(pairs, "repairs", faults) ?? new List<Vector2>();
    }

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
        float seconds = i.Seconds ?? LevelInstruction.DefaultSeconds;
        if (!float.IsFinite(seconds) || seconds <= 0 || seconds > MaxInstructionSeconds)
        {
            faults.Add($"instruction.seconds must be more than 0 and at most {Number(MaxInstructionSeconds)}");
        }
        return faults.Count > before ? null : new LevelInstruction(i.Text!, seconds);
    }

    private static List<Vector2> UnrealEffects(List<float[]?>? pairs, Vector2 player, List<string> faults)
    {
        if (pairs is not null && pairs.Count > MaxUnrealEffects)
        {
            faults.Add($"'unrealEffects' holds {pairs.Count}; a level holds at most {MaxUnrealEffects}");
            return new List<Vector2>();
        }
        List<Vector2> points = Points(pairs, "unrealEffects", faults) ?? new List<Vector2>();
        for (int i = 0; i < points.Count; i++)
        {
            // Standing on one at the start would stagger the robot before the player has moved.
            if (Vector2.Distance(points[i], player) < 3f)
            {
                faults.Add($"unrealEffects[{i}] stands on the player's start; keep it at least 3 m away");
            }
        }
        return points;
    }

    private static List<HazardPlacement> Hazards(List<HazardJson?>? list, List<string> faults)
    {
        var hazards = new List<HazardPlacement>();
        if (list is not null && list.Count > MaxHazards)
        {
            faults.Add($"'hazards' holds {list.Count}; a level places at most {MaxHazards}");
            return hazards;
        }
        for (int i = 0; i < (list?.Count ?? 0); i++)
        {
            string where = $"hazards[{i}]";
            HazardJson? h = list![i];
            if (h is null)
            {
                faults.Add($"{where} must be an object with 'kind', 'x' and 'z'");
                continue;
            }
            int before = faults.Count;
            Vector2 at = Place(h.X, h.Z, where, faults);
            Vector2 size = Vector2.Zero;
            float height = 0;
            if (h.Kind == HazardPlacement.Water)
            {
                size = new Vector2(Side(h.Width, $"{where}.width", faults), Side(h.Depth, $"{where}.depth", faults));
            }
            else if (h.Kind == HazardPlacement.Mountain)
            {
                float radius = h.Radius ?? float.NaN;
                if (!float.IsFinite(radius) || radius < MinMountainRadius || radius > MaxMountainRadius)
                {
                    faults.Add($"{where}.radius must be {Number(MinMountainRadius)} to {Number(MaxMountainRadius)} m");
                }
                height = h.Height ?? radius * 2f;
                if (!float.IsFinite(height) || height < 2f || height > MaxMountainHeight)
                {
                    faults.Add($"{where}.height must be 2 to {Number(MaxMountainHeight)} m");
                }
                size = new Vector2(radius * 2f);
            }
            else if (string.IsNullOrWhiteSpace(h.Kind))
            {
                faults.Add($"{where} needs a text 'kind' ({string.Join(", ", HazardPlacement.Kinds)})");
            }
            else
            {
                faults.Add($"{where}.kind '{h.Kind}' is not a known hazard ({string.Join(", ", HazardPlacement.Kinds)})");
            }
            if (faults.Count == before)
            {
                hazards.Add(new HazardPlacement(h.Kind!, at, size, height));
            }
        }
        return hazards;
    }

    private static float Side(float? side, string where, List<string> faults)
    {
        if (side is not float s || !float.IsFinite(s) || s < MinWaterSide || s > MaxWaterSide)
        {
            faults.Add($"{where} must be {Number(MinWaterSide)} to {Number(MaxWaterSide)} m");
            return MinWaterSide;
        }
        return s;
    }

    // A hazard over the start, a patrol, a parked vehicle or an unreal effect would end the level, or wreck a car, before anyone played.
    private static void CheckHazardsLeaveRoom(List<HazardPlacement> hazards, Vector2 player, List<EnemyPlacement> enemies,
        List<VehiclePlacement> vehicles, List<Vector2> unreal, List<string> faults)
    {
        for (int h = 0; h < hazards.Count; h++)
        {
            HazardPlacement hazard = hazards[h];
            string where = $"hazards[{h}]";
            if (hazard.Covers(player, HazardMargin))
            {
                faults.Add($"{where} covers the player's start");
            }
            for (int e = 0; e < enemies.Count; e++)
            {
                if (hazard.Covers(enemies[e].Position, HazardMargin))
                {
                    faults.Add($"{where} covers the start of enemies[{e}]");
                }
                IReadOnlyList<Vector2> patrol = enemies[e].Patrol;
                for (int p = 0; p < patrol.Count; p++)
                {
                    if (SegmentNear(hazard, patrol[p], patrol[(p + 1) % patrol.Count]))
                    {
                        faults.Add($"{where} lies on the patrol of enemies[{e}] at patrol[{p}]");
                        break;
                    }
                }
            }
            for (int v = 0; v < vehicles.Count; v++)
            {
                if (hazard.Covers(vehicles[v].Position, HazardMargin + 3.5f))
                {
                    faults.Add($"{where} covers vehicles[{v}]");
                }
            }
            for (int u = 0; u < unreal.Count; u++)
            {
                if (hazard.Covers(unreal[u], HazardMargin))
                {
                    faults.Add($"{where} covers unrealEffects[{u}]");
                }
            }
        }
    }

    // Only between numbers a file may hold; a start already refused for being outside the city says enough.
    private static bool SegmentNear(HazardPlacement hazard, Vector2 a, Vector2 b) =>
        Within(a, CityReach) && Within(b, CityReach) && hazard.CoversSegment(a, b, HazardMargin);

    /// <summary>The vehicles a route can be driven in: the limo, or the first parked tank.</summary>
    public static readonly IReadOnlyList<string> RouteVehicles = new[] { Player.PlayerRig.LimoName, LimoStrike.Game.Vehicles.RideRig.TankName };

    /// <summary>What traffic can be placed ahead of: the player's forms and the first parked tank.</summary>
    public static readonly IReadOnlyList<string> TrafficPlayers = new[] { Player.PlayerRig.LimoName, Player.PlayerRig.RobotName, LimoStrike.Game.Vehicles.RideRig.TankName };

    public const int MaxStartWave = 6;

    public const float DefaultFirstWave = 2f;

    private static RoutePlan? Route(RouteJson r, List<string> faults)
    {
        int before = faults.Count;
        List<Vector2>? destinations = Points(r.Destinations, "route.destinations", faults);
        if (r.Destinations is null)
        {
            faults.Add("route needs an array 'destinations' of [x, z] pairs");
        }
        List<Vector2>? entering = Points(r.Entering, "route.entering", faults);
        List<Vector2>? arrows = Points(r.Arrow, "route.arrow", faults);
        if (destinations is not null)
        {
            if (entering is not null && entering.Count != destinations.Count)
            {
                faults.Add($"route.entering needs one marker per destination ({destinations.Count}), not {entering.Count}");
            }
            if (arrows is not null && arrows.Count != destinations.Count)
            {
                faults.Add($"route.arrow needs one arrow per destination ({destinations.Count}), not {arrows.Count}");
            }
        }
        int count = destinations?.Count ?? 0;
        if (r.MaxReachCount is not int maxReach)
        {
            faults.Add("route needs a whole number 'maxReachCount'");
            maxReach = 0;
        }
        else if (maxReach < 0 || maxReach > count)
        {
            faults.Add($"route.maxReachCount must be 0 to {count}, the number of destinations, not {maxReach}");
        }
        string truck = r.Truck ?? Player.PlayerRig.LimoName;
        if (!RouteVehicles.Contains(truck))
        {
            faults.Add($"route.truck names no vehicle '{truck}' (known: {string.Join(", ", RouteVehicles)})");
        }
        Placement? upper = Ramp(r.UpperRamp, "route.upperRamp", faults);
        Placement? lower = Ramp(r.LowerRamp, "route.lowerRamp", faults);
        if (faults.Count > before)
        {
            return null;
        }
        return new RoutePlan(destinations!, entering ?? destinations!, arrows ?? destinations!, maxReach, r.IsCarPLay ?? true, truck, upper, lower);
    }

    private static TrafficPlan? Traffic(TrafficJson t, List<string> faults)
    {
        int before = faults.Count;
        string player = t.Player ?? Player.PlayerRig.LimoName;
        if (!TrafficPlayers.Contains(player))
        {
            faults.Add($"traffic.player names no vehicle '{player}' (known: {string.Join(", ", TrafficPlayers)})");
        }
        int startWave = t.StartWave ?? 0;
        if (startWave < 0 || startWave > MaxStartWave)
        {
            faults.Add($"traffic.startWave must be 0 to {MaxStartWave}");
        }
        float firstWave = t.FirstWave ?? DefaultFirstWave;
        if (!(firstWave > 0) || float.IsInfinity(firstWave))
        {
            faults.Add("traffic.firstWave must be a number of seconds above 0");
        }
        return faults.Count > before ? null : new TrafficPlan(player, startWave, firstWave);
    }

    private static Placement? Ramp(PlaceJson? p, string where, List<string> faults)
    {
        if (p is null)
        {
            return null;
        }
        Vector2 at = Place(p.X, p.Z, where, faults);
        return new Placement(at, Yaw(p.Yaw, where, faults));
    }

    // Null when the array is left out; faults for anything that is not an [x, z] pair.
    private static List<Vector2>? Points(List<float[]?>? pairs, string where, List<string> faults)
    {
        if (pairs is null)
        {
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

    private static List<VehiclePlacement> Vehicles(List<VehicleJson?>? list, List<string> faults)
    {
        var vehicles = new List<VehiclePlacement>();
        if (list is not null && list.Count > MaxVehicles)
        {
            faults.Add($"'vehicles' holds {list.Count}; a level parks at most {MaxVehicles}");
            return vehicles;
        }
        for (int i = 0; i < (list?.Count ?? 0); i++)
        {
            string where = $"vehicles[{i}]";
            VehicleJson? v = list![i];
            if (v is null)
            {
                faults.Add($"{where} must be an object with 'model', 'x' and 'z'");
                continue;
            }
            int before = faults.Count;
            if (string.IsNullOrWhiteSpace(v.Model))
            {
                faults.Add($"{where} needs a text 'model'");
            }
            else if (!VehiclePlacement.Models.Contains(v.Model))
            {
                faults.Add($"{where}.model '{v.Model}' is not a known vehicle ({string.Join(", ", VehiclePlacement.Models)})");
            }
            Vector2 at = Place(v.X, v.Z, where, faults);
            float yaw = Yaw(v.Yaw, where, faults);
            float health = v.Health ?? VehiclePlacement.DefaultHealth;
            if (!float.IsFinite(health) || health <= 0 || health > VehiclePlacement.MaxHealth)
            {
                faults.Add($"{where}.health must be more than 0 and at most {Number(VehiclePlacement.MaxHealth)}");
            }
            if (faults.Count == before)
            {
                vehicles.Add(new VehiclePlacement(v.Model!, at, yaw, health));
            }
        }
        return vehicles;
    }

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

    private static bool Within(Vector2 p, float reach) => MathF.Abs(p.X) <= reach && MathF.Abs(p.Y) <= reach;

    private static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);
}
