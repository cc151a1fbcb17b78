using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using LimoStrike.Engine;
using LimoStrike.Game.Endless;
using LimoStrike.Game.Enemies;
using LimoStrike.Game.State;

namespace LimoStrike.Bench.Endless;

/// <summary>
/// The endless run flown by <see cref="SkyPilot"/>, headless at 1/60 s a frame.
///   soak [--minutes 30] [--seed N]  after an unmeasured flight (which leaves the best flight, so its ghost
///                            flies along every measured one), flies that much game time and prints, once a game minute, the
///                            chunks standing, the objects in the scene and the managed heap after a full
///                            collection (each the mean of a look a second), the mean frame step and the bytes it
///                            allocated; every crash with what was hit; then the last/first ratios. --seed
///                            flies another layout than the shipped one, to see the difficulty on more lanes;
///                            --trace prints what stood in the last 80 m before each crash.
///   script FILE [--seconds 60]  flies that long with the keys, then steers into the next fence, and writes the
///                            key presses as an automation script that replays the same run.
///   window --peer DIR [--rounds 3]  the run's window frame against another build (<see cref="SkyWindowBench"/>).
/// Run: dotnet run -c Release --project bench -- endless soak --minutes 30
/// </summary>
public static class EndlessRunSoak
{
    private const float Frame = 1f / 60f;

    public static int Run(string[] args)
    {
        if (args.Length >= 1 && args[0] == "soak")
        {
            int seedAt = Array.IndexOf(args, "--seed");
            int? seed = seedAt >= 0 && seedAt + 1 < args.Length ? int.Parse(args[seedAt + 1], CultureInfo.InvariantCulture) : null;
            return Soak(Option(args, "--minutes", 30f), seed, args.Contains("--trace"));
        }
        if (args.Length >= 1 && args[0] == "window")
        {
            return SkyWindowBench.Run(args[1..]);
        }
        if (args.Length >= 2 && args[0] == "script")
        {
            return WriteScript(args[1], Option(args, "--seconds", 60f));
        }
        Console.Error.WriteLine("usage: endless soak [--minutes N] [--seed N] [--trace] | endless script FILE [--seconds N] | endless window --peer DIR [--rounds N]");
        return 2;
    }

    private static float Option(string[] args, string name, float fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? float.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    private static Runtime NewRun(int? seed = null)
    {
        var runtime = BenchGame.NewRuntime("endless");
        // The run's data folder (its best flight among it) goes with the process.
        string folder = runtime.DataDirectory;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(folder, recursive: true);
        runtime.Scenes.LoadNow(SceneCatalogue.EndlessRun);
        OtherLayout(runtime, seed);
        return runtime;
    }

    // Another seed's lane instead of the shipped one, laid from the first chunk on: the scene lays its first
    // chunk when its first frame starts, so the template is swapped just before.
    private static void OtherLayout(Runtime runtime, int? seed)
    {
        if (seed is int s)
        {
            EnvironmentChunk.Register(runtime, s, EndlessRunScene.Start.Z);
        }
    }

    private static bool Over(Runtime runtime) => runtime.Find("Canvas/GameOverDialogue") is { ActiveSelf: true };

    private static SkyPilot Restart(Runtime runtime, int? seed)
    {
        runtime.Find("Canvas")!.GetComponent<Game.Level.GamePlayUIHandler>()!.Restart();
        runtime.Tick(Frame);
        OtherLayout(runtime, seed);
        return new SkyPilot(runtime);
    }

    private sealed class Minute
    {
        public int Chunks;
        public long Objects;
        public long Heap;
        public int Samples;
        public long Ticks;
        public long Allocated;
    }

    private static int Soak(float minutes, int? seed, bool trace)
    {
        using Runtime runtime = NewRun(seed);
        // One whole flight first, not measured (to its crash, or ended after ten game minutes): the code is
        // compiled and tiered by then, and the flight is the best there is, so every measured flight races the
        // same ghost and holds the same recording, the first as much as the last.
        var pilot = new SkyPilot(runtime);
        for (int f = 0; f < 10 * 3600 && !Over(runtime); f++)
        {
            pilot.Steer();
            runtime.Tick(Frame);
        }
        if (!Over(runtime))
        {
            runtime.Find("Canvas")!.GetComponent<Game.Level.GamePlayUIHandler>()!.ShowGameOverDialog(true);
            runtime.Tick(Frame);
        }
        // And a short one after it, ended as well, so the measured flights start as every later one does: after
        // a game over and a restart.
        pilot = Restart(runtime, seed);
        for (int f = 0; f < 600 && !Over(runtime); f++)
        {
            pilot.Steer();
            runtime.Tick(Frame);
        }
        if (!Over(runtime))
        {
            runtime.Find("Canvas")!.GetComponent<Game.Level.GamePlayUIHandler>()!.ShowGameOverDialog(true);
            runtime.Tick(Frame);
        }
        pilot = Restart(runtime, seed);

        int frames = (int)(minutes * 60f * 60f);
        var done = new List<Minute>();
        var minute = new Minute();
        int framesWithGarbage = 0;
        var crashes = new List<float>();
        int firstAfterCrash = -1;
        var watch = Stopwatch.StartNew();
        for (int f = 1; f <= frames; f++)
        {
            pilot.Steer();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            runtime.Tick(Frame);
            minute.Ticks += Stopwatch.GetTimestamp() - start;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            minute.Allocated += allocated;
            if (allocated > 0)
            {
                framesWithGarbage++;
            }
            if (Over(runtime))
            {
                crashes.Add(Metres(runtime));
                SceneObject car = runtime.Find(EndlessRunScene.CarName)!;
                // What was hit is switched off: an obstacle, or the switched-off traffic car nearest the player
                // (the sweeper behind switches off the cars passed, too).
                SceneObject? hit = runtime.Scenes.AllObjects().FirstOrDefault(o => (o.Tag == "Fence" || o.Tag == "GameOver") && !o.ActiveSelf)
                    ?? runtime.Scenes.Roots.Where(o => o.Tag == "TrafficCar" && !o.ActiveSelf)
                        .OrderBy(o => Vector3.Distance(o.Transform.Position, car.Transform.Position)).FirstOrDefault();
                Console.WriteLine($"// crash at frame {f}, {Metres(runtime):F0} m: car at {car.Transform.Position}, hit {hit?.Tag} at {hit?.Transform.Position} size {hit?.GetComponent<BoxCollider>()?.Size}");
                if (trace)
                {
                    Surroundings(runtime, car.Transform.Position);
                }
                pilot = Restart(runtime, seed);
                if (firstAfterCrash < 0)
                {
                    firstAfterCrash = done.Count + 1;
                }
            }
            // Objects and heap are sampled once a second: traffic comes and goes and chunks are laid and dropped,
            // so a few looks a minute say more about where in a chunk they fell than about growth.
            if (f % 60 == 0)
            {
                int chunks = 0;
                foreach (SceneObject o in runtime.Scenes.AllObjects())
                {
                    minute.Objects++;
                    if (o.Parent == null && o.Name == CollisionHanlerTestcript.ChunkResource)
                    {
                        chunks++;
                    }
                }
                minute.Chunks = Math.Max(minute.Chunks, chunks);
                minute.Heap += GC.GetTotalMemory(forceFullCollection: true);
                minute.Samples++;
            }
            if (f % 3600 == 0)
            {
                done.Add(minute);
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "minute {0,3}: chunks {1}, objects {2,5}, heap {3,7} KB, frame {4,6:F1} us, allocated {5,6} KB this minute, {6,7:F0} m flown",
                    done.Count, minute.Chunks, minute.Objects / minute.Samples, minute.Heap / minute.Samples / 1024,
                    Micro(minute.Ticks) / 3600, minute.Allocated / 1024, Metres(runtime)));
                minute = new Minute();
            }
        }
        watch.Stop();
        if (done.Count >= 2)
        {
            Minute first = done[0];
            Minute last = done[^1];
            // The first flight's heap has stood about 250 KB lower than every later one's since before the coins
            // and the ghost; from the second flight on the heap is compared as well.
            if (firstAfterCrash > 0 && firstAfterCrash < done.Count)
            {
                Minute again = done[firstAfterCrash];
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "last / first minute of the second flight (minute {0}): objects {1:F2}, heap {2:F2}, frame {3:F2}",
                    firstAfterCrash + 1, (double)last.Objects / again.Objects, (double)last.Heap / again.Heap, (double)last.Ticks / again.Ticks));
            }
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "last/first: objects {0:F2}, heap {1:F2}, frame {2:F2}; frames that allocated {3} of {4}; crashes {5}, at {6} m; farthest {7:F0} m; {8:F1} s wall",
                (double)last.Objects / first.Objects, (double)last.Heap / first.Heap, (double)last.Ticks / first.Ticks,
                framesWithGarbage, frames, crashes.Count, string.Join(", ", crashes.Distinct().Select(m => m.ToString("F0", CultureInfo.InvariantCulture))),
                crashes.Count > 0 ? crashes.Max() : Metres(runtime), watch.Elapsed.TotalSeconds));
        }
        return 0;
    }

    // What stood in the last 80 m before the crash, across and up from the lane's centre line.
    private static void Surroundings(Runtime runtime, Vector3 car)
    {
        var centre = new Vector3(EndlessRunScene.Start.X, EndlessRunScene.Start.Y, 0f);
        foreach (SceneObject o in runtime.Scenes.AllObjects()
            .Where(o => (o.Tag == "Fence" || o.Tag == "GameOver" || o.Tag == "TrafficCar") && o.Parent?.Tag != "TrafficCar" && o.Transform.Position.Z > car.Z - 80f && o.Transform.Position.Z < car.Z + 10f)
            .OrderBy(o => o.Transform.Position.Z))
        {
            Vector3 at = o.Transform.Position - centre;
            Vector3 size = o.GetComponent<BoxCollider>()?.Size ?? Vector3.Zero;
            Console.WriteLine(FormattableString.Invariant($"//   {o.Tag,-10} z {at.Z,8:F1}  x {at.X - size.X / 2,6:F1} .. {at.X + size.X / 2,6:F1}  y {at.Y,5:F1} size {size.Y:F1}{(o.ActiveSelf ? "" : "  (hit or swept)")}"));
        }
        Console.WriteLine(FormattableString.Invariant($"//   car        z {car.Z,8:F1}  x {car.X - centre.X,6:F2}  y {car.Y - centre.Y,5:F2}"));
    }

    private static double Micro(long ticks) => ticks * 1e6 / Stopwatch.Frequency;

    private static float Metres(Runtime runtime) =>
        runtime.Find(EndlessRunScene.CarName)?.GetComponent<Game.Platform.FlyingCarController>()?.Distance ?? 0f;

    private static int WriteScript(string file, float seconds)
    {
        using Runtime runtime = NewRun();
        var pilot = new SkyPilot(runtime);
        var script = new StringBuilder();
        script.AppendLine("# The endless run flown with the keys for " + seconds.ToString(CultureInfo.InvariantCulture)
            + " s, dodging every obstacle, then straight into the next fence.");
        script.AppendLine("# Written by the bench's steering bot (bench/Endless); it replays exactly because headless frames are 1/60 s.");
        (int X, int Y) held = (0, 0);
        int waited = 0;
        int frame = 0;
        int flyFrames = (int)(seconds * 60f);
        while (!Over(runtime) && frame < flyFrames + 60 * 60)
        {
            if (frame == flyFrames)
            {
                pilot.Aim = pilot.NextFence();
            }
            pilot.Steer();
            if (pilot.Keys != held)
            {
                if (waited > 0)
                {
                    script.AppendLine("wait " + waited);
                    waited = 0;
                }
                Change(script, held.X, pilot.Keys.X, "A", "D");
                Change(script, held.Y, pilot.Keys.Y, "S", "W");
                held = pilot.Keys;
            }
            runtime.Tick(Frame);
            waited++;
            frame++;
        }
        bool onFence = runtime.Scenes.AllObjects().Any(o => o.Tag == "Fence" && !o.ActiveSelf)
            && !runtime.Scenes.AllObjects().Any(o => o.Tag == "GameOver" && !o.ActiveSelf);
        if (!Over(runtime) || frame < flyFrames || !onFence)
        {
            Console.Error.WriteLine($"the run did not end on a fence after {seconds} s: frame {frame}, car at {runtime.Find(EndlessRunScene.CarName)!.Transform.Position}, aiming at {pilot.LastTarget}");
            foreach (SceneObject o in runtime.Scenes.AllObjects().Where(o => (o.Tag == "Fence" || o.Tag == "GameOver") && !o.ActiveSelf))
            {
                Console.Error.WriteLine($"  hit {o.Tag} at {o.Transform.Position} size {o.GetComponent<BoxCollider>()!.Size}");
            }
            return 1;
        }
        script.AppendLine("wait " + waited);
        script.AppendLine("wait 30");
        script.AppendLine("dump");
        script.AppendLine("quit");
        File.WriteAllText(file, script.ToString());
        Console.WriteLine($"wrote {file}: {frame} frames, {Metres(runtime):F0} m");
        return 0;
    }

    private static void Change(StringBuilder script, int from, int to, string negative, string positive)
    {
        if (from == to)
        {
            return;
        }
        if (from < 0)
        {
            script.AppendLine("key up " + negative);
        }

        if (from > 0)
        {
            script.AppendLine("key up " + positive);
        }

        if (to < 0)
        {
            script.AppendLine("key down " + negative);
        }

        if (to > 0)
        {
            script.AppendLine("key down " + positive);
        }
    }
}
