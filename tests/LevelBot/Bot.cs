using System.Globalization;
using System.Numerics;
using System.Text;

namespace LimoStrike.LevelBot;

/// <summary>How one level went: won or not, the seconds left on the countdown, and what the bot did.</summary>
public sealed record Outcome(int Level, bool Won, string End, int? TimeLeft, string Did, string Trace);

/// <summary>
/// A player that knows only what a dump shows and touches only what a player touches: the on-screen joystick,
/// the keys and the on-screen buttons (by their labels). It reads the briefing, presses PLAY, then hunts the
/// enemy cars along the streets: the shortest way over the road grid to the nearest car, straight at it once
/// close, around water and the glowing shards, backing off when it runs into something.
/// </summary>
public sealed class Bot
{
    /// <summary>Frames between two looks at the game: a tenth of a second.</summary>
    public const int Step = 6;

    private const string Stick = "JoyStickLeft";
    private const string Robot = "FinalRobot";

    private readonly int _level;
    private readonly StringBuilder _trace = new();
    private Roads? _roads;

    // Running into something: where the robot was a while ago, and how long it still backs off.
    private Vector2 _lastPlace;
    private long _lastPlaceFrame;
    private int _backOff;
    private int _backOffTurn = 1;

    public Bot(int level)
    {
        _level = level;
    }

    public Outcome Play(TimeSpan limit)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var game = new GameProcess("level" + _level.ToString(CultureInfo.InvariantCulture));
        game.Send("wait 1");
        Snapshot s = game.Dump();
        string briefing = s.Texts.GetValueOrDefault("Canvas/MissionStatement/Box/MissionText", "");
        Note($"briefing: {briefing}");
        game.Send("tap PLAY");
        int? lastLeft = null;
        while (clock.Elapsed < limit)
        {
            game.Send($"wait {Step}");
            s = game.Dump();
            lastLeft = s.TimeLeft ?? lastLeft;
            string? end = End(s);
            if (end != null)
            {
                Note($"frame {s.Frame}: {end}, {lastLeft} s left");
                return new Outcome(_level, end == "won", end, lastLeft, Summary(s), _trace.ToString());
            }
            foreach (string command in Decide(s))
            {
                game.Send(command);
            }
            Screenshot(game, s);
        }
        return new Outcome(_level, false, "bot ran out of wall time", lastLeft, Summary(s), _trace.ToString());
    }

    private long _playFrame = -1;
    private bool _shot;

    // LEVELBOT_SHOT=FILE with LEVELBOT_SHOT_AT=seconds of play takes one picture of the bot's play (window runs only).
    private void Screenshot(GameProcess game, Snapshot s)
    {
        string? file = Environment.GetEnvironmentVariable("LEVELBOT_SHOT");
        if (file == null || _shot)
        {
            return;
        }
        _playFrame = _playFrame < 0 ? s.Frame : _playFrame;
        float at = float.Parse(Environment.GetEnvironmentVariable("LEVELBOT_SHOT_AT") ?? "10", CultureInfo.InvariantCulture);
        if (s.Frame - _playFrame >= at * 60)
        {
            _shot = true;
            game.Send("screenshot " + file.Replace("{level}", _level.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        }
    }

    private static string? End(Snapshot s) =>
        s.Shown("Canvas/SuccessDialogue") ? "won"
        : s.Shown("Canvas/TimeUpDialogue") ? "time up"
        : s.Shown("Canvas/CrashDialogue") ? "crashed"
        : s.Shown("Canvas/GameOverDialogue") ? "game over"
        : s.Shown("Canvas/LevelUnavailable") ? "unavailable"
        : null;

    private IEnumerable<string> Decide(Snapshot s)
    {
        _roads ??= new Roads(s.Crossings, s.Water.Select(w => (w.Position, 7f)));
        Look(s);
        Thing? tank = s.Find(Tank);
        if (tank != null && s.Shown("Canvas/VehicleControls"))
        {
            return Drive(s, tank);
        }
        var commands = new List<string>(Keys(s));
        Thing? robot = s.Find(Robot);
        // A parked tank is what the level is about: get in, unless it has been left for want of armour.
        if (tank != null && tank.Active && !_leftTank && robot != null && robot.Active && s.Shown("Canvas/RobotControls/" + Stick))
        {
            commands.AddRange(GoToTank(s, robot, tank));
            return commands;
        }
        commands.AddRange(OnFoot(s, robot));
        return commands;
    }

    private IEnumerable<string> OnFoot(Snapshot s, Thing? robot)
    {
        if (robot == null || !robot.Active || !s.Shown("Canvas/RobotControls/" + Stick))
        {
            // Stunned, sinking, or not in play yet: let go and wait.
            if (robot != null && robot.Active && s.Shards.Concat(s.Things.Where(t => t.Name.StartsWith("UnrealEffect", StringComparison.Ordinal))).Any(t => Vector2.Distance(t.Position, robot.Position) < 3f))
            {
                _stunned = true;
            }
            return new[] { $"joystick {Stick} release" };
        }
        List<Thing> enemies = s.Enemies.ToList();
        if (enemies.Count == 0)
        {
            return new[] { $"joystick {Stick} release" };
        }

        Vector2 me = robot.Position;
        // The car met soonest, going where it will be rather than where it is: the other side of a block is far.
        (Thing target, Vector2 meet) = enemies.Select(e => (e, Meet(s, me, e, WalkSpeed))).OrderBy(m => m.Item2.Time).Select(m => (m.e, m.Item2.Point)).First();
        Vector2 aim = NextPoint(s, me, meet);
        if (s.Frame % 120 < Step)
        {
            Note($"frame {s.Frame}: robot {Fmt(me)} yaw {robot.Yaw:0}, {enemies.Count} cars, after {target.Name} at {Fmt(target.Position)} via {Fmt(aim)}");
        }
        return Walk(s, robot, aim);
    }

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

    private IEnumerable<string> GoToTank(Snapshot s, Thing robot, Thing tank)
    {
        if (s.Shown("Canvas/RobotControls/RidingButton"))
        {
            Note($"frame {s.Frame}: getting in the tank");
            return new[] { $"joystick {Stick} release", "tap RIDE" };
        }
        Vector2 hatch = Hatch(tank);
        return Walk(s, robot, NextPoint(s, robot.Position, hatch));
    }

    private IEnumerable<string> Drive(Snapshot s, Thing tank)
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
            return Keys(s);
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
            return _tankSpeed > 0.5f ? Keys(s, "S") : Keys(s);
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
                var commands = new List<string>(Keys(s));
                commands.Add("tap GET OUT");
                return commands;
            }
            List<Thing> cars = s.Enemies.ToList();
            if (cars.Count == 0)
            {
                return Keys(s);
            }
            Thing? repair = s.Things.Where(t => t.Name.StartsWith("Repair", StringComparison.Ordinal) && !t.Path.Contains('/'))
                .OrderBy(t => WayLength(at, t.Position)).FirstOrDefault();
            if (repair != null && armour <= 60)
            {
                // Patched up first: every ram costs armour too.
                target = NextPoint(s, at, repair.Position, reached: 7f);
            }
            else
            {
                (Thing car, Vector2 meet) = cars.Select(e => (e, Meet(s, at, e, DriveSpeed))).OrderBy(m => m.Item2.Time).Select(m => (m.e, m.Item2.Point)).First();
                target = NextPoint(s, at, meet, reached: 7f);
            }
            streets = true;
        }
        if (s.Frame % 120 < Step || Environment.GetEnvironmentVariable("LEVELBOT_TRACE") == "2")
        {
            Note($"frame {s.Frame}: tank {Fmt(at)} yaw {tank.Yaw:0} speed {_tankSpeed:0.0} armour {armour:0}, {enemies} cars, route {reach}, to {Fmt(target)}");
        }
        return Steer(s, tank, target, streets);
    }

    private IEnumerable<string> Steer(Snapshot s, Thing tank, Vector2 target, bool streets)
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
            return _reverse > 6 ? Keys(s, "S") : Keys(s, err > 0 ? "D" : "A");
        }
        if (MathF.Abs(err) > 60f && _tankSpeed < 2f)
        {
            // Facing away: turn on the spot rather than drive a wide circle into the houses. Turning is not being stuck.
            _tankStuckFrame = s.Frame;
            _tankStuckPlace = at;
            return Keys(s, err > 0 ? "D" : "A");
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
        return Keys(s, keys.ToArray());
    }

    /// <summary>Holds exactly the given keys: presses the new ones and lets go of the rest.</summary>
    private IEnumerable<string> Keys(Snapshot s, params string[] keys)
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

    /// <summary>How fast the robot gets along the streets, turns included, metres a second.</summary>
    public const float WalkSpeed = 5.2f;

    private readonly Dictionary<string, (Vector2 At, long Frame, float Speed)> _seen = new();

    /// <summary>
    /// Where to meet a car, and how soon: its patrol loop (the dump's points of its path) played forward at the
    /// speed it has been seen to drive, against the time the way there takes.
    /// </summary>
    private (Vector2 Point, float Time) Meet(Snapshot s, Vector2 me, Thing car, float speed)
    {
        float carSpeed = 0f;
        if (_seen.TryGetValue(car.Name, out var seen))
        {
            float dt = (s.Frame - seen.Frame) / 60f;
            carSpeed = dt > 0 ? Vector2.Distance(seen.At, car.Position) / dt : seen.Speed;
            if (s.Frame - seen.Frame < 30)
            {
                carSpeed = seen.Speed;
            }
        }
        if (!_seen.TryGetValue(car.Name, out seen) || s.Frame - seen.Frame >= 30)
        {
            _seen[car.Name] = (car.Position, s.Frame, carSpeed);
        }
        List<Vector2> loop = s.Things.Where(t => t.Path.StartsWith(car.Name.Replace("EnemyCar", "EnemyPath") + "/Point", StringComparison.Ordinal))
            .OrderBy(t => t.Name.Length).ThenBy(t => t.Name, StringComparer.Ordinal).Select(t => t.Position).ToList();
        if (loop.Count < 2 || carSpeed < 0.5f)
        {
            return (car.Position, WayLength(me, car.Position) / speed);
        }
        // Where on its loop it is: the leg it is closest to, heading for that leg's end.
        int leg = Enumerable.Range(0, loop.Count).OrderBy(k => Roads.DistanceToSegment(car.Position, loop[k], loop[(k + 1) % loop.Count])).First();
        Vector2 at = car.Position;
        int next = (leg + 1) % loop.Count;
        for (float t = 0f; t <= 40f; t += 0.5f)
        {
            if (WayLength(me, at) / speed <= t)
            {
                return (at, t);
            }
            float step = carSpeed * 0.5f;
            while (step > 0)
            {
                float d = Vector2.Distance(at, loop[next]);
                if (d > step)
                {
                    at += (loop[next] - at) / d * step;
                    step = 0;
                }
                else
                {
                    at = loop[next];
                    step -= d;
                    next = (next + 1) % loop.Count;
                }
            }
        }
        return (car.Position, WayLength(me, car.Position) / speed);
    }

    /// <summary>Closer than this, the robot walks straight at what it wants: it is on the same street or just round the corner.</summary>
    public const float Close = 12f;

    private bool _stunned;
    private int _pools;
    private int _shards;
    private int _repairsAtStart = -1;
    private int _routeLength;

    // What the level asked of the bot and how it went, from what the dumps showed.
    private string Summary(Snapshot last)
    {
        int carsLeft = last.Enemies.Count();
        _routeDone |= _routeLength > 0 && last.Statics.GetValueOrDefault("GamePlay.reachCount") >= _routeLength;
        var parts = new List<string>();
        if (_carsWhenIn >= 0)
        {
            int rammedUntil = _carsWhenOut >= 0 ? _carsWhenOut : carsLeft;
            parts.Add("get in the tank");
            if (_routeDone)
            {
                parts.Add($"drive the route's {_routeLength} destinations through the traffic");
            }
            if (_carsWhenIn - rammedUntil > 0)
            {
                parts.Add($"ram {_carsWhenIn - rammedUntil} cars");
            }
            int repairs = last.Things.Count(t => t.Name.StartsWith("Repair", StringComparison.Ordinal) && !t.Path.Contains('/'));
            if (_repairsAtStart > repairs)
            {
                parts.Add($"pick up {_repairsAtStart - repairs} repairs");
            }
            if (_carsWhenOut >= 0)
            {
                parts.Add($"get out with {_armourWhenOut:0} armour");
            }
        }
        int beforeTank = _carsWhenIn >= 0 ? _carsAtStart - _carsWhenIn : _carsAtStart - carsLeft;
        int afterTank = _carsWhenOut >= 0 ? _carsWhenOut - carsLeft : 0;
        int onFoot = beforeTank + afterTank;
        if (onFoot > 0)
        {
            parts.Add($"smash {onFoot} cars on foot");
        }
        if (_pools > 0)
        {
            parts.Add($"keep out of {_pools} pools");
        }
        if (_shards > 0)
        {
            parts.Add(_stunned ? $"stunned once by {_shards} shards" : $"past {_shards} shards");
        }
        return string.Join(", ", parts);
    }

    private void Look(Snapshot s)
    {
        if (_carsAtStart >= 0)
        {
            return;
        }
        _carsAtStart = s.Enemies.Count();
        _pools = s.Things.Count(t => t.Path == "Scenery/Hazards/Water");
        _shards = s.Shards.Count();
        _repairsAtStart = s.Things.Count(t => t.Name.StartsWith("Repair", StringComparison.Ordinal) && !t.Path.Contains('/'));
        _routeLength = (int)(s.Field("Route", "GamePlay", "maxReachCount") ?? 0);
    }

    private float WayLength(Vector2 from, Vector2 to)
    {
        if (_roads == null || _roads.Empty || Vector2.Distance(from, to) < Close)
        {
            return Vector2.Distance(from, to);
        }
        float length = 0;
        Vector2 at = from;
        foreach (Vector2 p in _roads.Way(from, to))
        {
            length += Vector2.Distance(at, p);
            at = p;
        }
        return length;
    }

    // Straight at the car once it is close; otherwise the next crossing of the way there.
    private Vector2 NextPoint(Snapshot s, Vector2 me, Vector2 goal, float reached = 2.5f)
    {
        if (_roads == null || _roads.Empty || Vector2.Distance(me, goal) < Close)
        {
            return goal;
        }
        foreach (Vector2 p in _roads.Way(me, goal))
        {
            if (Vector2.Distance(me, p) > reached)
            {
                return p;
            }
        }
        return goal;
    }

    private IEnumerable<string> Walk(Snapshot s, Thing robot, Vector2 aim)
    {
        Vector2 me = robot.Position;
        if (s.Frame - _lastPlaceFrame >= 90)
        {
            // Pushed ahead for a second and a half and hardly moved: something is in the way.
            if (Vector2.Distance(me, _lastPlace) < 1.5f && _backOff == 0)
            {
                _backOff = 8;
                _backOffTurn = -_backOffTurn;
                Note($"frame {s.Frame}: stuck at {me}, backing off");
            }
            _lastPlace = me;
            _lastPlaceFrame = s.Frame;
        }
        if (_backOff > 0)
        {
            _backOff--;
            return new[] { Joystick(_backOffTurn, -1f) };
        }
        Vector2 want = Avoid(s, me, aim) - me;
        float err = SignedAngle(robot.Forward, want);
        float x = Math.Clamp(err / 35f, -1f, 1f);
        float y = MathF.Abs(err) < 50f ? 1f : 0.2f;
        return new[] { Joystick(x, y) };
    }

    // A shard close to the straight way ahead: aim past its side instead.
    private static Vector2 Avoid(Snapshot s, Vector2 me, Vector2 aim)
    {
        foreach (Thing shard in s.Shards)
        {
            float along = Vector2.Dot(shard.Position - me, Vector2.Normalize(aim - me));
            if (along > 0 && along < Vector2.Distance(me, aim) + 1f && Roads.DistanceToSegment(shard.Position, me, aim) < 2.6f)
            {
                Vector2 dir = Vector2.Normalize(aim - me);
                var side = new Vector2(dir.Y, -dir.X);
                float which = Vector2.Dot(shard.Position - me, side) > 0 ? -1f : 1f;
                return shard.Position + side * which * 3.5f;
            }
        }
        return aim;
    }

    /// <summary>Degrees to turn from <paramref name="from"/> to <paramref name="to"/>, positive clockwise seen from above (toward +x from +z).</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        float a = MathF.Atan2(to.X, to.Y) - MathF.Atan2(from.X, from.Y);
        while (a > MathF.PI)
        {
            a -= 2 * MathF.PI;
        }
        while (a < -MathF.PI)
        {
            a += 2 * MathF.PI;
        }
        return a * 180f / MathF.PI;
    }

    private static string Joystick(float x, float y) =>
        string.Format(CultureInfo.InvariantCulture, "joystick {0} {1:0.###} {2:0.###}", Stick, x, y);

    private static string Fmt(Vector2 v) => string.Format(CultureInfo.InvariantCulture, "({0:0.0}, {1:0.0})", v.X, v.Y);

    private void Note(string line) => _trace.AppendLine(line);
}
