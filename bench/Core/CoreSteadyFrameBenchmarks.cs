using BenchmarkDotNet.Attributes;
using LimoStrike.Engine;

namespace LimoStrike.Bench.Core;

/// <summary>
/// Bytes allocated by one frame of a scene in its steady state: behaviours in every step, physics steps,
/// running sequences and a repeating invocation, none of which allocate themselves. The target is 0 B.
/// </summary>
[MemoryDiagnoser]
public class CoreSteadyFrameBenchmarks
{
    /// <summary>Steps in every phase and keeps a sequence and a repeating invocation going, all without allocating.</summary>
    private sealed class BusyBehaviour : Behaviour
    {
        private static readonly WaitSeconds Pause = Wait.Seconds(0.1f);
        private readonly Action _tick;
        private float _sum;

        public float Sum => _sum;

        public BusyBehaviour() => _tick = () => _sum += 1f;

        public override void OnStarted()
        {
            StartSequence(Forever());
            InvokeRepeating(_tick, 0.05f, 0.05f);
        }

        public override void OnPhysicsStep() => _sum += Time.DeltaTime;

        public override void OnFrameStep() => Transform.LocalPosition += new System.Numerics.Vector3(Time.DeltaTime, 0, 0);

        public override void OnLateStep() => _sum += Transform.Position.X;

        public override void OnAnimationStep() => _sum *= 0.5f;

        private IEnumerator<object?> Forever()
        {
            while (true)
            {
                yield return null;
                yield return Pause;
            }
        }
    }

    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = BenchWorld.Create();
        BenchWorld.LoadAndSettle(_runtime, "Steady", s =>
        {
            for (int i = 0; i < 500; i++)
            {
                SceneObject car = s.Add(new SceneObject($"Car{i}"));
                car.AddComponent<BusyBehaviour>();
                var body = new SceneObject("Body");
                car.AddChild(body);
                body.AddComponent(new ShapeRenderer { Kind = ShapeKind.Box });
            }
            var idle = new SceneObject("Idle");
            idle.SetActive(false);
            s.Add(idle).AddComponent<BusyBehaviour>();
        });
        // Let every sequence and invocation reach its repeating pattern.
        for (int i = 0; i < 120; i++)
        {
            _runtime.Tick(BenchWorld.Frame);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => BenchWorld.Dispose(_runtime);

    [Benchmark(Description = "steady frame, 500 busy behaviours")]
    public void SteadyFrame() => _runtime.Tick(BenchWorld.Frame);
}
