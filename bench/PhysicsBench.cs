using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using LimoStrike.Engine;

namespace LimoStrike.Bench;

/// <summary>
/// Frame costs of the physics and navigation modules, each against an empty-scene frame (the baseline).
/// Every frame here is Tick(0.02 s): exactly one physics step.
///   EmptyFrame      nothing in the scene
///   PhysicsFrame    100 dynamic bodies on a floor, 20 triggers, one character controller walking back and forth
///   AgentsFrame     20 agents on a 300 m x 300 m grid at 1 m cells, re-targeted far away whenever they arrive,
///                   so path finding runs every frame within its budget
/// Run: dotnet run -c Release --project bench -- --filter '*PhysicsBench*'
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private Runtime _empty = null!;
    private Runtime _physics = null!;
    private Runtime _agents = null!;
    private readonly List<NavAgent> _agentList = new();
    private readonly Random _random = new(7);
    private readonly double[] _pathFrames = new double[1 << 20];
    private readonly bool[] _pathFrameHadGc = new bool[1 << 20];
    private int _pathFrameCount;

    [Params(true, false)]
    public bool Sleeping { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _empty = NewRuntime();
        _physics = NewRuntime();
        BuildPhysicsScene(_physics, Sleeping);
        for (int i = 0; i < 300; i++)
        {
            _physics.Tick(Clock.FixedStep); // settle into a steady scene
        }
        _agents = NewRuntime();
        BuildAgentScene(_agents);
        for (int i = 0; i < 30; i++)
        {
            AgentsFrame();
        }
        _agents.Navigation.MaxFrameWork = 0;
        _pathFrameCount = 0;
        _gen0AtStart = GC.CollectionCount(0);
    }

    private int _gen0AtStart;

    [GlobalCleanup]
    public void Cleanup()
    {
        // Exact allocations on this thread over further steady frames (the diagnoser also sees other threads).
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 2000; i++)
        {
            PhysicsFrame();
        }
        long physicsBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 2000; i++)
        {
            AgentsFrame();
        }
        long agentBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"// allocated on the frame thread over 2000 more frames: physics {physicsBytes} B, agents {agentBytes} B; gen0 collections during the run {GC.CollectionCount(0) - _gen0AtStart}");
        if (_pathFrameCount > 0)
        {
            int overWithGc = 0;
            for (int i = 0; i < _pathFrameCount; i++)
            {
                if (_pathFrames[i] > 0.5 && _pathFrameHadGc[i])
                {
                    overWithGc++;
                }
            }
            double[] frames = _pathFrames[.._pathFrameCount];
            Array.Sort(frames);
            int over = frames.Count(f => f > 0.5);
            Console.WriteLine($"// whole agent frame (physics step and path finding) over {frames.Length} frames: median {frames[frames.Length / 2]:F3} ms, " +
                $"p99 {frames[(int)(frames.Length * 0.99)]:F3} ms, p99.9 {frames[(int)(frames.Length * 0.999)]:F3} ms, max {frames[^1]:F3} ms, " +
                $"frames over 0.5 ms: {over} ({overWithGc} of them with a garbage collection during the frame); {_agents.Navigation.PathsCompleted} paths, most path work in a frame {_agents.Navigation.MaxFrameWork}");
        }
        _empty.Dispose();
        _physics.Dispose();
        _agents.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _empty.Tick(Clock.FixedStep);

    [Benchmark]
    public void PhysicsFrame() => _physics.Tick(Clock.FixedStep);

    [Benchmark]
    public void AgentsFrame()
    {
        for (int i = 0; i < _agentList.Count; i++)
        {
            NavAgent a = _agentList[i];
            if (!a.HasPath && !a.PathPending)
            {
                a.SetDestination(new Vector3(_random.Next(-140, 140), 0, _random.Next(-140, 140)));
            }
        }
        int collections = GC.CollectionCount(0);
        long begin = Stopwatch.GetTimestamp();
        _agents.Tick(Clock.FixedStep);
        if (_pathFrameCount < _pathFrames.Length)
        {
            _pathFrameHadGc[_pathFrameCount] = GC.CollectionCount(0) != collections;
            _pathFrames[_pathFrameCount++] = Stopwatch.GetElapsedTime(begin).TotalMilliseconds;
        }
    }

    private static Runtime NewRuntime() => new(new RuntimeOptions
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "limo-bench-" + Guid.NewGuid().ToString("N")),
        LogToConsole = false,
        LogToFile = false,
    });

    private static SceneObject Add(Runtime rt, string name, Vector3 at, params Component[] components)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = at;
        foreach (Component c in components)
        {
            o.AddComponent(c);
        }
        return rt.Instantiate(o);
    }

    private static void BuildPhysicsScene(Runtime rt, bool sleeping)
    {
        rt.Physics.AllowSleeping = sleeping;
        Add(rt, "Floor", new Vector3(0, -0.5f, 0), new BoxCollider { Size = new Vector3(200, 1, 200) });
        // Crates in pairs, stacked: resting contacts with the floor and each other.
        for (int i = 0; i < 100; i++)
        {
            int column = i / 2;
            Add(rt, "Body" + i, new Vector3((column % 10) * 3f - 15f, 0.52f + (i % 2) * 1.02f, (column / 10) * 3f - 15f), new BoxCollider(), new RigidBody { Mass = 100 });
        }
        // Ten triggers around crates, ten gates a kinematic car drives through.
        for (int i = 0; i < 10; i++)
        {
            Add(rt, "Trigger" + i, new Vector3(i * 3f - 15f, 1f, -15f), new BoxCollider { Size = new Vector3(2, 3, 2), IsTrigger = true });
            Add(rt, "Gate" + i, new Vector3(i * 3f - 15f, 1f, 20f), new BoxCollider { Size = new Vector3(1, 2, 1), IsTrigger = true });
        }
        Add(rt, "Car", new Vector3(-15, 1f, 20f), new BoxCollider { Size = new Vector3(2, 1, 4) }, new RigidBody { IsKinematic = true }, new Driver());
        Add(rt, "Wall", new Vector3(0, 1.5f, 30.6f), new BoxCollider { Size = new Vector3(60, 3, 1) });
        Add(rt, "Robot", new Vector3(0, 1.1f, 29.5f), new CharacterController(), new Pacer());
    }

    private void BuildAgentScene(Runtime rt)
    {
        Add(rt, "Ground", new Vector3(0, -0.5f, 0), new BoxCollider { Size = new Vector3(300, 1, 300) });
        var random = new Random(3);
        for (int i = 0; i < 150; i++)
        {
            // Buildings and walls the paths must go round.
            var size = new Vector3(random.Next(2, 30), 4, random.Next(2, 30));
            Add(rt, "Block" + i, new Vector3(random.Next(-140, 140), 2, random.Next(-140, 140)), new BoxCollider { Size = size });
        }
        rt.Navigation.Grid = NavGrid.Build(rt.Physics, new Bounds(new Vector3(-150, -1, -150), new Vector3(150, 6, 150)));
        for (int i = 0; i < 20; i++)
        {
            var agent = new NavAgent { Speed = 12 };
            Add(rt, "Agent" + i, new Vector3(-140 + i * 14, 0, -145), agent);
            _agentList.Add(agent);
        }
        rt.Tick(Clock.FixedStep);
    }

    /// <summary>Walks the controller back and forth along the wall, pressing into it, every frame.</summary>
    private sealed class Pacer : Behaviour
    {
        private int _frame;

        public override void OnFrameStep()
        {
            CharacterController? cc = GetComponent<CharacterController>();
            float dir = (_frame++ / 100) % 2 == 0 ? 1f : -1f;
            cc?.Move(new Vector3(dir * 0.1f, -0.05f, 0.05f));
        }
    }

    /// <summary>Drives a kinematic car back and forth through the gates.</summary>
    private sealed class Driver : Behaviour
    {
        private int _frame;

        public override void OnFrameStep()
        {
            float dir = (_frame++ / 150) % 2 == 0 ? 1f : -1f;
            Transform.Position += new Vector3(dir * 0.2f, 0, 0);
        }
    }
}
