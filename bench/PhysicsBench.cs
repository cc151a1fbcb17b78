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
        _agents.Navigation.MaxFrameMilliseconds = 0;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// path finding: longest frame {_agents.Navigation.MaxFrameMilliseconds:F3} ms over the measured frames, {_agents.Navigation.PathsCompleted} paths");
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
        _agents.Tick(Clock.FixedStep);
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
        for (int i = 0; i < 100; i++)
        {
            Collider shape = (i % 3) switch
            {
                0 => new BoxCollider(),
                1 => new SphereCollider(),
                _ => new CapsuleCollider(),
            };
            Add(rt, "Body" + i, new Vector3((i % 10) * 3f - 15f, 0.5f + (i / 10) * 0.1f, (i / 10) * 3f - 15f), shape, new RigidBody { Mass = 100 });
        }
        for (int i = 0; i < 20; i++)
        {
            Add(rt, "Trigger" + i, new Vector3((i % 5) * 6f - 12f, 1f, (i / 5) * 6f - 12f), new BoxCollider { Size = new Vector3(3, 2, 3), IsTrigger = true });
        }
        Add(rt, "Robot", new Vector3(0, 1.1f, 20), new CharacterController(), new Pacer());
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

    /// <summary>Walks the controller back and forth every frame.</summary>
    private sealed class Pacer : Behaviour
    {
        private int _frame;

        public override void OnFrameStep()
        {
            CharacterController? cc = GetComponent<CharacterController>();
            float dir = (_frame++ / 100) % 2 == 0 ? 1f : -1f;
            cc?.Move(new Vector3(dir * 0.1f, -0.05f, 0));
        }
    }
}
