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
    private readonly List<string> _did = new();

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
                return new Outcome(_level, end == "won", end, lastLeft, string.Join(", ", _did.Distinct()), _trace.ToString());
            }
            foreach (string command in Decide(s))
            {
                game.Send(command);
            }
        }
        return new Outcome(_level, false, "bot ran out of wall time", lastLeft, string.Join(", ", _did.Distinct()), _trace.ToString());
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
        Thing? robot = s.Find(Robot);
        if (robot == null || !robot.Active || !s.Shown("Canvas/RobotControls/" + Stick))
        {
            // Stunned, sinking, or not in play yet: let go and wait.
            return new[] { $"joystick {Stick} release" };
        }
        List<Thing> enemies = s.Enemies.ToList();
        if (enemies.Count == 0)
        {
            return new[] { $"joystick {Stick} release" };
        }
        _did.Add("smash cars on foot");
        Vector2 me = robot.Position;
        // The nearest car by the way there, not as the crow flies: the other side of a block is far.
        Thing target = enemies.OrderBy(e => WayLength(me, e.Position)).First();
        Vector2 aim = NextPoint(s, me, target.Position);
        return Walk(s, robot, aim);
    }

    private float WayLength(Vector2 from, Vector2 to)
    {
        if (_roads == null || _roads.Empty)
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
    private Vector2 NextPoint(Snapshot s, Vector2 me, Vector2 goal)
    {
        if (_roads == null || _roads.Empty || Vector2.Distance(me, goal) < 9f)
        {
            return goal;
        }
        foreach (Vector2 p in _roads.Way(me, goal))
        {
            if (Vector2.Distance(me, p) > 2.5f)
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

    private void Note(string line) => _trace.AppendLine(line);
}
