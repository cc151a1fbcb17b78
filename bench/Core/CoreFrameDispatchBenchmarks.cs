using BenchmarkDotNet.Attributes;
using LimoStrike.Engine;

namespace LimoStrike.Bench.Core;

/// <summary>
/// What the lifecycle costs per behaviour: the frame step of 10,000 behaviours that each bump a counter,
/// against the same bump done through a plain loop of 10,000 interface calls. A figure to watch, not a goal:
/// the busiest level steps a few dozen behaviours. Two more rows put it in context: direct calls on the very same behaviour objects (what their
/// scattered memory costs with no engine at all) and the whole frame (Tick), which adds the physics world.
/// </summary>
public class CoreFrameDispatchBenchmarks
{
    private const int Behaviours = 10_000;

    public interface IStep
    {
        void Step();
    }

    private sealed class Counter : IStep
    {
        public int Count;

        public void Step() => Count++;
    }

    private IStep[] _plain = Array.Empty<IStep>();
    private Behaviour[] _sameBehaviours = Array.Empty<Behaviour>();
    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _plain = new IStep[Behaviours];
        for (int i = 0; i < Behaviours; i++)
        {
            _plain[i] = new Counter();
        }
        _runtime = BenchWorld.Create();
        BenchWorld.LoadAndSettle(_runtime, "Crowd", s =>
        {
            for (int i = 0; i < Behaviours; i++)
            {
                s.Add(new SceneObject($"Walker{i}")).AddComponent<CountingBehaviour>();
            }
        });
        _sameBehaviours = _runtime.Scenes.Roots.Select(r => (Behaviour)r.GetComponent<CountingBehaviour>()!).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => BenchWorld.Dispose(_runtime);

    [Benchmark(Baseline = true, Description = "10,000 interface calls")]
    public void PlainInterfaceLoop()
    {
        IStep[] steps = _plain;
        for (int i = 0; i < steps.Length; i++)
        {
            steps[i].Step();
        }
    }

    /// <summary>The same behaviour objects called directly, no engine: shows how much is memory rather than dispatch.</summary>
    [Benchmark(Description = "10,000 direct calls on the scene's behaviours")]
    public void DirectCallsOnSceneBehaviours()
    {
        Behaviour[] list = _sameBehaviours;
        for (int i = 0; i < list.Length; i++)
        {
            list[i].OnFrameStep();
        }
    }

    [Benchmark(Description = "frame step of 10,000 behaviours")]
    public void FrameStepOf10000Behaviours() => _runtime.Lifecycle.RunFrameStep();

    [Benchmark(Description = "whole frame (Tick) of 10,000 behaviours")]
    public void WholeFrameOf10000Behaviours() => _runtime.Tick(BenchWorld.Frame);
}
