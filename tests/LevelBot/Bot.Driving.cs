using System.Globalization;
using System.Numerics;

namespace LimoStrike.LevelBot;
// The tank: walking to its hatch, getting in, and driving it to the route's destinations or into the cars.
public sealed partial class Bot
{
    private const string Tank = "PlayerTank";

    /// <summary>How fast the tank gets along the streets, corners included, metres a second.</summary>
    public const float DriveSpeed = 9f;

    /// <summary>Armour at which the bot leaves a tank that has no route to finish and walks on.</summary>
    public const float LowArmour = 20f;

    private bool _leftTank;
    private bool _routeDone;
    private int _carsAtStart = -1;
    private int _carsWhenIn = -1;
    private int _carsWhenOut = -1;
    private double _armourWhenOut;
    private readonly HashSet<string> _held = new();
    private Vector2 _tankWas;
    private float _tankSpeed;
    private Vector2 _tankStuckPlace;
    private long _tankStuckFrame;
    private int _reverse;
    private int _rammed = -1;

    // The hatch is on the tank's left, a little ahead of its middle.
    private static Vector2 Hatch(Thing tank)
    {
        float yaw = tank.Yaw * MathF.PI / 180f;
        var right = new Vector2(MathF.Cos(yaw), -MathF.Sin(yaw));
        return tank.Position - right * 3.6f + tank.Forward * 0.4f;
    }

    private string[] GoToTank(Snapshot s, Thing robot, Thing tank)
    {
        if (s.Shown("Canvas/RobotControls/RidingButton"))
        {
            Note($"frame {s.Frame}: getting in the tank");
            return new[] { $"joystick {Stick} release", "tap RIDE" };
        }
        Vector2 hatch = Hatch(tank);
        return Walk(s, robot, NextPoint(robot.Position, hatch));
    }

    private List<string> Drive(Snapshot s, Thing tank)
    {
        Vector2 at = tank.Position;
        _tankSpeed = Vector2.Distance(at, _tankWas) / (Step / 60f);
        _tankWas = at;
        if (_carsWhenIn < 0)
        {
            _carsWhenIn = s.Enemies.Count();
        }
        if (s.Field(Tank, "RigidBodyPause", "pause") == 1)
        {
            // The crew is still climbing in (or out).
            _tankStuckFrame = s.Frame;
            _tankStuckPlace = at;
            return Keys();
        }
        int enemies = s.Enemies.Count();
        _rammed = _rammed < 0 ? enemies : _rammed;
        double armour = s.Field(Tank, "PlayerHealth", "currentHealth") ?? 100;
        Vector2 target;
        bool streets;
        int reach = (int)(s.Statics.GetValueOrDefault("GamePlay.reachCount"));
        if (s.Field("Route", "GamePlay", "maxReachCount") is double max && reach >= max)
        {
            // The route is done: stop, and let the finish play out rather than drive on into whatever lies beyond.
            _routeDone = true;
            return _tankSpeed > 0.5f ? Keys("S") : Keys();
        }
        Thing? destination = s.Find("Route/Destination" + (reach + 1).ToString(CultureInfo.InvariantCulture));
        if (destination != null)
        {
            // The way from one destination to the next is kept clear: straight there.
            target = destination.Position;
            streets = false;
        }
        else
        {
            if (armour <= LowArmour && enemies > 0)
            {
                _leftTank = true;
                _carsWhenOut = enemies;
                _armourWhenOut = armour;
                Note($"frame {s.Frame}: armour {armour:0}, getting out");
                var commands = new List<string>(Keys());
                commands.Add("tap GET OUT");
                return commands;
            }
            List<Thing> cars = s.Enemies.ToList();
            if (cars.Count == 0)
            {
                return Keys();
            }
            Thing? repair = s.Things.Where(t => t.Name.StartsWith("Repair", StringComparison.Ordinal) && !t.Path.Contains('/'))
                .OrderBy(t => WayLength(at, t.Position)).FirstOrDefault();
            if (repair != null && armour <= 60)
            {
                // Patched up first: every ram costs armour too.
                target = NextPoint(at, repair.Position, reached: 7f);
            }
            else
            {
                (Thing car, Vector2 meet) = cars.Select(e => (e, Meet(s, at, e, DriveSpeed))).OrderBy(m => m.Item2.Time).Select(m => (m.e, m.Item2.Point)).First();
                target = NextPoint(at, meet, reached: 7f);
            }
            streets = true;
        }
        if (s.Frame % 120 < Step || Environment.GetEnvironmentVariable("LEVELBOT_TRACE") == "2")
        {
            Note($"frame {s.Frame}: tank {Fmt(at)} yaw {tank.Yaw:0} speed {_tankSpeed:0.0} armour {armour:0}, {enemies} cars, route {reach}, to {Fmt(target)}");
        }
        return Steer(s, tank, target, streets);
    }

    private List<string> Steer(Snapshot s, Thing tank, Vector2 target, bool streets)
    {
        Vector2 at = tank.Position;
        if (s.Frame - _tankStuckFrame >= 90)
        {
            if (Vector2.Distance(at, _tankStuckPlace) < 1.5f && _reverse == 0)
            {
                _reverse = 12;
                Note($"frame {s.Frame}: tank stuck at {Fmt(at)}, backing up");
            }
            _tankStuckPlace = at;
            _tankStuckFrame = s.Frame;
        }
        float err = SignedAngle(tank.Forward, target - at);
        // Backing up, the steering works the other way round: this turns the nose toward where it wants to go.
        if (_reverse > 0)
        {
            // First back off a little, then turn on the spot toward where it wants to go.
            _reverse--;
            return _reverse > 6 ? Keys("S") : Keys(err > 0 ? "D" : "A");
        }
        if (MathF.Abs(err) > 60f && _tankSpeed < 2f)
        {
            // Facing away: turn on the spot rather than drive a wide circle into the houses. Turning is not being stuck.
            _tankStuckFrame = s.Frame;
            _tankStuckPlace = at;
            return Keys(err > 0 ? "D" : "A");
        }
        float distance = Vector2.Distance(at, target);
        // Slow for sharp turns and for the corner coming up, so it turns on the road and not into a wall.
        float wanted = MathF.Abs(err) > 30f ? 5f : streets && distance < 14f ? 8f : 14f;
        var keys = new List<string>();
        if (_tankSpeed < wanted - 1f)
        {
            keys.Add("W");
        }
        else if (_tankSpeed > wanted + 3f)
        {
            keys.Add("S");
        }
        if (err > 5f)
        {
            keys.Add("D");
        }
        else if (err < -5f)
        {
            keys.Add("A");
        }
        return Keys(keys.ToArray());
    }

    /// <summary>Holds exactly the given keys: presses the new ones and lets go of the rest.</summary>
    private List<string> Keys(params string[] keys)
    {
        var commands = new List<string>();
        foreach (string k in _held.Where(k => !keys.Contains(k)).ToList())
        {
            _held.Remove(k);
            commands.Add("key up " + k);
        }
        foreach (string k in keys)
        {
            if (_held.Add(k))
            {
                commands.Add("key down " + k);
            }
        }
        return commands;
    }
}
