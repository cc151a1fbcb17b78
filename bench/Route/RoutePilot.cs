using System.Globalization;
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Engine.Automation;
using LimoStrike.Game;
using LimoStrike.Game.Level;
using LimoStrike.Game.State;
using LimoStrike.Game.Vehicles;

namespace LimoStrike.Bench.Route;

/// <summary>
/// Plays a route level headless and writes what it did as an automation script: the robot walks to the parked
/// tank's entry zone, rides it, and the tank is steered through every destination, 6 frames a step, with
/// only the commands a script has (joystick, tap, axis, wait). The pilot is the script's own source, so the
/// lines run through the same script runner as a replay of the file does; the file is then replayed once
/// from disk to check it wins the same way.
///   script LEVEL FILE
/// Run: dotnet run -c Release --project bench -- route script 16 tests/scripts/level16-route.txt
/// </summary>
public static class RoutePilot
{
    private const int StepFrames = 6;

    public static int Run(string[] args)
    {
        if (args.Length >= 3 && args[0] == "script" && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int level))
        {
            return WriteScript(level, args[2]);
        }
        Console.Error.WriteLine("usage: route script LEVEL FILE");
        return 2;
    }

    private static Runtime NewRun(int level)
    {
        var runtime = BenchGame.NewRuntime("route");
        runtime.Scenes.LoadNow(LevelNumbers.SceneNameOf(level));
        return runtime;
    }

    private static int WriteScript(int level, string file)
    {
        using (Runtime runtime = NewRun(level))
        {
            var pilot = new Pilot(runtime, level);
            var runner = new ScriptRunner(runtime, pilot, TextWriter.Null, LimoStrikeGame.Assembly);
            new FrameLoop(runtime, new HeadlessFrameHost(), runner, frameLimit: 60 * 60 * 5).Run();
            if (!pilot.Won)
            {
                Console.Error.WriteLine($"level {level}: the pilot did not win ({pilot.Reason}); nothing written");
                return 1;
            }
            File.WriteAllLines(file, pilot.Lines);
            Console.WriteLine($"level {level}: won at frame {runtime.Time.FrameCount}, wrote {pilot.Lines.Count} lines to {file}");
        }
        using (Runtime replay = NewRun(level))
        {
            var runner = new ScriptRunner(replay, ScriptSource.FromFile(file), TextWriter.Null, LimoStrikeGame.Assembly);
            new FrameLoop(replay, new HeadlessFrameHost(), runner).Run();
            bool won = replay.Scenes.FindAny("Canvas/SuccessDialogue") is { ActiveSelf: true };
            Console.WriteLine($"replay: {(won ? "won" : "NOT won")} at frame {replay.Time.FrameCount}, {GamePlay.reachCount} destinations");
            return won ? 0 : 1;
        }
    }

    /// <summary>The script's source: each line is decided from the game as it stands when the runner asks.</summary>
    private sealed class Pilot : ScriptSource
    {
        private readonly Runtime _runtime;
        private readonly IEnumerator<string> _plan;
        private int _line;

        public Pilot(Runtime runtime, int level)
        {
            _runtime = runtime;
            _plan = Plan(level).GetEnumerator();
        }

        public List<string> Lines { get; } = new();

        public bool Won { get; private set; }

        public string Reason { get; private set; } = "";

        public override ScriptCommand? Next()
        {
            while (_plan.MoveNext())
            {
                string text = _plan.Current;
                Lines.Add(text);
                if (ScriptParser.ParseLine(text, ++_line) is ScriptCommand command)
                {
                    return command;
                }
            }
            return null;
        }

        private IEnumerable<string> Plan(int level)
        {
            yield return $"# Level {level} won by its route: the robot walks to the parked tank, rides it, and the tank is driven";
            yield return "# through every destination. Written by bench/Route's pilot, which steered from the game's state.";
            yield return $"# Run: dotnet run --project src/Desktop -- --headless --scene level{level} --script tests/scripts/level{level}-route.txt";
            yield return $"# Re-record: dotnet run -c Release --project bench -- route script {level} tests/scripts/level{level}-route.txt";
            yield return "# the briefing";
            yield return "wait 5";
            yield return "tap PLAY";
            yield return "wait 1s";

            SceneObject tank = _runtime.Find(RideRig.TankName)!;
            SceneObject robot = _runtime.Find("FinalRobot")!;
            // The entry zone is on the tank's left, 2.6 m to its side and 0.4 m ahead of its middle.
            Vector3 zone = tank.Transform.TransformPoint(new Vector3(-2.6f, 0f, 0.4f));
            yield return string.Format(CultureInfo.InvariantCulture, "# walk the robot to the tank's entry zone at ({0:F1}, {1:F1})", zone.X, zone.Z);
            SceneObject? ride = _runtime.Scenes.FindAny(RideRig.RidingButtonName);
            for (int step = 0; ride is not { ActiveSelf: true }; step++)
            {
                if (step == 200)
                {
                    Reason = "never reached the entry zone";
                    yield break;
                }
                float turn = Turn(robot.Transform, zone);
                float x = Math.Clamp(turn / 45f, -1f, 1f);
                float y = MathF.Abs(turn) < 60f ? 1f : 0.3f;
                yield return string.Format(CultureInfo.InvariantCulture, "joystick JoyStickLeft {0:F2} {1:F2}", Axis(x), Axis(y));
                yield return "wait " + StepFrames;
            }
            yield return "# in the entry zone: ride";
            yield return "joystick JoyStickLeft release";
            yield return "wait 2";
            yield return "tap RIDE";
            yield return "wait 6.5s";
            yield return "dump";
            yield return "# drive the tank through the destinations";
            GamePlay route = _runtime.Scenes.FindComponent<GamePlay>()!;
            SceneObject success = _runtime.Scenes.FindAny("Canvas/SuccessDialogue")!;
            for (int step = 0; !success.ActiveSelf; step++)
            {
                if (step == 3000 || GameSetup.isCrashed || (!GameSetup.adShow && !GameSetup.isLevelFinish))
                {
                    Reason = GameSetup.isCrashed ? "crashed" : "ran out of steps or time";
                    yield break;
                }
                SceneObject? target = GamePlay.reachCount < route.destinations.Length ? route.destinations[GamePlay.reachCount] : null;
                if (target == null || GamePlay.reachCount >= route.maxReachCount)
                {
                    // The route is complete: brake to a stop while the finish plays.
                    yield return "axis Vertical -1";
                    yield return "axis Horizontal 0";
                    yield return "wait " + StepFrames;
                    continue;
                }
                float turn = Turn(tank.Transform, target.Transform.Position);
                yield return string.Format(CultureInfo.InvariantCulture, "axis Horizontal {0:F2}", Axis(Math.Clamp(turn / 20f, -1f, 1f)));
                yield return string.Format(CultureInfo.InvariantCulture, "axis Vertical {0:F2}", MathF.Abs(turn) < 35f ? 1f : 0.35f);
                yield return "wait " + StepFrames;
            }
            Won = true;
            yield return "axis Horizontal release";
            yield return "axis Vertical release";
            yield return "# the success dialogue is up";
            yield return "dump";
            yield return "quit";
        }

        // Two decimals as the script says them, never "-0.00".
        private static float Axis(float v)
        {
            float r = MathF.Round(v, 2);
            return r == 0f ? 0f : r;
        }

        // Degrees to turn right (positive) to face the target, from the heading of the transform.
        private static float Turn(Transform from, Vector3 target)
        {
            Vector3 d = target - from.Position;
            float wanted = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
            float turn = (wanted - from.EulerAngles.Y) % 360f;
            return turn > 180f ? turn - 360f : turn < -180f ? turn + 360f : turn;
        }
    }
}
