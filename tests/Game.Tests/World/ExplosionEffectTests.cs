/*
 * Follows a car's explosion effect from being switched on to its end, both while the car lives and
 * after it is destroyed. The effect is the car's first child and starts when it is set active.
 * With its car alive it hides its parts and stays for reuse; orphaned, it removes itself when
 * done.
 */
using LimoStrike.Engine;
using LimoStrike.Game.Enemies;
using LimoStrike.Game.World;

namespace LimoStrike.Game.Tests.World;

public sealed class ExplosionEffectTests : IDisposable
{
    private readonly TestGame _game;
    private readonly SceneObject _car = EnemyModels.EnemyCar(new Color(240, 200, 20));

    public ExplosionEffectTests()
    {
        _game = TestGame.With(c => c.Add(_car));
    }

    public void Dispose()
    {
        _game.Dispose();
    }

    private void Run(float seconds)
    {
        // Rounding keeps float error from dropping a frame: 0.3 s gives 18 ticks even if the
        // product lands just under 18.
        for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++)
        {
            _game.Tick();
        }
    }

    private static int Visible(SceneObject effect) => effect.Children.Count(c => c.GetComponent<ShapeRenderer>()!.Visible);

    [Fact]
    public void Switched_on_it_burns_for_its_duration_then_hides_every_part_and_plays_again_when_switched_on_again()
    {
        SceneObject effect = _car.GetChild(0);
        var fx = effect.GetComponent<ExplosionEffect>()!;
        effect.SetActive(true);
        Run(0.3f);
        Assert.True(fx.IsPlaying);
        Assert.True(Visible(effect) > 10, $"{Visible(effect)} parts showing mid-blast");

        // A full duration on top of the 0.3 s already run is sure to pass the end.
        Run(fx.Duration);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, Visible(effect));
        Assert.True(effect.Exists());

        // The effect object is still active after burning out, so it must go off before it can be
        // switched on again.
        effect.SetActive(false);
        effect.SetActive(true);
        Run(0.1f);
        Assert.True(fx.IsPlaying && Visible(effect) > 0);
    }

    [Fact]
    public void When_its_car_is_destroyed_mid_blast_it_finishes_on_its_own_and_then_goes()
    {
        SceneObject effect = _car.GetChild(0);
        effect.SetActive(true);
        Run(0.3f);
        _game.Runtime.Destroy(_car);
        Run(0.1f);

        Assert.False(_car.Exists());
        Assert.True(effect.Exists());
        // The effect has been detached from the car, which is why it outlives it.
        Assert.Null(effect.Parent);
        Assert.True(effect.GetComponent<ExplosionEffect>()!.IsPlaying);

        // Brings the total to 1.6 s since the start, by which time the orphaned effect must be
        // gone.
        Run(1.2f);
        Assert.False(effect.Exists());
    }
}
