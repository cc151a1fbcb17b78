/*
 * Checks how a NavMeshMovement patrol picks its waypoints, follows them and pauses. Build makes a
 * ground, a path whose children are the waypoints, and an enemy. Without an agent the tests place
 * the enemy by hand and read Destination after ticking, which isolates the choice of waypoint;
 * with one, the agent does the driving. The canMove switch is static and shared by all patrols, so
 * the pausing test turns it on again before it ends.
 */
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Enemies;

namespace LimoStrike.Game.Tests.Enemies;

public sealed class NavMeshMovementTests
{
    /// <summary>An enemy and a loop of waypoints; without <paramref name="agent"/> it is moved by hand.</summary>
    private static (TestGame World, NavMeshMovement Patrol, Transform[] Points) Build(Vector3[] points, bool agent)
    {
        NavMeshMovement? patrol = null;
        var world = TestGame.With(scene =>
        {
            var ground = new SceneObject("Ground");
            // A box 1 high centred at -0.5 has its top at Y = 0, level with the waypoints. It
            // reaches 60 units each way, which covers the loop and the enemy's starting place.
            ground.AddComponent(new BoxCollider { Size = new Vector3(120, 1, 120), Center = new Vector3(0, -0.5f, 0) });
            scene.Add(ground);
            var path = new SceneObject("EnemyPath1");
            for (int i = 0; i < points.Length; i++)
            {
                var p = new SceneObject("Point" + i);
                p.Transform.LocalPosition = points[i];
                path.AddChild(p);
            }
            scene.Add(path);
            var enemy = new SceneObject("EnemyCar1", "EnemyCar");
            enemy.AddChild(new SceneObject("Effect"));
            enemy.AddChild(new SceneObject("ReferenceMovingPoint"));
            enemy.Transform.LocalPosition = points[0] + new Vector3(0, 0, -20);
            if (agent)
            {
                enemy.AddComponent(new NavAgent { Speed = 6 });
            }
            patrol = enemy.AddComponent<NavMeshMovement>();
            patrol.MovingPoints = path.Transform;
            scene.Add(enemy);
        });
        // Children keep the order in which they were added, so index i here is points[i] and the
        // tests can speak of waypoints by number.
        var waypoints = world.Object("EnemyPath1").Children.Select(c => c.Transform).ToArray();
        return (world, patrol!, waypoints);
    }

    private static readonly Vector3[] Square = { new(0, 0, 0), new(30, 0, 0), new(30, 0, 30), new(0, 0, 30) };

    /// <summary>Puts the enemy at <paramref name="at"/> and runs one frame; returns the waypoint it then aims at.</summary>
    private static int StepAt(TestGame world, NavMeshMovement patrol, Transform[] points, Vector3 at)
    {
        patrol.Transform.Position = at;
        // This frame notices the arrival at the new place and moves the index on; Destination
        // still holds the old aim until the next one.
        world.Tick();
        world.Tick(); // the aim is taken at the start of a frame
        // Gives -1 when there is no destination or it is not one of the waypoints, so a missing
        // aim cannot pass for waypoint 0.
        return Array.IndexOf(points, patrol.Destination);
    }

    [Fact]
    public void Within_the_switch_distance_it_aims_at_the_next_waypoint_and_loops_after_the_last()
    {
        (TestGame world, NavMeshMovement patrol, Transform[] points) = Build(Square, agent: false);
        using (world)
        {
            // Over 40 units from the nearest waypoint, so a step here must leave the aim as it
            // was. The steps below build on each other and cannot be reordered.
            var far = new Vector3(15, 0, -40);
            Assert.Equal(0, StepAt(world, patrol, points, far));
            Assert.Equal(1, StepAt(world, patrol, points, points[0].Position + new Vector3(4.9f, 0, 0)));
            // Moving away again does not bring back waypoint 0: once taken, a waypoint stays
            // behind.
            Assert.Equal(1, StepAt(world, patrol, points, far));
            Assert.Equal(2, StepAt(world, patrol, points, points[1].Position));
            // Waypoint 2 of 4, then 3, then back to 0.
            Assert.Equal(3, StepAt(world, patrol, points, points[2].Position + new Vector3(0, 0, -4)));
            Assert.Equal(0, StepAt(world, patrol, points, points[3].Position + new Vector3(3, 0, 0)));
            Assert.True(NavMeshMovement.canMove);
        }
    }

    [Fact]
    public void A_waypoint_closer_than_the_switch_distance_is_aimed_at_for_a_single_frame()
    {
        // Waypoints 1 and 2 are only 3 units apart, so an enemy standing on the first is within
        // the switch distance of both.
        Vector3[] points = { new(0, 0, 0), new(30, 0, 0), new(33, 0, 0), new(30, 0, 30) };
        (TestGame world, NavMeshMovement patrol, Transform[] waypoints) = Build(points, agent: false);
        using (world)
        {
            patrol.Transform.Position = points[0];
            // Two frames on waypoint 0 take it and set the aim to 1, which is where the recording
            // below has to begin.
            world.Tick(2);
            patrol.Transform.Position = points[1];
            var aims = new List<int>();
            for (int i = 0; i < 4; i++)
            {
                world.Tick();
                aims.Add(Array.IndexOf(waypoints, patrol.Destination));
            }
            // Frame 1 takes waypoint 1 (aim still 1), frame 2 aims at 2 and takes it, then 3 for good.
            Assert.Equal(new[] { 1, 2, 3, 3 }, aims);
        }
    }

    [Fact]
    public void The_agent_drives_it_round_the_whole_loop_and_the_marker_stands_on_the_waypoint()
    {
        (TestGame world, NavMeshMovement patrol, Transform[] points) = Build(Square, agent: true);
        using (world)
        {
            var reached = new HashSet<int>();
            // At speed 6, the 20 units to the first waypoint and three sides of 30 take about 18
            // seconds. The cap of 2400 frames is 40 seconds, so it ends the loop only for an enemy
            // that is stuck or badly slowed.
            for (int frame = 0; frame < 60 * 40 && reached.Count < 4; frame++)
            {
                world.Tick();
                for (int i = 0; i < points.Length; i++)
                {
                    // Uses the patrol's own switch distance, since the agent turns to the next
                    // waypoint without having to touch this one.
                    if (Vector3.Distance(patrol.Transform.Position, points[i].Position) < patrol.targetSwitchDistance)
                    {
                        reached.Add(i);
                    }
                }
            }
            Assert.Equal(4, reached.Count);
            Transform marker = patrol.SceneObject.FindChild("ReferenceMovingPoint")!.Transform;
            // The marker is a child of the enemy and would be carried along with it, so the patrol
            // has to keep putting it back on the waypoint. The small tolerance allows for rounding
            // in the parent transform.
            Assert.True(Vector3.Distance(patrol.Destination!.Position, marker.Position) < 1e-4f);
            Assert.Equal(4, patrol.targertArray.Length);
        }
    }

    [Fact]
    public void Pausing_any_enemy_freezes_every_patrol_until_one_resumes()
    {
        (TestGame world, NavMeshMovement patrol, _) = Build(Square, agent: true);
        using (world)
        {
            // Half a second at speed 6 covers about 3 of the 20 units to waypoint 0, so the enemy
            // is still under way when it is paused.
            world.Tick(30);
            patrol.PauseMovement();
            // Read with no tick after the pause, so the exact comparison below also rules out one
            // last step of drift.
            Vector3 held = patrol.Transform.Position;
            world.Tick(60);
            Assert.False(NavMeshMovement.canMove);
            Assert.Equal(held, patrol.Transform.Position);
            patrol.ResumeMovement();
            world.Tick(30);
            Assert.True(NavMeshMovement.canMove);
            Assert.NotEqual(held, patrol.Transform.Position);
        }
    }
}
