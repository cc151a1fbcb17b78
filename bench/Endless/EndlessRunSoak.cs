/*
 * Drives the endless run without a window at a fixed step, with a SkyPilot choosing the keys, and
 * has two uses picked by the first argument. The soak ticks through a given stretch of game time,
 * restarts after each crash and samples scene size, heap and allocation every 3600 frames to show
 * whether anything grows. The script writer flies one run, turns each change of the pilot's keys
 * into a line of text and saves it only if the run ended on a fence. In both, the scene must be
 * loaded before the pilot is built, and the pilot must steer before each tick so that the frame
 * sees its keys.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using LimoStrike.Engine;
using LimoStrike.Game.Endless;
using LimoStrike.Game.Enemies;
using LimoStrike.Game.State;

namespace LimoStrike.Bench.Endless;

/// <summary>
/// The endless run flown by <see cref="SkyPilot"/>, headless at 1/60 s a frame.
///   soak [--minutes 30]      flies that much game time and prints, once a game minute, the chunks standing,
///                            the objects in the scene, the managed heap after a full collection and the
///                            bytes the frame step allocated; then the last/first ratios.
///   script FILE [--seconds 60]  flies that long with the keys, then steers into the next fence, and writes the
///                            key presses as an automation script that replays the same run.
/// Run: dotnet run -c Release --project bench -- endless soak --minutes 30
/// </summary>
public static class EndlessRunSoak
{
    /// <summary>
    /// The counts of 60 frames a second and 3600 a minute below rest on this step; change them
    /// together.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Returns the exit code: 0 for success, 1 when a script run did not end as wanted, 2 for bad
    /// usage.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Length >= 1 && args[0] == "soak")
        {
            return Soak(Option(args, "--minutes", 30f));
        }
        if (args.Length >= 2 && args[0] == "script")
        {
            return WriteScript(args[1], Option(args, "--seconds", 60f));
        }
        Console.Error.WriteLine("usage: endless soak [--minutes N] | endless script FILE [--seconds N]");
        return 2;
    }

    /// <summary>
    /// Takes the argument after the name. A missing name, or one with nothing after it, gives the
    /// fallback; text that is not a number throws.
    /// </summary>
    private static float Option(string[] args, string name, float fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? float.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    /// <summary>
    /// The caller owns the runtime and disposes it. The scene is loaded here because SkyPilot's
    /// constructor throws when it finds no car.
    /// </summary>
    private static Runtime NewRun()
    {
        var runtime = BenchGame.NewRuntime("endless");
        runtime.Scenes.LoadNow(SceneCatalogue.EndlessRun);
        return runtime;
    }

    /// <summary>
    /// A dialogue that is missing counts as not over, just like one that is switched off.
    /// </summary>
    private static bool Over(Runtime runtime) => runtime.Find("Canvas/GameOverDialogue") is { ActiveSelf: true };

    private static int Soak(float minutes)
    {
        using Runtime runtime = NewRun();
        var pilot = new SkyPilot(runtime);
        // Two minutes give 2 * 60 * 60 = 7200 frames.
        int frames = (int)(minutes * 60f * 60f);
        var samples = new List<(int Minute, int Chunks, int Objects, long Heap, long Allocated, float Metres)>();
        long allocatedThisMinute = 0;
        int framesWithGarbage = 0;
        int crashes = 0;
        var watch = Stopwatch.StartNew();
        for (int f = 1; f <= frames; f++)
        {
            pilot.Steer();
            // Read after steering, so the pilot's own lists and arrays stay out of the figure;
            // only what this thread allocates inside the tick counts.
            long before = GC.GetAllocatedBytesForCurrentThread();
            runtime.Tick(Frame);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            allocatedThisMinute += allocated;
            if (allocated > 0)
            {
                framesWithGarbage++;
            }
            if (Over(runtime))
            {
                crashes++;
                SceneObject car = runtime.Find(EndlessRunScene.CarName)!;
                // The obstacle that ended the run is recognised by being switched off while still
                // tagged; this is only for the message, so finding none is fine.
                SceneObject? hit = runtime.Scenes.AllObjects().FirstOrDefault(o => (o.Tag == "Fence" || o.Tag == "GameOver") && !o.ActiveSelf);
                Console.WriteLine($"// crash at frame {f}, {Metres(runtime):F0} m: car at {car.Transform.Position}, hit {hit?.Tag} at {hit?.Transform.Position} size {hit?.GetComponent<BoxCollider>()?.Size}");
                runtime.Find("Canvas")!.GetComponent<Game.Level.GamePlayUIHandler>()!.Restart();
                runtime.Tick(Frame);
                // A pilot looks up its car once, in its constructor, so the run after a restart
                // gets a new one. The tick before it is counted neither in the frames nor in the
                // allocation.
                pilot = new SkyPilot(runtime);
            }
            // Frames count from 1, so the first sample comes after 3600 full frames; a last part
            // of a minute gives no sample.
            if (f % 3600 == 0)
            {
                int chunks = 0, objects = 0;
                foreach (SceneObject o in runtime.Scenes.AllObjects())
                {
                    objects++;
                    if (o.Parent == null && o.Name == CollisionHanlerTestcript.ChunkResource)
                    {
                        chunks++;
                    }
                }
                // The forced collection leaves only reachable memory in the figure, and runs
                // outside the measured tick.
                long heap = GC.GetTotalMemory(forceFullCollection: true);
                samples.Add((f / 3600, chunks, objects, heap, allocatedThisMinute, Metres(runtime)));
                Console.WriteLine($"minute {f / 3600,3}: chunks {chunks}, objects {objects,5}, heap {heap / 1024,7} KB, "
                    + $"allocated {allocatedThisMinute / 1024,6} KB this minute, {Metres(runtime),7:F0} m flown");
                allocatedThisMinute = 0;
            }
        }
        watch.Stop();
        // The ratios need a second minute as well as a first, so a shorter soak prints no summary.
        if (samples.Count >= 2)
        {
            var first = samples[0];
            var last = samples[^1];
            var second = samples[1];
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "last/first: chunks {0:F2}, objects {1:F2}, heap {2:F2} (last/second minute: heap {3:F2}); frames that allocated {4} of {5}; crashes {6}; {7:F1} s wall",
                (double)last.Chunks / first.Chunks, (double)last.Objects / first.Objects, (double)last.Heap / first.Heap,
                (double)last.Heap / second.Heap, framesWithGarbage, frames, crashes, watch.Elapsed.TotalSeconds));
        }
        return 0;
    }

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
        // After the dodging part the pilot gets at most 3600 more frames to hit something, so the
        // loop ends even if it never does.
        while (!Over(runtime) && frame < flyFrames + 60 * 60)
        {
            if (frame == flyFrames)
            {
                // Set once, on a single frame. If no fence is far enough ahead this is null and
                // the pilot goes on dodging.
                pilot.Aim = pilot.NextFence();
            }
            pilot.Steer();
            if (pilot.Keys != held)
            {
                // The frames flown so far used the old keys, so their wait is written before the
                // change. D held for 12 frames and then A gives "wait 12", "key up D", "key down
                // A".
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
        // A switched-off fence alone is not enough: a switched-off GameOver obstacle means
        // something else was hit too.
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
        // Covers the frames since the last key change, up to the one that ended the run.
        script.AppendLine("wait " + waited);
        script.AppendLine("wait 30");
        script.AppendLine("dump");
        script.AppendLine("quit");
        File.WriteAllText(file, script.ToString());
        Console.WriteLine($"wrote {file}: {frame} frames, {Metres(runtime):F0} m");
        return 0;
    }

    /// <summary>
    /// Releases come before presses, so a swing from -1 to 1 never holds both keys of an axis at
    /// once.
    /// </summary>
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
