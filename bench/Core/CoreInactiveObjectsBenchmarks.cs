using BenchmarkDotNet.Attributes;
using LimoStrike.Engine;

namespace LimoStrike.Bench.Core;

/// <summary>
/// An empty scene's frame against the same with 2,000 inactive objects, each holding a behaviour that would
/// step if it were active; half were never active, half ran once and were switched off. The target: under 10% more.
/// At time scale 1 most frames owe a physics step, whose world step dominates an empty frame; at time scale 0
/// (a paused game) no physics step runs, which shows the core's own share.
/// </summary>
[MemoryDiagnoser]
public class CoreInactiveObjectsBenchmarks
{
    private Runtime _empty = null!;
    private Runtime _sleepers = null!;

    [Params(1f, 0f)]
    public float TimeScale { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _empty = Build(0);
        _sleepers = Build(2000);
        _empty.Time.Scale = TimeScale;
        _sleepers.Time.Scale = TimeScale;
    }

    private static Runtime Build(int inactive)
    {
        Runtime runtime = BenchWorld.Create();
        var switchedOff = new List<SceneObject>();
        BenchWorld.LoadAndSettle(runtime, "Scene", s =>
        {
            for (int i = 0; i < inactive; i++)
            {
                SceneObject o = s.Add(new SceneObject($"Sleeper{i}"));
                o.AddComponent<CountingBehaviour>();
                if (i % 2 == 0)
                {
                    o.SetActive(false);
                }
                else
                {
                    switchedOff.Add(o);
                }
            }
        });
        foreach (SceneObject o in switchedOff)
        {
            o.SetActive(false);
        }
        runtime.Tick(BenchWorld.Frame);
        return runtime;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BenchWorld.Dispose(_empty);
        BenchWorld.Dispose(_sleepers);
    }

    [Benchmark(Baseline = true, Description = "empty scene frame")]
    public void EmptyScene() => _empty.Tick(BenchWorld.Frame);

    [Benchmark(Description = "frame with 2,000 inactive objects")]
    public void With2000InactiveObjects() => _sleepers.Tick(BenchWorld.Frame);
}
