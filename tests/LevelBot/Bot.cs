using System.Globalization;
using System.Numerics;
using System.Text;

namespace LimoStrike.LevelBot;

/// <summary>How one level went: won or not, the seconds left on the countdown, the stars the success dialogue gave, and what the bot did.</summary>
public sealed record Outcome(int Level, bool Won, string End, int? TimeLeft, string Stars, string Did, string Trace);

/// <summary>
/// A player that knows only what a dump shows and touches only what a player touches: the on-screen joystick,
/// the keys and the on-screen buttons (by their labels). It reads the briefing, presses PLAY, then hunts the
/// enemy cars along the streets: the shortest way over the road grid to the nearest car, straight at it once
/// close, around water and the glowing shards, backing off when it runs into something.
/// </summary>
public sealed partial class Bot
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
                string stars = s.Texts.GetValueOrDefault("Canvas/SuccessDialogue/Box/Body/StarsCell/Value", "");
                return new Outcome(_level, end == "won", end, lastLeft, stars, Summary(s), _trace.ToString());
            }
            foreach (string command in Decide(s))
            {
                game.Send(command);
            }
            Screenshot(game, s);
        }
        return new Outcome(_level, false, "bot ran out of wall time", lastLeft, "", Summary(s), _trace.ToString());
    }

    private static string? End(Snapshot s) =>
        s.Shown("Canvas/SuccessDialogue") ? "won"
        : s.Shown("Canvas/TimeUpDialogue") ? "time up"
        : s.Shown("Canvas/CrashDialogue") ? "crashed"
        : s.Shown("Canvas/GameOverDialogue") ? "game over"
        : s.Shown("Canvas/LevelUnavailable") ? "unavailable"
        : null;

    private List<string> Decide(Snapshot s)
    {
        _roads ??= new Roads(s.Crossings, s.Water.Select(w => (w.Position, 7f)));
        Look(s);
        Thing? tank = s.Find(Tank);
        if (tank != null && s.Shown("Canvas/VehicleControls"))
        {
            return Drive(s, tank);
        }
        var commands = new List<string>(Keys());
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

    private string[] OnFoot(Snapshot s, Thing? robot)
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
        Vector2 aim = NextPoint(me, meet);
        if (s.Frame % 120 < Step)
        {
            Note($"frame {s.Frame}: robot {Fmt(me)} yaw {robot.Yaw:0}, {enemies.Count} cars, after {target.Name} at {Fmt(target.Position)} via {Fmt(aim)}");
        }
        return Walk(s, robot, aim);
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
    private Vector2 NextPoint(Vector2 me, Vector2 goal, float reached = 2.5f)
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

    private string[] Walk(Snapshot s, Thing robot, Vector2 aim)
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
}
