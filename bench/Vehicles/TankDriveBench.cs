using System.Numerics;
using BenchmarkDotNet.Attributes;
using LimoStrike.Engine;
using LimoStrike.Game.Level;
using LimoStrike.Game.Platform;
using LimoStrike.Game.Player;
using LimoStrike.Game.Vehicles;

namespace LimoStrike.Bench.Vehicles;

/// <summary>
/// The busiest level with its tank driven, against the same level as it runs on foot (the baseline), both in
/// play and stepped at 1/60 s:
///   BusiestLevelOnFoot     level25: 12 patrolling cars, the robot standing at its start, the route shown
///   BusiestLevelTankDriven level25 with the robot in the tank, driving tight circles on the crossing by the start
///                          at full lock: the kit's controller, its wall rays and contact book-keeping, the seat
///                          camera, the health bar and the smoke of a tank below half health
/// The countdown and the tank's health are topped up so neither outcome ends the level while it is measured; the
/// traffic factory is stopped, its waves being new objects by design.
/// Run: dotnet run -c Release --project bench -- --filter '*TankDriveBench*'
/// </summary>
[MemoryDiagnoser]
public class TankDriveBench
{
    private const float Frame = 1f / 60f;
    private const string BusiestLevel = "level25";

    private Runtime _onFoot = null!;
    private Runtime _driven = null!;
    private GameSetup _onFootSetup = null!;
    private GameSetup _drivenSetup = null!;
    private PlayerHealth _health = null!;
    private VehicleController _tank = null!;

    [GlobalSetup]
    public void Setup()
    {
        _onFoot = BenchGame.NewRuntime();
        _onFootSetup = Play(_onFoot);

        _driven = BenchGame.NewRuntime();
        _drivenSetup = Play(_driven);
        SceneObject robot = _driven.Find("FinalRobot")!;
        SceneObject tank = _driven.Find(RideRig.TankName)!;
        // Into the entry zone by the hatch, then ride, and wait out the crew scene.
        robot.Transform.Position = tank.Transform.TransformPoint(new Vector3(-2.6f, 0.05f, 0.4f));
        Step(_driven, 3);
        robot.GetComponent<DriverPlay>()!.Ride();
        Step(_driven, 380);
        if (!DriverPlay.isRiding || tank.GetComponent<RigidBodyPause>()!.pause)
        {
            throw new InvalidOperationException("the tank was not released to the player");
        }
        _tank = tank.GetComponent<VehicleController>()!;
        _health = tank.GetComponent<PlayerHealth>()!;
        // Circles small enough for the crossing at the start: slow, at full lock.
        tank.Transform.Position = robot.Transform.Position + new Vector3(2.6f, 0, -14f);
        _tank.MaxSpeed = 5f;
        _driven.Input.SetAxisOverride("Vertical", 1f);
        _driven.Input.SetAxisOverride("Horizontal", 1f);
        _health.currentHealth = 45; // the smoke is on
        Step(_driven, 240);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {BusiestLevel} driven: tank at {_tank.Transform.Position}, speed {_tank.Speed:F1} m/s, "
            + $"{_tank.ContactsBegun} contacts begun, health {_health.currentHealth}, smoke {_health.smokeParticles?.ActiveSelf}");
        _onFoot.Dispose();
        _driven.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BusiestLevelOnFoot()
    {
        _onFoot.Tick(Frame);
        KeepPlaying(_onFootSetup);
    }

    [Benchmark]
    public void BusiestLevelTankDriven()
    {
        _driven.Tick(Frame);
        KeepPlaying(_drivenSetup);
        if (_health.currentHealth < 20)
        {
            _health.currentHealth = 45;
        }
    }

    private static void KeepPlaying(GameSetup setup)
    {
        if (setup.timePassed < 20)
        {
            setup.timePassed = setup.maxTime;
        }
    }

    private static GameSetup Play(Runtime runtime)
    {
        runtime.Scenes.LoadNow(BusiestLevel);
        GameSetup setup = runtime.Find("MainCamera")!.GetComponent<GameSetup>()!;
        setup.btn_Play();
        // The level's traffic waves make new cars all along, which no steady frame does: the factory is stopped
        // and the cars already out are left to drive off before measuring (the traffic soak measures them).
        if (runtime.Scenes.FindComponent<CarHandler>(includeInactive: true) is CarHandler traffic)
        {
            traffic.Enabled = false;
        }
        // Let the grid be built and every patrol get going before measuring.
        Step(runtime, 120);
        return setup;
    }

    private static void Step(Runtime runtime, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            runtime.Tick(Frame);
        }
    }
}
