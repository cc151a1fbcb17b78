/*
 * Runs a MoveTowards object along a zigzag of waypoints and records which ones it lands on. Build
 * makes the scene and hands back the world, which the caller must dispose; Visits then ticks it
 * until the mover switches itself off. An arrival moves the target on by two, so every second
 * waypoint is passed over.
 */
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Enemies;

namespace LimoStrike.Game.Tests.Enemies;

public sealed class MoveTowardsTests
{
    private static (TestGame World, MoveTowards Mover) Build(int waypoints, bool isMove = true)
    {
        // Assigned inside the scene callback, which must have run by the time With returns, or the
        // mover handed back would be null.
        MoveTowards? mover = null;
        var world = TestGame.With(scene =>
        {
            var points = new SceneObject("Points");
            for (int i = 0; i < waypoints; i++)
            {
                var p = new SceneObject("P" + i);
                // Far apart so that a single frame's step toward a skipped point is visible.
                p.Transform.LocalPosition = Point(i);
                points.AddChild(p);
            }
            scene.Add(points);
            var car = new SceneObject("Mover");
            mover = car.AddComponent<MoveTowards>();
            mover.MovingPoints = points.Transform;
            mover.isMove = isMove;
            mover.moveSpeed = 60f; // one unit a frame
            scene.Add(car);
        });
        return (world, mover!);
    }

    // A zigzag, so that the straight line to a later point never crosses a skipped one.
    private static Vector3 Point(int i) => new(10 * i, 0, i % 2 == 1 ? 15 : 0);

    /// <summary>Runs until the mover switches off; returns the waypoints it landed on.</summary>
    private static List<int> Visits(TestGame world, MoveTowards mover, int waypoints)
    {
        var landed = new List<int>();
        // The frame cap keeps a mover that never switches off from hanging the test.
        for (int frame = 0; frame < 2000 && mover.SceneObject.ActiveSelf; frame++)
        {
            world.Tick();
            for (int i = 0; i < waypoints; i++)
            {
                // Exact equality demands that the mover lands on the point itself, not just near
                // it. The Contains check keeps one entry for a waypoint where it stands for
                // several frames.
                if (mover.Transform.Position == Point(i) && !landed.Contains(i))
                {
                    landed.Add(i);
                }
            }
        }
        return landed;
    }

    /// <summary>
    /// Starting on waypoint 0, five points give 0, 2, 4. Four give 0, 2, because the next index, 4,
    /// is past the end.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 0, 2, 4 })]
    [InlineData(4, new[] { 0, 2 })]
    public void Counts_each_arrival_twice_and_switches_off_at_the_end(int waypoints, int[] expected)
    {
        (TestGame world, MoveTowards mover) = Build(waypoints);
        using (world)
        {
            mover.Transform.Position = new Vector3(0, 0, 0);
            List<int> landed = Visits(world, mover, waypoints);
            Assert.Equal(expected, landed);
            Assert.False(mover.SceneObject.ActiveSelf);
            Assert.False(mover.isMove);
            Assert.Contains("Reached", world.Runtime.Log.Lines);
            Assert.Contains("Array length" + waypoints, world.Runtime.Log.Lines);
            Assert.Contains("Point Count1", world.Runtime.Log.Lines);
        }
    }

    [Fact]
    public void Standing_still_on_its_waypoint_it_still_counts_and_switches_off()
    {
        (TestGame world, MoveTowards mover) = Build(1, isMove: false);
        // The mover already stands on its only waypoint, at zero, with moving turned off, so the
        // counting must work without isMove and finish within three frames.
        using (world)
        {
            world.Tick(3);
            Assert.False(mover.SceneObject.ActiveSelf);
            Assert.Equal(Vector3.Zero, mover.Transform.Position);
        }
    }
}
