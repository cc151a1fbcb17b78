using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Level;
using LimoStrike.Game.Vehicles;
using LimoStrike.Game.World;

namespace LimoStrike.Bench.Level;

/// <summary>
/// What the game feel costs a level frame: level25 in play three times over in one process, stepped in
/// turns block by block so that load on the machine and the level's own growth (traffic that stays in the
/// scene) fall on all three alike:
///   plain    the hit feedback, the live HUD, the camera shake and the music taken out
///   level    the level as it ships
///   hits     the level with sparks, debris and smoke re-thrown every second and the camera shaking
/// Prints the median per-block ratio to plain and the bytes allocated per frame.
///   dotnet run -c Release --project bench -- level-feel [--blocks 40] [--frames 300]
/// </summary>
public static class LevelFeelCost
{
    private const float Frame = 1f / 60f;
    private const string Level = "level25";

    public static int Run(string[] args)
    {
        int blocks = (int)Option(args, "--blocks", 40);
        int frames = (int)Option(args, "--frames", 300);
        Runtime plain = Start(withFeel: false);
        Runtime level = Start(withFeel: true);
        Runtime hits = Start(withFeel: true);
        var runs = new[] { plain, level, hits };
        var times = new List<double>[] { new(), new(), new() };
        var bytes = new long[3];
        int hitFrame = 0;
        // The first blocks warm the code up and are not counted.
        for (int b = -3; b < blocks; b++)
        {
            for (int k = 0; k < 3; k++)
            {
                int r = (b + k + 3) % 3; // each run goes first, second and third in turn
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                for (int f = 0; f < frames; f++)
                {
                    if (r == 2 && hitFrame++ % 60 == 0)
                    {
                        Throw(hits);
                    }
                    Step(runs[r]);
                }
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                if (b >= 0)
                {
                    times[r].Add(ms / frames);
                    bytes[r] += allocated;
                }
            }
        }
        double[] levelRatio = times[1].Zip(times[0], (a, p) => a / p).Order().ToArray();
        double[] hitsRatio = times[2].Zip(times[0], (a, p) => a / p).Order().ToArray();
        string[] names = { "plain", "level", "hits" };
        for (int r = 0; r < 3; r++)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{names[r],-6} median {Median(times[r].Order().ToArray()) * 1000:F1} us/frame, {bytes[r] / (double)(blocks * frames):F1} B/frame"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level/plain median {Median(levelRatio):F3}x, hits/plain median {Median(hitsRatio):F3}x over {blocks} blocks of {frames} frames"));
        foreach (Runtime r in runs)
        {
            r.Dispose();
        }
        return 0;
    }

    private static Runtime Start(bool withFeel)
    {
        var runtime = BenchGame.NewRuntime("feel");
        runtime.Scenes.LoadNow(Level);
        runtime.Find("MainCamera")!.GetComponent<GameSetup>()!.btn_Play();
        if (!withFeel)
        {
            runtime.Find("MainCamera")!.GetComponent<LevelHud>()!.Enabled = false;
            runtime.Find(HitFeedback.ObjectName)!.SetActive(false);
            foreach (SceneObject o in runtime.Scenes.AllObjects())
            {
                if (o.GetComponent<CameraShake>() is CameraShake shake)
                {
                    shake.Enabled = false;
                }
            }
            runtime.Audio.StopMusic();
        }
        for (int i = 0; i < 120; i++)
        {
            Step(runtime);
        }
        return runtime;
    }

    private static void Step(Runtime runtime)
    {
        runtime.Tick(Frame);
        // The countdown never ends the level, nor enters its last seconds (whose tick is a recorded sound).
        GameSetup setup = runtime.Find("MainCamera")!.GetComponent<GameSetup>()!;
        if (setup.timePassed < 20)
        {
            setup.timePassed = setup.maxTime;
        }
    }

    private static void Throw(Runtime runtime)
    {
        HitFeedback feedback = HitFeedback.Of(runtime)!;
        Vector3 at = runtime.Find("MainCamera")!.Transform.Position + new Vector3(0, 0, 8);
        feedback.Particles!.Burst(ParticleKind.Spark, at, Vector3.UnitX, 22, Color.Yellow, 9f);
        feedback.Particles.Burst(ParticleKind.Debris, at, Vector3.UnitY, 14, Color.Red, 10f);
        feedback.Particles.Burst(ParticleKind.Smoke, at, Vector3.UnitY, 10, Color.Grey, 2f);
        foreach (CameraShake? shake in feedback.Shakers)
        {
            shake?.Kick(1f);
        }
    }

    private static double Median(double[] sorted) => sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];

    private static float Option(string[] args, string name, float fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? float.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }
}
