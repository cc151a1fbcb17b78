/*
 * Runs the world's visual effects on a bare scene and checks their cost per frame and their
 * reaction to a tag. Each test fills a shared root object first and then loads the scene, whose
 * builder adds that root.
 */
using LimoStrike.Engine;
using LimoStrike.Game.Enemies;
using LimoStrike.Game.Player;
using LimoStrike.Game.World;

namespace LimoStrike.Game.Tests.World;

public sealed class EffectsTests : IDisposable
{
    private readonly TestGame _game;
    private readonly SceneObject _world = new("World");

    public EffectsTests()
    {
        _game = new TestGame(scenes: new Dictionary<string, Action<SceneContent>> { ["t"] = c => c.Add(_world) });
    }

    public void Dispose()
    {
        _game.Dispose();
    }

    private void Run(int frames) => _game.Tick(frames);

    [Fact]
    public void The_visual_effects_allocate_nothing_per_frame_once_running()
    {
        SceneObject car = EnemyModels.EnemyCar(Color.Red);
        _world.AddChild(car);
        _world.AddChild(SceneryModels.HazardZone());
        _world.AddChild(SceneryModels.Water(10f, 8f));
        SceneObject rig = TransformationRig.Build();
        rig.AddComponent<RigUnfold>();
        _world.AddChild(rig);
        _game.Load("t", frames: 0);
        car.GetChild(0).SetActive(true);
        rig.GetComponent<RigUnfold>()!.Play(towardRobot: true);
        // These frames let one-time allocations happen before the counter is read, so the 30
        // measured frames show the steady state.
        Run(5);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(30);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Proves that the explosion was still running at the end of the measurement; a finished
        // effect would make the zero meaningless.
        Assert.True(car.GetChild(0).GetComponent<ExplosionEffect>()!.IsPlaying);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_hazard_marker_dims_while_spent_and_glows_again_when_rearmed()
    {
        SceneObject hazard = SceneryModels.HazardZone();
        _world.AddChild(hazard);
        _game.Load("t", frames: 0);
        Assert.Equal("CreateUnrealEffect", hazard.Tag);
        ShapeRenderer pillar = hazard.FindChild("Pillar")!.GetComponent<ShapeRenderer>()!;
        Run(60);
        int armed = pillar.Color.A;

        // The tag alone is changed here, and the marker has to follow it in both directions.
        hazard.Tag = "Untagged";
        Run(120);
        int spent = pillar.Color.A;
        hazard.Tag = "CreateUnrealEffect";
        Run(120);

        // With an armed alpha of 200, for example, the spent one must be below 100, and the
        // re-armed one more than double the spent.
        Assert.True(spent < armed / 2, $"armed {armed}, spent {spent}");
        Assert.True(pillar.Color.A > spent * 2, $"re-armed {pillar.Color.A}");
    }
}
