using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Endless;
using LimoStrike.Game.World;

namespace LimoStrike.Game.Tests.Endless;

public sealed class SkyRouteTests
{
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 1500f)]
    [InlineData(3, 6000f)]
    [InlineData(4, 20000f)]
    public void Every_stretch_has_things_to_dodge_in_the_lane_each_with_a_way_past(int seed, float startDistance)
    {
        (SceneObject root, SkyRouteLayout layout) = SkyRoute.Build(499f, seed, startDistance);
        float half = layout.LaneHalfWidth;

        Assert.True(layout.Obstacles.Count >= 6, $"{layout.Obstacles.Count} obstacles");
        Assert.All(layout.Obstacles, o => Assert.Contains(o.Kind, new[] { "Fence", "GameOver" }));
        Assert.All(layout.Obstacles, o => Assert.InRange(o.Center.Z, 50f, 499f));
        foreach (SceneryObstacle o in layout.Obstacles)
        {
            // Something in the lane, never all of it: a gap of at least 6 m is left on one side.
            float left = o.Center.X - o.Size.X * 0.5f + half;
            float right = half - (o.Center.X + o.Size.X * 0.5f);
            Assert.True(left > -0.01f && right > -0.01f, $"{o.Kind} at {o.Center} leaves the lane");
            Assert.True(MathF.Max(left, right) >= 6f, $"{o.Kind} at {o.Center} blocks the lane");
        }
        Assert.Equal(layout.Obstacles.Count, layout.CloseCalls.Count);
        Assert.All(layout.CloseCalls.Zip(layout.Obstacles), p =>
            Assert.True(MathF.Abs(p.First.Center.X - p.Second.Center.X) * 2f >= p.First.Size.X + p.Second.Size.X - 0.01f, "a near-miss zone overlaps its obstacle"));
        Assert.InRange(ModelKit.CountShapes(root), 100, 900);
        Assert.Equal(layout.Obstacles, SkyRoute.Build(499f, seed, startDistance).Layout.Obstacles);
    }

    [Fact]
    public void The_warm_up_keeps_the_middle_of_the_lane_open_and_its_coins_off_the_centre_line()
    {
        // The first two stretches, as the run lays them: the warm-up's 700 m end inside the second.
        var stretches = new[] { SkyRoute.Build(499f, 1, -4f).Layout, SkyRoute.Build(499f, 2, 495f).Layout };
        int warm = 0;
        foreach ((SkyRouteLayout layout, float start) in stretches.Zip(new[] { -4f, 495f }))
        {
            foreach (SceneryObstacle o in layout.Obstacles.Where(o => start + o.Center.Z < SkyDifficulty.WarmUpMetres))
            {
                warm++;
                float nearest = MathF.Min(MathF.Abs(o.Center.X - o.Size.X * 0.5f), MathF.Abs(o.Center.X + o.Size.X * 0.5f));
                bool straddles = o.Center.X - o.Size.X * 0.5f < 0f && o.Center.X + o.Size.X * 0.5f > 0f;
                Assert.False(straddles, $"{o.Kind} at {o.Center} covers the centre line");
                Assert.True(nearest >= SkyDifficulty.OpenMiddleHalfWidth - 0.01f, $"{o.Kind} at {o.Center} comes {nearest:F1} m from the centre line");
            }
            foreach (SceneryArea zone in layout.CloseCalls.Where(z => start + z.Center.Z < SkyDifficulty.WarmUpMetres))
            {
                // A pilot who does not steer is not paid for near misses either: the car's body reaches 1 m out.
                Assert.True(MathF.Abs(zone.Center.X) - zone.Size.X * 0.5f > 1.2f, $"near-miss zone at {zone.Center}");
            }
            Assert.All(layout.Coins.Where(c => start + c.Z < SkyDifficulty.WarmUpMetres), c => Assert.True(MathF.Abs(c.X) >= 5f, $"coin at {c}"));
        }
        Assert.True(warm >= 8, $"only {warm} obstacles in the warm-up");
    }

    [Fact]
    public void Further_on_obstacles_come_closer_together_and_barriers_reach_further_across()
    {
        (int Count, float MeanBarrier) At(float startDistance)
        {
            List<SceneryObstacle> all = Enumerable.Range(1, 16).SelectMany(seed => SkyRoute.Build(499f, seed, startDistance).Layout.Obstacles).ToList();
            return (all.Count, all.Where(o => o.Kind == "Fence").Average(o => o.Size.X));
        }
        var (nearCount, nearBarrier) = At(1000f);
        var (farCount, farBarrier) = At(8000f);

        Assert.True(farCount > nearCount * 1.1f, $"{nearCount} obstacles at 1 km, {farCount} at 8 km");
        Assert.True(farBarrier > nearBarrier + 2f, $"barriers {nearBarrier:F1} m across at 1 km, {farBarrier:F1} m at 8 km");
    }

    [Theory]
    [InlineData(1, -4f)]
    [InlineData(5, 3000f)]
    [InlineData(9, 12000f)]
    public void Coins_hang_where_the_car_can_fly_clear_of_every_obstacle(int seed, float startDistance)
    {
        SkyRouteLayout layout = SkyRoute.Build(499f, seed, startDistance).Layout;

        Assert.True(layout.Coins.Count >= 10, $"{layout.Coins.Count} coins");
        foreach (Vector3 c in layout.Coins)
        {
            Assert.InRange(c.X, -SkyRoute.CarReachX, SkyRoute.CarReachX);
            Assert.InRange(c.Y - SkyRoute.CarMiddleHeight, -SkyRoute.CarReachY, SkyRoute.CarReachY);
            foreach (SceneryObstacle o in layout.Obstacles)
            {
                // The car picking the coin up (its middle within reach of it) keeps its 1 m of body clear of the obstacle.
                Vector3 gap = Vector3.Abs(c - o.Center) - o.Size * 0.5f;
                Assert.True(gap.Z > CoinCollector.Reach + 1f || gap.X > 1f || gap.Y > 1f, $"coin at {c} against the {o.Kind} at {o.Center}");
            }
        }
        Assert.Equal(layout.Coins.OrderBy(c => c.Z), layout.Coins);
    }
}
