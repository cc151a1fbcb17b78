/*
 * Checks the vehicles, route and traffic read from a level file and turns them into the plans the
 * scene is built from. Problems are not thrown: the methods add a message to the caller's fault
 * list and carry on, so one pass can report several mistakes. Route, Traffic and Vehicles note the
 * list's length first and compare it later, which tells their own faults from those already there.
 * A refused route or traffic comes back as null and a refused vehicle is left out, so the fault
 * list, not the result alone, says whether the data was good.
 */
using System.Numerics;

namespace LimoStrike.Game.Level;

// The rules of a level's vehicles, its route and its traffic.
public static partial class LevelValidation
{
    /// <summary>The vehicles a route can be driven in: the limo, or the first parked tank.</summary>
    public static readonly IReadOnlyList<string> RouteVehicles = new[] { Player.PlayerRig.LimoName, LimoStrike.Game.Vehicles.RideRig.TankName };

    /// <summary>What traffic can be placed ahead of: the player's forms and the first parked tank.</summary>
    public static readonly IReadOnlyList<string> TrafficPlayers = new[] { Player.PlayerRig.LimoName, Player.PlayerRig.RobotName, LimoStrike.Game.Vehicles.RideRig.TankName };

    private static RoutePlan? Route(RouteJson r, List<string> faults)
    {
        int before = faults.Count;
        List<Vector2>? destinations = Points(r.Destinations, "route.destinations", MaxDestinations, "a route", faults);
        if (r.Destinations is null)
        {
            faults.Add("route needs an array 'destinations' of [x, z] pairs");
        }
        List<Vector2>? entering = Points(r.Entering, "route.entering", MaxDestinations, "a route", faults);
        List<Vector2>? arrows = Points(r.Arrow, "route.arrow", MaxDestinations, "a route", faults);
        // Counts are compared only when both lists were read. With 3 destinations and 2 markers
        // this adds a fault; markers left out add none, as the destinations stand in for them
        // below.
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
        // Destinations already refused leave no count to hold maxReachCount to.
        int count = destinations?.Count ?? 0;
        if (r.MaxReachCount is not int maxReach)
        {
            faults.Add("route needs a whole number 'maxReachCount'");
            // The compiler needs a value here for the constructor call below; the fault just added
            // keeps this 0 from reaching a plan.
            maxReach = 0;
        }
        else if ((destinations is not null || r.Destinations is null) && (maxReach < 0 || maxReach > count))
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
        // Anything added since the start refuses the whole route, ramps included. This must stay
        // ahead of the constructor, whose destinations! relies on it.
        if (faults.Count > before)
        {
            return null;
        }
        // Markers or arrows left out share the destinations' own list object, so changing one list
        // later would change the other.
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
        // Written as !(firstWave > 0) so that NaN is refused along with 0 and negatives; firstWave
        // <= 0 would let NaN through.
        if (!(firstWave > 0) || float.IsInfinity(firstWave))
        {
            faults.Add("traffic.firstWave must be a number of seconds above 0");
        }
        return faults.Count > before ? null : new TrafficPlan(player, startWave, firstWave);
    }

    /// <summary>
    /// A missing ramp gives null without a fault. A faulty one still returns a placement, which
    /// Route discards through its fault count.
    /// </summary>
    private static Placement? Ramp(PlaceJson? p, string where, List<string> faults)
    {
        if (p is null)
        {
            return null;
        }
        Vector2 at = Place(p.X, p.Z, where, faults);
        return new Placement(at, Yaw(p.Yaw, where, faults));
    }

    private static List<VehiclePlacement> Vehicles(List<VehicleJson?>? list, List<string> faults)
    {
        var vehicles = new List<VehiclePlacement>();
        // Too many vehicles give one fault and an empty list, without checking the entries.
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
                // Goes on to the next entry so that later vehicles are checked too.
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
            // Only this entry's faults count: if vehicles[0] is bad and vehicles[1] good, the
            // result holds one vehicle, at index 0.
            if (faults.Count == before)
            {
                vehicles.Add(new VehiclePlacement(v.Model!, at, yaw, health));
            }
        }
        return vehicles;
    }
}
