using System.Numerics;

namespace LimoStrike.Game.Level;

/// <summary>
/// The one step between a level file's records and a playable <see cref="LevelData"/>: every rule a level
/// must keep, each fault named by its field. All faults of a file are gathered before it is refused, so
/// a level designer sees them at once.
/// </summary>
public static class LevelValidation
{
    public static LevelData Validate(LevelJson file, string fileName)
    {
        var faults = new List<string>();

        if (file.MaxTime is not float maxTime)
        {
            faults.Add("needs a number 'maxTime'");
            maxTime = 0;
        }
        else if (maxTime < 0)
        {
            faults.Add("'maxTime' must not be negative");
        }

        if (string.IsNullOrWhiteSpace(file.Briefing))
        {
            faults.Add("needs a text 'briefing'");
        }

        Vector2 player = Vector2.Zero;
        float playerYaw = 0;
        if (file.Player is not null)
        {
            player = Point(file.Player.X, file.Player.Z, "player", faults);
            playerYaw = file.Player.Yaw ?? 0;
        }

        var enemies = new List<EnemyPlacement>();
        if (file.Enemies is null)
        {
            faults.Add("'enemies' must be an array");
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
        if (file.Scenery is not null)
        {
            if (file.Scenery.Seed is int seed)
            {
                scenery = new SceneryPlan(seed);
            }
            else
            {
                faults.Add("needs a number 'seed'");
            }
        }

        List<VehiclePlacement> vehicles = Vehicles(file.Vehicles, faults);

        if (faults.Count > 0)
        {
            throw new LevelFileException($"level file '{fileName}' {string.Join("; ", faults)}", faults);
        }
        return new LevelData(maxTime, file.Briefing!, player, playerYaw, enemies, scenery) { Vehicles = vehicles };
    }

    /// <summary>The "vehicles" section is optional; when present each entry names a known model and stands somewhere.</summary>
    private static List<VehiclePlacement> Vehicles(List<VehicleJson?>? list, List<string> faults)
    {
        var vehicles = new List<VehiclePlacement>();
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
            Vector2 at = Point(v.X, v.Z, where, faults);
            if (faults.Count == before)
            {
                vehicles.Add(new VehiclePlacement(v.Model!, at, v.Yaw ?? 0));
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
        Vector2 at = Point(e.X, e.Z, where, faults);
        var patrol = new List<Vector2>();
        foreach (float[]? pair in e.Patrol ?? new List<float[]?>())
        {
            if (pair is not { Length: 2 })
            {
                faults.Add($"{where}.patrol must be an array of [x, z] pairs");
                break;
            }
            patrol.Add(new Vector2(pair[0], pair[1]));
        }
        return faults.Count == before ? new EnemyPlacement(at, e.Yaw ?? 0, patrol) : null;
    }

    private static Vector2 Point(float? x, float? z, string where, List<string> faults)
    {
        if (x is not float px || z is not float pz)
        {
            faults.Add($"{where} needs numbers 'x' and 'z'");
            return Vector2.Zero;
        }
        return new Vector2(px, pz);
    }
}
