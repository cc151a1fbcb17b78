/*
 * Measures replacing a loaded scene with a fresh build of itself. Setup registers the builder and
 * loads it once, so the measured load has a previous copy to replace; cleanup disposes the runtime
 * and deletes its data directory.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using LimoStrike.Engine;

namespace LimoStrike.Bench.Core;

/// <summary>Loading a scene of 500 objects (100 cars of 5 parts, half the cars with a behaviour), replacing the previous copy.</summary>
[MemoryDiagnoser]
public class CoreSceneLoadBenchmarks
{
    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = BenchWorld.Create();
        _runtime.Scenes.Register("Street", Build);
        _runtime.Scenes.LoadNow("Street");
    }

    private static void Build(SceneContent s)
    {
        for (int i = 0; i < 100; i++)
        {
            var car = new SceneObject($"Car{i}", "Traffic");
            car.Transform.LocalPosition = new Vector3(i * 4f, 0, 0);
            if (i % 2 == 0)
            {
                car.AddComponent<CountingBehaviour>();
            }
            // Four parts plus the car itself make 5 objects, so 100 cars give 500. The parts hang
            // under their car, and only the car is added to the scene.
            for (int p = 0; p < 4; p++)
            {
                var part = new SceneObject($"Part{p}");
                part.Transform.LocalPosition = new Vector3(0, p * 0.5f, 0);
                part.AddComponent(new ShapeRenderer { Kind = ShapeKind.Box, Size = new Vector3(2, 0.5f, 4) });
                car.AddChild(part);
            }
            s.Add(car);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => BenchWorld.Dispose(_runtime);

    [Benchmark(Description = "load a 500-object scene")]
    public void Load500Objects() => _runtime.Scenes.LoadNow("Street");
}
