/*
 * Tests grid building, path searches and agent movement on small levels made of box colliders in a
 * physics scene. WalledLevel builds the level that most tests start from and stores its grid in
 * the runtime's navigation, where agents find it. A test then adds an agent, runs a frame, sets a
 * destination and runs more frames, because searching and walking both happen while frames run.
 * Frame counts are chosen from speed and distance at 60 frames a second, so changing a speed or a
 * position means working them out again.
 */
using System.Numerics;
using LimoStrike.Engine.Tests.Physics;

namespace LimoStrike.Engine.Tests.Navigation;

public sealed class NavAgentTests
{
    /// <summary>A 40 x 40 floor with a wall over 0 &lt; x &lt; 1 from z = -12 to z = 12 (open beyond).</summary>
    private static PhysicsScene WalledLevel()
    {
        var scene = new PhysicsScene();
        // The box is 1 high and centred at -0.5, so its top, the ground, is at height 0.
        scene.Add("Floor", new Vector3(0, -0.5f, 0), new BoxCollider { Size = new Vector3(40, 1, 40) });
        scene.Add("Wall", new Vector3(0.5f, 1.5f, 0), new BoxCollider { Size = new Vector3(1, 3, 24) });
        scene.Frames(1);
        // Build reads the colliders present at the time of the call. A box added later is missing
        // from this grid until another one is built.
        scene.Runtime.Navigation.Grid = NavGrid.Build(scene.Runtime.Physics, new Bounds(new Vector3(-20, -1, -20), new Vector3(20, 4, 20)));
        return scene;
    }

    [Fact]
    public void The_grid_reads_open_ground_and_closes_the_wall()
    {
        using PhysicsScene scene = WalledLevel();
        NavGrid grid = scene.Runtime.Navigation.Grid!;
        // The bounds are 40 by 40 and start at -20, so cells are 1 wide and their edges fall on
        // whole numbers.
        Assert.Equal(40 * 40, grid.CellCount);
        Assert.True(grid.IsOpen(grid.CellAt(new Vector3(-10, 0, 0))));
        Assert.Equal(0f, grid.GroundHeight(new Vector3(-10, 0, 0)), 3);
        int wall = grid.CellAt(new Vector3(0.5f, 0, 0));
        // The cells at x = -0.5 and x = 0.5 share an edge, so it is the 3 unit rise and not
        // distance that keeps them unconnected. The next cell along z is level and does connect.
        int beside = grid.CellAt(new Vector3(-0.5f, 0, 0));
        Assert.Equal(3f, grid.HeightAt(wall), 3); // the wall top, out of reach of the floor
        Assert.False(grid.Connects(beside, wall));
        Assert.True(grid.Connects(beside, grid.CellAt(new Vector3(-0.5f, 0, 1))));
    }

    [Fact]
    public void A_new_scene_does_not_walk_on_the_last_scene_grid()
    {
        using PhysicsScene scene = WalledLevel();
        Runtime rt = scene.Runtime;
        rt.Scenes.Register("Open field", content =>
        {
            var floor = new SceneObject("Floor");
            floor.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
            floor.AddComponent(new BoxCollider { Size = new Vector3(40, 1, 40) });
            content.Add(floor);
        });
        // Loading another scene must drop the grid, or agents would still go round a wall that is
        // no longer there.
        rt.Scenes.LoadNow("Open field");
        Assert.Null(rt.Navigation.Grid);
        // The wall has gone with the old scene, so a straight walk through its place is possible now.
        var agent = new NavAgent { Speed = 6 };
        SceneObject walker = scene.Add("Walker", new Vector3(-5, 0, 0), agent);
        scene.Frames(1);
        agent.SetDestination(new Vector3(5, 0, 0));
        // Ten units at speed 6 take about 100 frames. A detour round the old wall's end would be
        // some 26 units, or 260 frames, and would not arrive in time.
        scene.Frames(150);
        Assert.InRange(Vector3.Distance(walker.Transform.Position, new Vector3(5, 0, 0)), 0, 0.6f);
        Assert.True(MathF.Abs(walker.Transform.Position.Z) < 0.6f, $"took a detour to {walker.Transform.Position}");
    }

    [Fact]
    public void Thin_posts_between_cell_centres_close_their_cells()
    {
        using PhysicsScene scene = WalledLevel();
        // Covers x from -10.15 to -9.95 and z from 4.95 to 5.15, so it straddles a cell corner at
        // (-10, 5) and lies far from the cell centres. A test of the centres alone would miss it.
        scene.Add("Post", new Vector3(-10.05f, 1.5f, 5.05f), new BoxCollider { Size = new Vector3(0.2f, 3, 0.2f) });
        // Its top is at 0.2, low enough for the cell to stay open.
        scene.Add("Kerb", new Vector3(-5f, 0.1f, 5f), new BoxCollider { Size = new Vector3(0.2f, 0.2f, 0.2f) });
        // Built anew, since the level's own grid dates from before the post and the kerb.
        NavGrid grid = NavGrid.Build(scene.Runtime.Physics, new Bounds(new Vector3(-20, -1, -20), new Vector3(20, 4, 20)));
        Assert.False(grid.IsOpen(grid.CellAt(new Vector3(-10.1f, 0, 5.1f))));
        Assert.False(grid.IsOpen(grid.CellAt(new Vector3(-9.9f, 0, 4.9f))));
        Assert.True(grid.IsOpen(grid.CellAt(new Vector3(-5f, 0, 5f))), "low enough to step over");
        Assert.True(grid.IsOpen(grid.CellAt(new Vector3(-12.5f, 0, 5f))));
    }

    [Fact]
    public void An_agent_walks_around_the_wall_to_its_destination()
    {
        using PhysicsScene scene = WalledLevel();
        var agent = new NavAgent { Speed = 8 };
        SceneObject enemy = scene.Add("Enemy", new Vector3(-10, 0, 0), agent);
        scene.Frames(1);
        Assert.True(agent.SetDestination(new Vector3(10, 0, 0)));
        float widest = 0;
        // PathPending is needed in the condition: until the search has finished there is no path,
        // and HasPath alone could end the loop at once. The 600 frames only stop a stuck agent
        // from hanging the test.
        for (int i = 0; i < 600 && (agent.HasPath || agent.PathPending); i++)
        {
            scene.Frames(1);
            Vector3 p = enemy.Transform.Position;
            Assert.False(p.X > 0f && p.X < 1f && MathF.Abs(p.Z) < 12f, $"inside the wall at {p}");
            widest = MathF.Max(widest, MathF.Abs(p.Z));
        }
        Assert.True(Vector3.Distance(enemy.Transform.Position, new Vector3(10, 0, 0)) < 0.01f, $"ended at {enemy.Transform.Position}");
        // The wall ends at z = 12 or -12, so less means passing through it and more than 14 means
        // a needlessly wide turn.
        Assert.InRange(widest, 12f, 14f);
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        // Faces the way it walked last (toward the destination, roughly +X after rounding the wall end).
        Assert.True(enemy.Transform.Forward.X > 0.3f);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("disable")]
    public void A_stopped_or_disabled_agent_holds_its_position_and_rotation_and_then_carries_on(string how)
    {
        using PhysicsScene scene = WalledLevel();
        var agent = new NavAgent { Speed = 5 };
        SceneObject enemy = scene.Add("Enemy", new Vector3(-10, 0, -5), agent);
        scene.Frames(1);
        agent.SetDestination(new Vector3(-10, 0, 5));
        // Half a second at speed 5 covers about 2.5 of the 10 units, so the agent is interrupted
        // in the middle of its walk.
        scene.Frames(30);
        Vector3 held = enemy.Transform.Position;
        Quaternion turned = enemy.Transform.Rotation;
        Assert.True(held.Z > -5f);
        if (how == "stop")
        {
            agent.Stop();
            Assert.False(agent.UpdatePosition || agent.UpdateRotation);
        }
        else
        {
            agent.Enabled = false;
        }
        scene.Frames(60);
        // Compared exactly, without a tolerance: a held agent must not drift or turn at all.
        Assert.Equal(held, enemy.Transform.Position);
        Assert.Equal(turned, enemy.Transform.Rotation);
        if (how == "stop")
        {
            agent.Resume();
        }
        else
        {
            agent.Enabled = true;
        }
        // No destination is set again, so the agent must have kept the old one. 180 frames allow
        // 15 units for the 7.5 or so that remain.
        scene.Frames(180);
        Assert.True(Vector3.Distance(enemy.Transform.Position, new Vector3(-10, 0, 5)) < 0.01f);
    }

    [Fact]
    public void Stopping_distance_and_a_drifting_destination_in_the_same_cell_need_no_new_search()
    {
        using PhysicsScene scene = WalledLevel();
        var agent = new NavAgent { Speed = 5, StoppingDistance = 2 };
        SceneObject enemy = scene.Add("Enemy", new Vector3(-15, 0, 0), agent);
        scene.Frames(1);
        agent.SetDestination(new Vector3(-5.5f, 0, 0.5f));
        // Lets the first search finish, so that the count taken next already includes it.
        scene.Frames(2);
        long searches = scene.Runtime.Navigation.PathsCompleted;
        for (int i = 0; i < 200; i++)
        {
            // Drifts between -5.5 and -5.491, within the cell from -6 to -5, so setting it each
            // frame must not start a search.
            agent.SetDestination(new Vector3(-5.5f + 0.001f * (i % 10), 0, 0.5f));
            scene.Frames(1);
        }
        Assert.Equal(searches, scene.Runtime.Navigation.PathsCompleted);
        // The walk ends 2 units short of the target, compared to one decimal place.
        Assert.Equal(2f, Vector3.Distance(enemy.Transform.Position, new Vector3(-5.5f, 0, 0.5f)), 1);
    }

    [Fact]
    public void An_agent_drives_its_rigid_body_until_switched_off_then_a_strike_knocks_it_away()
    {
        using PhysicsScene scene = WalledLevel();
        var agent = new NavAgent { Speed = 4 };
        var body = new RigidBody { Mass = 1000 };
        SceneObject enemy = scene.Add("Enemy", new Vector3(-10, 0.5f, 0), new BoxCollider(), body, agent);
        // Keeps the object's origin half a unit above the ground, which is why its height is
        // expected to stay near 0.5.
        agent.BaseOffset = 0.5f;
        scene.Frames(1);
        agent.SetDestination(new Vector3(-10, 0, 10));
        scene.Frames(60);
        Assert.InRange(enemy.Transform.Position.Y, 0.49f, 0.51f); // held on the ground, no fall speed gathered
        Assert.True(enemy.Transform.Position.Z > 2f);
        // The strike: one step of 2,000,000 N along +X, then the agent goes off.
        body.AddForce(new Vector3(2_000_000f, 0, 0), ForceMode.Force);
        agent.Enabled = false;
        scene.Frames(2);
        // Force over mass times the step: 2,000,000 / 1000 * 0.02 s = 40. A second step of the
        // same force would give 80, so this also shows that it acts once.
        Assert.Equal(40f, body.Velocity.X, 0);
    }

    [Fact]
    public void Long_searches_are_spread_over_frames_within_the_work_budget()
    {
        using var scene = new PhysicsScene();
        scene.Add("Floor", new Vector3(0, -0.5f, 0), new BoxCollider { Size = new Vector3(300, 1, 300) });
        // A long wall with one gap forces wide searches.
        scene.Add("Wall", new Vector3(-10, 1.5f, 0), new BoxCollider { Size = new Vector3(280, 3, 1) });
        scene.Frames(1);
        Engine.Navigation nav = scene.Runtime.Navigation;
        nav.Grid = NavGrid.Build(scene.Runtime.Physics, new Bounds(new Vector3(-150, -1, -150), new Vector3(150, 4, 150)));
        nav.MaxExpansionsPerFrame = 3000;
        var agents = new List<NavAgent>();
        for (int i = 0; i < 20; i++)
        {
            var a = new NavAgent { Speed = 10 };
            scene.Add("Agent" + i, new Vector3(-140 + i * 14, 0, -100), a);
            agents.Add(a);
        }
        scene.Frames(1);
        foreach (NavAgent a in agents)
        {
            // Mirrors x and crosses to the other side of the wall, so each agent needs a way
            // through the gap.
            a.SetDestination(new Vector3(-a.Transform.Position.X, 0, 100));
        }
        int frames = 0;
        int most = 0;
        while (agents.Any(a => a.PathPending) && frames < 2000)
        {
            scene.Frames(1);
            frames++;
            // Keeps the busiest frame's work. It must be above zero, so that searching was really
            // measured, and must not exceed the budget of 3000.
            most = Math.Max(most, nav.LastFrameWork);
        }
        Assert.All(agents, a => Assert.True(a.HasPath && !a.PathPartial));
        // Finishing sooner would mean the searches were not spread out as the budget demands.
        Assert.True(frames > 20, $"took {frames} frames");
        Assert.InRange(most, 1, 3000);
        // Every path passes the gap at the wall's east end (x > 130).
        Assert.All(agents, a => Assert.Contains(a.Corners, c => c.X > 129f && MathF.Abs(c.Z) < 2f));
    }
}
