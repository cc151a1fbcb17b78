using System.Diagnostics;
using System.Globalization;
using LimoStrike.Engine;
using LimoStrike.Game.Level;
using LimoStrike.Game.State;
using LimoStrike.Game.Vehicles;

namespace LimoStrike.Bench.Traffic;

/// <summary>
/// A level with traffic left running, headless at 1/60 s a frame: the waves keep coming up the avenue and the
/// sweepers keep switching the cars off, which stay in the scene. Once a game minute it prints the mean cost
/// of a frame, the bytes the frames allocated, the objects in the scene and the cars out and put away; then
/// the last/first ratios of frame cost and allocations. The countdown is kept from ending the level.
/// The same level with its traffic switched off runs after it, as the level's own cost minute by minute.
///   soak [--minutes 5] [--level 16]
/// Run: dotnet run -c Release --project bench -- traffic soak --minutes 5
/// </summary>
public static class TrafficLevelSoak
{
    private const float Frame = 1f / 60f;
    private const int FramesPerMinute = 3600;

    public static int Run(string[] args)
    {
        if (args.Length >= 1 && args[0] == "soak")
        {
            return Soak((int)Option(args, "--minutes", 5f), (int)Option(args, "--level", 16f));
        }
        Console.Error.WriteLine("usage: traffic soak [--minutes N] [--level N]");
        return 2;
    }

    private static float Option(string[] args, string name, float fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? float.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    private static int Soak(int minutes, int level)
    {
        // A first run of the same level compiles and tiers up the code, so minute 1 of the measured run is not
        // the JIT's minute.
        Measure(3, level, quiet: true, traffic: true);
        Console.WriteLine("with traffic:");
        Measure(minutes, level, quiet: false, traffic: true);
        // The same level with its traffic switched off at the start: what the level itself costs minute by minute.
        Console.WriteLine("without traffic:");
        Measure(minutes, level, quiet: false, traffic: false);
        return 0;
    }

    private static void Measure(int minutes, int level, bool quiet, bool traffic)
    {
        // The run before leaves its garbage behind; collecting it here keeps it out of this run's first minute.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var runtime = BenchGame.NewRuntime("traffic");
        runtime.Scenes.LoadNow(LevelNumbers.SceneNameOf(level));
        runtime.Tick(Frame);
        GameSetup setup = runtime.Find("MainCamera")!.GetComponent<GameSetup>()!;
        setup.btn_Play();
        CarHandler handler = runtime.Scenes.FindComponent<CarHandler>()!;
        if (!traffic)
        {
            handler.SceneObject.SetActive(false);
        }

        var minutesSeen = new List<(double FrameMs, long Allocated)>();
        var watch = new Stopwatch();
        long allocated = 0;
        int waves = 0;
        int gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        handler._gtimer!.TimerFinished += () => waves++;
        for (int f = 1; f <= minutes * FramesPerMinute; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            runtime.Tick(Frame);
            watch.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            if (setup.timePassed < 20)
            {
                setup.timePassed = setup.maxTime;
            }
            if (f % FramesPerMinute == 0 && !quiet)
            {
                int objects = 0, out_ = 0, away = 0;
                foreach (SceneObject o in runtime.Scenes.AllObjects())
                {
                    objects++;
                    if (o.Parent == null && o.Tag == TrafficTemplates.CarTag)
                    {
                        if (o.ActiveSelf)
                        {
                            out_++;
                        }
                        else
                        {
                            away++;
                        }
                    }
                }
                double frameMs = watch.Elapsed.TotalMilliseconds / FramesPerMinute;
                minutesSeen.Add((frameMs, allocated));
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "minute {0,2}: frame {1:F3} ms, allocated {2,7} KB, objects {3,6}, cars out {4,3}, put away {5,4}, waves {6}, won {7}, collections gen1 {8} gen2 {9}",
                    f / FramesPerMinute, frameMs, allocated / 1024, objects, out_, away, waves, GameSetup.isLevelFinish,
                    GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2));
                gen1 = GC.CollectionCount(1);
                gen2 = GC.CollectionCount(2);
                watch.Reset();
                allocated = 0;
            }
        }
        if (!quiet && minutesSeen.Count >= 2)
        {
            (double firstMs, long firstBytes) = minutesSeen[0];
            (double lastMs, long lastBytes) = minutesSeen[^1];
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "last/first minute: frame cost {0:F2}, allocations {1:F2}", lastMs / firstMs, (double)lastBytes / firstBytes));
        }
    }
}
