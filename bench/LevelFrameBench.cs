using BenchmarkDotNet.Attributes;
using LimoStrike.Engine;
using LimoStrike.Game.Enemies;
using LimoStrike.Game.Level;
using LimoStrike.Game.Vehicles;
using LimoStrike.Game.World;
using System.Numerics;

namespace LimoStrike.Bench;

/// <summary>
/// Frame cost of the busiest level against an empty scene's frame (the baseline), both with the game installed
/// and stepped at 1/60 s as the window and headless runs do.
///   EmptySceneFrame    a scene with nothing in it
///   BusiestLevelFrame  level25 in play: 12 enemy cars patrolling their loops on the navigation grid, the robot
///                      standing, buildings, trees, the canvas, the countdown
/// Run: dotnet run -c Release --project bench -- --filter '*LevelFrameBench*'
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBench
{
    private const float Frame = 1f / 60f;
    private const string BusiestLevel = "level25";

    private Runtime _empty = null!;
    private Runtime _level = null!;
    private Runtime _hits = null!;
    private Runtime _plain = null!;
    private HitFeedback _feedback = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _empty = BenchGame.NewRuntime();
        _empty.Scenes.Register("Empty", _ => { });
        _empty.Scenes.LoadNow("Empty");

        _level = BenchGame.NewRuntime();
        _level.Scenes.LoadNow(BusiestLevel);
        _level.Find("MainCamera")!.GetComponent<GameSetup>()!.btn_Play();
        // Let the grid be built and every patrol get going before measuring.
        for (int i = 0; i < 120; i++)
        {
            _level.Tick(Frame);
        }

        // The same level with the hit feedback, the live HUD, the camera shake and the music taken out: what
        // the level cost before them, measured beside it under the same load.
        _plain = BenchGame.NewRuntime();
        _plain.Scenes.LoadNow(BusiestLevel);
        _plain.Find("MainCamera")!.GetComponent<GameSetup>()!.btn_Play();
        _plain.Find("MainCamera")!.GetComponent<LevelHud>()!.Enabled = false;
        _plain.Find(HitFeedback.ObjectName)!.SetActive(false);
        foreach (SceneObject o in _plain.Scenes.AllObjects())
        {
            if (o.GetComponent<CameraShake>() is CameraShake shake)
            {
                shake.Enabled = false;
            }
        }
        _plain.Audio.StopMusic();
        for (int i = 0; i < 120; i++)
        {
            _plain.Tick(Frame);
        }

        _hits = BenchGame.NewRuntime();
        _hits.Scenes.LoadNow(BusiestLevel);
        _hits.Find("MainCamera")!.GetComponent<GameSetup>()!.btn_Play();
        for (int i = 0; i < 120; i++)
        {
            _hits.Tick(Frame);
        }
        _feedback = HitFeedback.Of(_hits)!;
        // One real strike and blast first, so every pool and clip is made before measuring.
        SceneObject car = _hits.Find("EnemyCar1")!;
        _feedback.Strike(car, car.Transform.Position, Vector3.UnitZ);
        _feedback.Wreck(car);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The loops are small (corners are cut at the switch distance), so speed shows patrolling better than position.
        SceneObject[] enemies = Enemies();
        float slowest = enemies.Select(e => e.GetComponent<NavAgent>()!.Velocity.Length()).Min();
        Console.WriteLine($"// {BusiestLevel}: {enemies.Length} enemies, slowest patrol speed {slowest:F1} m/s; "
            + $"most path work in a frame {_level.Navigation.MaxFrameWork}, {_level.Navigation.PathsCompleted} paths");
        _empty.Dispose();
        _level.Dispose();
        _hits.Dispose();
        _plain.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptySceneFrame() => _empty.Tick(Frame);

    [Benchmark]
    public void BusiestLevelFrameWithoutFeel()
    {
        _plain.Tick(Frame);
        GameSetup setup = _plain.Find("MainCamera")!.GetComponent<GameSetup>()!;
        if (setup.timePassed < 20)
        {
            setup.timePassed = setup.maxTime;
        }
    }

    [Benchmark]
    public void BusiestLevelFrame()
    {
        _level.Tick(Frame);
        // The countdown must never end the level while it is measured.
        GameSetup setup = _level.Find("MainCamera")!.GetComponent<GameSetup>()!;
        if (setup.timePassed < 20)
        {
            setup.timePassed = setup.maxTime;
        }
    }

    /// <summary>The same level with the hit effects always flying: sparks and debris re-thrown every second, the camera shaking.</summary>
    [Benchmark]
    public void BusiestLevelFrameWithHitEffects()
    {
        if (_frame++ % 60 == 0)
        {
            Vector3 at = _hits.Find("MainCamera")!.Transform.Position + new Vector3(0, 0, 8);
            _feedback.Particles!.Burst(ParticleKind.Spark, at, Vector3.UnitX, 14, Color.Yellow, 9f);
            _feedback.Particles.Burst(ParticleKind.Debris, at, Vector3.UnitY, 12, Color.Red, 10f);
            foreach (CameraShake? shake in _feedback.Shakers)
            {
                shake?.Kick(1f);
            }
        }
        _hits.Tick(Frame);
        GameSetup setup = _hits.Find("MainCamera")!.GetComponent<GameSetup>()!;
        if (setup.timePassed < 20)
        {
            setup.timePassed = setup.maxTime;
        }
    }

    private SceneObject[] Enemies() =>
        _level.Scenes.AllObjects().Where(o => o.Tag == EnemyCars.EnemyTag && o.Parent == null).ToArray();
}
