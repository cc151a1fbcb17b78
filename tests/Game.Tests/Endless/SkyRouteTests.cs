/*
 * Builds the sky route's 499 m stretch for three fixed seeds and checks the returned layout by
 * geometry alone, without running a game.
 */
using LimoStrike.Engine;
using LimoStrike.Game.Endless;
using LimoStrike.Game.World;

namespace LimoStrike.Game.Tests.Endless;

public sealed class SkyRouteTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_stretch_has_things_to_dodge_in_the_lane_each_with_a_way_past(int seed)
    {
        (SceneObject root, SkyRouteLayout layout) = SkyRoute.Build(499f, seed);
        // The lane runs from -half to +half in X. With a half width of 12, an obstacle 8 wide
        // centred at X 2 leaves 10 on the left and 6 on the right, which just passes.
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
        // Zones and obstacles are paired by index, so both lists must keep the same order. Twice
        // the centre distance reaching the summed widths means the two X ranges at most touch.
        Assert.All(layout.CloseCalls.Zip(layout.Obstacles), p =>
            Assert.True(MathF.Abs(p.First.Center.X - p.Second.Center.X) * 2f >= p.First.Size.X + p.Second.Size.X - 0.01f, "a near-miss zone overlaps its obstacle"));
        Assert.InRange(ModelKit.CountShapes(root), 100, 800);
        Assert.Equal(layout.Obstacles, SkyRoute.Build(499f, seed).Layout.Obstacles);
    }
}
